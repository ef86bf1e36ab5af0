using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Every light of the loaded scenes by kind that a view of them may come to have: those on inactive
/// objects too, and those switched off that a switch (<see cref="ILightSwitch"/>) can turn on.
/// </summary>
public static class SceneLights
{
    public static LightMix Count(Runtime runtime) => Count(runtime.Scenes.LoadedScenes);

    public static LightMix Count(IEnumerable<Scene> scenes)
    {
        var found = new List<Light>();
        var switches = new List<ILightSwitch>();
        foreach (var scene in scenes)
        {
            Collect(scene, found);
            Collect(scene, switches);
        }
        var switched = switches.SelectMany(s => s.SwitchedLights).ToHashSet();
        int directional = 0, point = 0, spot = 0;
        foreach (var light in found)
        {
            if (!light.Enabled && !switched.Contains(light)) continue;
            switch (light.Kind)
            {
                case LightKind.Directional: directional++; break;
                case LightKind.Spot: spot++; break;
                default: point++; break;
            }
        }
        return new LightMix(directional, point, spot);
    }

    /// <summary>Adds the components of this type on every object of the scene, active or not.</summary>
    public static void Collect<T>(Scene scene, List<T> into) where T : class
    {
        foreach (var root in scene.Roots) Collect(root.Transform, into);
    }

    private static void Collect<T>(Transform transform, List<T> into) where T : class
    {
        transform.Object.GetComponents(into);
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i), into);
    }
}
