using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>What there is to draw this frame: the enabled cameras, lights and mesh renderers on active objects of the loaded scenes.</summary>
public sealed class SceneContents
{
    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    /// <summary>Every light on an active object, also those switched off: the ones that may come on.</summary>
    public List<Light> AllLights { get; } = new();

    public List<MeshRenderer> Renderers { get; } = new();

    public SceneLighting? Lighting { get; private set; }

    public void Collect(Runtime runtime)
    {
        Cameras.Clear();
        Lights.Clear();
        AllLights.Clear();
        Renderers.Clear();
        Lighting = null;
        // By index: a foreach over these interfaces would allocate every frame.
        var scenes = runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++) Visit(roots[r].Transform);
        }
        // Lowest depth first; a stable sort keeps the scene order among equal depths.
        if (Cameras.Count > 1)
        {
            var ordered = Cameras.OrderBy(c => c.Depth).ToArray();
            Cameras.Clear();
            Cameras.AddRange(ordered);
        }
    }

    private void Visit(Transform t)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Light { IsDestroyed: false } any) AllLights.Add(any);
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r when r.Mesh is not null && r.SharedMaterial is not null: Renderers.Add(r); break;
                case Light l: Lights.Add(l); break;
                case Camera cam: Cameras.Add(cam); break;
                case SceneLighting s: Lighting ??= s; break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
