using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Studio;

/// <summary>
/// The showroom's props. The podium's top is at its object's y = 0, so a vehicle standing at the
/// same origin stands on it; the backdrop's floor lies at the podium's foot.
/// </summary>
public static class StudioFactory
{
    /// <summary>A low disc "Podium" with an asphalt (or checker) top, a dark glossy rim and a glowing band.</summary>
    public static SceneObject BuildPodium(Runtime runtime, Transform? parent, bool checker = false, ContentStore? store = null)
    {
        store ??= runtime.Services.Get<ContentStore>();
        var meshes = store.Studio;
        var pictures = store.Pictures;
        var podium = runtime.CreateObject("Podium", null, parent);
        var top = new Material("Podium Top", Color.White)
        {
            Texture = checker ? pictures.Checker : pictures.Asphalt,
            Glossiness = 0.35f,
        };
        Part(runtime, "Podium Top", podium.Transform, meshes.PodiumTop, top);
        Part(runtime, "Podium Side", podium.Transform, meshes.PodiumSide, new Material("Podium Rim", Color.White) { Glossiness = 0.9f });
        Part(runtime, "Podium Glow", podium.Transform, meshes.PodiumGlow, new Material("Podium Glow", new Color(0.6f, 0.8f, 1f)) { Emission = new Color(0.5f, 0.75f, 1f), Unlit = true });
        return podium;
    }

    /// <summary>The studio's curved floor-to-wall backdrop "Backdrop", its floor at the podium's foot.</summary>
    public static SceneObject BuildBackdrop(Runtime runtime, Transform? parent, ContentStore? store = null)
    {
        store ??= runtime.Services.Get<ContentStore>();
        return Part(runtime, "Backdrop", parent, store.Studio.Backdrop, ContentMaterials.Matte("Backdrop", Color.White));
    }

    /// <summary>A soft pool of light on the floor: the round spot laid flat, <paramref name="radius"/> metres across each way from its middle.</summary>
    public static SceneObject BuildFloorSpot(Runtime runtime, Transform? parent, float radius, ContentStore? store = null)
    {
        store ??= runtime.Services.Get<ContentStore>();
        var spot = Part(runtime, "Floor Spot", parent, store.Studio.Spot, new Material("Floor Spot", new Color(1f, 1f, 1f, 0.35f)) { Texture = store.Pictures.SoftSpot.Texture, Unlit = true });
        spot.Transform.LocalScale = new System.Numerics.Vector3(radius, 1, radius);
        return spot;
    }

    private static SceneObject Part(Runtime runtime, string name, Transform? parent, Mesh mesh, Material material)
    {
        var obj = runtime.CreateObject(name, null, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastsShadow = false;
        return obj;
    }
}
