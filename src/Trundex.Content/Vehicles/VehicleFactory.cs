using System.Numerics;
using Trundex.Content.Imaging;
using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>
/// Puts a vehicle into the scene as a hierarchy of objects:
/// <code>
/// "Hatchback" (root, named after the vehicle)
///   "Body" (paint) with "Body Trim", "Body Glass", "Interior"
///   "Wheel FL" "Wheel FR" "Wheel RL" "Wheel RR" (steer pivot at the wheel centre, turns about Y)
///        with "Wheel .. Spin" (the tyre, turns about its axle X) with "Wheel .. Rim"
///   "Door FL" "Door FR" [.. "Door RL" "Door RR"] (pivot on the hinge; AnimationController "EtatAnim":
///        1 swings it open, anything else closes it) with "Door .. Glass", "Door .. Trim"
///   "Headlamp L" "Headlamp R" (lens + Spot light forward, off) "Brake lamp L" "Brake lamp R" (lens + Point light, off)
///   "Mirror L" "Mirror R", "Contact Shadow"
///   "View Chase" "View Driver" "View Side" "View Front" (empty, looking at the vehicle)
/// </code>
/// Meshes come from the content cache and are shared; materials are the model's own, and the
/// body, doors and mirrors share one paint material. <see cref="VehicleParts"/> names the parts.
/// </summary>
public static class VehicleFactory
{
    public const string DoorParameter = "EtatAnim";
    public const float DoorSeconds = 0.9f;

    /// <summary>Builds the vehicle under <paramref name="parent"/> (or as a root of the scene being built), meshes from the store (by default the runtime's).</summary>
    public static SceneObject Build(Runtime runtime, VehicleSpec spec, Transform? parent = null, ContentStore? store = null)
    {
        store ??= runtime.Services.Get<ContentStore>();
        return Build(runtime, store.Vehicle(spec), store.Pictures, parent);
    }

    public static SceneObject Build(Runtime runtime, VehicleKind kind, Transform? parent = null, ContentStore? store = null) =>
        Build(runtime, VehicleCatalogue.For(kind), parent, store);

    /// <summary>
    /// The vehicle's root at once, with its parts when the store has its meshes; otherwise the meshes
    /// are made on the thread pool the first time the root is active and the parts are added in the
    /// frame after they are ready (<see cref="VehicleAssembler"/>), so that no frame waits for them.
    /// </summary>
    public static SceneObject BuildWhenReady(Runtime runtime, VehicleSpec spec, Transform? parent = null, ContentStore? store = null)
    {
        store ??= runtime.Services.Get<ContentStore>();
        if (store.IsVehicleMade(spec)) return Build(runtime, spec, parent, store);
        var root = runtime.CreateObject(spec.ObjectName, null, parent);
        var assembler = root.AddComponent<VehicleAssembler>();
        assembler.Spec = spec;
        assembler.Store = store;
        return root;
    }

    private static SceneObject Build(Runtime runtime, VehicleMeshes meshes, ContentPictures pictures, Transform? parent)
    {
        var root = runtime.CreateObject(meshes.Spec.ObjectName, null, parent);
        AddParts(runtime, root, meshes, pictures);
        return root;
    }

    /// <summary>Puts the vehicle's parts under <paramref name="root"/>.</summary>
    internal static void AddParts(Runtime runtime, SceneObject root, VehicleMeshes meshes, ContentPictures pictures)
    {
        var spec = meshes.Spec;
        var paint = ContentMaterials.Paint($"{spec.ObjectName} Paint", spec.Paint);
        var trim = ContentMaterials.Trim();
        var glass = ContentMaterials.TintedGlass();

        var body = Part(runtime, VehicleParts.Body, root.Transform, meshes.Body, paint);
        Part(runtime, "Body Trim", body.Transform, meshes.BodyTrim, trim);
        Part(runtime, "Body Glass", body.Transform, meshes.Glass, glass);
        Part(runtime, "Interior", body.Transform, meshes.Interior, ContentMaterials.Interior());

        var rubber = ContentMaterials.Rubber();
        var alloy = ContentMaterials.Alloy();
        foreach (var (name, centre) in VehicleMeshGenerator.WheelCentres(spec))
        {
            var left = centre.X < 0;
            // Steering and spinning each have a transform of their own, so the two turns combine.
            var pivot = runtime.CreateObject(name, root.Transform);
            pivot.Transform.LocalPosition = centre;
            var spin = Part(runtime, name + VehicleParts.SpinSuffix, pivot.Transform, left ? meshes.TyreLeft : meshes.TyreRight, rubber);
            Part(runtime, name + " Rim", spin.Transform, left ? meshes.RimLeft : meshes.RimRight, alloy);
        }

        foreach (var door in meshes.Doors) AddDoor(runtime, root.Transform, door, paint, glass, trim);

        AddLamp(runtime, root.Transform, VehicleParts.HeadlampLeft, meshes.HeadlampLeft, headlamp: true);
        AddLamp(runtime, root.Transform, VehicleParts.HeadlampRight, meshes.HeadlampRight, headlamp: true);
        AddLamp(runtime, root.Transform, VehicleParts.BrakeLampLeft, meshes.BrakeLampLeft, headlamp: false);
        AddLamp(runtime, root.Transform, VehicleParts.BrakeLampRight, meshes.BrakeLampRight, headlamp: false);

        Part(runtime, "Mirror L", root.Transform, meshes.MirrorLeft.Mesh, paint, meshes.MirrorLeft.Position);
        Part(runtime, "Mirror R", root.Transform, meshes.MirrorRight.Mesh, paint, meshes.MirrorRight.Position);

        var shadow = Part(runtime, "Contact Shadow", root.Transform, meshes.Shadow, ContentMaterials.Shadow(pictures.SoftSpot.Texture));
        shadow.GetComponent<MeshRenderer>()!.CastsShadow = false;

        foreach (var view in meshes.Views)
        {
            var anchor = runtime.CreateObject(view.Name, root.Transform);
            anchor.Transform.LocalPosition = view.Position;
            anchor.Transform.LocalRotation = LookRotation(view.LookAt - view.Position);
        }
    }

    private static SceneObject Part(Runtime runtime, string name, Transform parent, Mesh mesh, Material material, Vector3 position = default)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return obj;
    }

    private static void AddDoor(Runtime runtime, Transform root, DoorMeshes door, Material paint, Material glass, Material trim)
    {
        var obj = Part(runtime, door.Name, root, door.Skin, paint, door.Hinge);
        Part(runtime, door.Name + " Glass", obj.Transform, door.Glass, glass);
        Part(runtime, door.Name + " Trim", obj.Transform, door.Trim, trim);
        var transform = obj.Transform;
        var radians = door.OpenDegrees * MathF.PI / 180f;
        obj.AddComponent<AnimationController>().AddMotion(new Motion(
            c => c.GetInteger(DoorParameter) == 1 ? 1f : 0f,
            DoorSeconds,
            t => transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, radians * t)));
    }

    private static void AddLamp(Runtime runtime, Transform root, string name, PlacedMesh lens, bool headlamp)
    {
        var material = headlamp ? ContentMaterials.HeadlampLens() : ContentMaterials.BrakeLampLens();
        var obj = Part(runtime, name, root, lens.Mesh, material, lens.Position);
        var light = obj.AddComponent<Light>();
        if (headlamp)
        {
            light.Kind = LightKind.Spot;
            light.Color = new Color(1f, 0.96f, 0.86f);
            light.Intensity = 1.6f;
            light.Range = 30f;
            light.SpotAngle = 55f;
        }
        else
        {
            light.Kind = LightKind.Point;
            light.Color = new Color(1f, 0.08f, 0.05f);
            light.Intensity = 0.8f;
            light.Range = 3f;
        }
        light.Enabled = false;
        var glow = obj.AddComponent<LampGlow>();
        glow.On = headlamp ? LampGlow.HeadlampOn : LampGlow.BrakeLampOn;
        glow.Off = headlamp ? LampGlow.HeadlampOff : LampGlow.BrakeLampOff;
    }

    /// <summary>The turn that points an object's forward (-Z) along a direction, keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, forward, Axis.Y);
        Matrix4x4.Invert(view, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }
}
