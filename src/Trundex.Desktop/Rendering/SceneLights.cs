using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>Every light of the loaded scenes by kind, on inactive objects and switched off too: all a view of them may come to have.</summary>
public static class SceneLights
{
    public static LightMix Count(Runtime runtime)
    {
        var found = new List<Light>();
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots) Collect(root.Transform, found);
        int directional = 0, point = 0, spot = 0;
        foreach (var light in found)
            switch (light.Kind)
            {
                case LightKind.Directional: directional++; break;
                case LightKind.Spot: spot++; break;
                default: point++; break;
            }
        return new LightMix(directional, point, spot);
    }

    private static void Collect(Transform transform, List<Light> into)
    {
        transform.Object.GetComponents(into);
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i), into);
    }
}
