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
        Renderers.Clear();
        // The runtime keeps these lists in tree order as components are enabled and disabled.
        var cameras = runtime.Cameras;
        for (var i = 0; i < cameras.Count; i++) Cameras.Add(cameras[i]);
        var lights = runtime.Lights;
        for (var i = 0; i < lights.Count; i++) Lights.Add(lights[i]);
        var renderers = runtime.Renderers;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i] is { Mesh: not null, SharedMaterial: not null } r) Renderers.Add(r);
        Lighting = runtime.Lightings.Count > 0 ? runtime.Lightings[0] : null;
        FindAllLights(runtime);
        // Lowest depth first; a stable sort keeps the scene order among equal depths.
        for (var i = 1; i < Cameras.Count; i++)
        {
            var camera = Cameras[i];
            var j = i - 1;
            while (j >= 0 && Cameras[j].Depth > camera.Depth)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }
            Cameras[j + 1] = camera;
        }
    }

    private (int Loads, int Renderers, int Lights) _walkedFor = (-1, -1, -1);

    /// <summary>
    /// The running lights are kept by the runtime; the switched-off ones take a walk of the scenes,
    /// made again only when a scene was loaded or objects came or went (the counts of renderers or
    /// running lights changed), so that it costs nothing in a steady frame.
    /// </summary>
    private void FindAllLights(Runtime runtime)
    {
        var key = (runtime.Scenes.LoadCount, runtime.Renderers.Count, runtime.Lights.Count);
        if (key == _walkedFor) return;
        _walkedFor = key;
        AllLights.Clear();
        var scenes = runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++) Visit(roots[r].Transform);
        }
    }

    private void Visit(Transform t)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Light { IsDestroyed: false } light) AllLights.Add(light);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
