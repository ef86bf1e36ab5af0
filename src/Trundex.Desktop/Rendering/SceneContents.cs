using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>What there is to draw this frame: the enabled cameras, lights and mesh renderers on active objects of the loaded scenes.</summary>
public sealed class SceneContents
{
    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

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
}
