/*
 * Builds an image target with a cube on it at run time and hands it to the tracker. The class
 * keeps no state: Add returns the path it registered, and that string is the handle a caller must
 * keep to pass to Remove later. Both methods reach the tracker through the calling component's
 * runtime.
 */
using System.Numerics;
using Trundex.Content;
using Trundex.Content.Geometry;
using Trundex.Content.Imaging;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.ArFeatures;

/// <summary>
/// What <see cref="DynamicLoadHelp"/> and <see cref="DynamicLoadTest"/> share: making the panda
/// target with its cube, and removing it by path.
/// </summary>
internal static class DynamicTargets
{
    public const string ObjectName = "ImageTarget1";
    public const string MaterialName = "dynamicMaterial";

    /// <summary>Makes "ImageTarget1" with its cube and registers it; gives the path it was registered under.</summary>
    public static string Add(Component caller)
    {
        var runtime = caller.Runtime;
        var obj = runtime.CreateObject(ObjectName);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        var target = obj.AddComponent<ImageTargetBehaviour>();

        string markerName;
        // The storage type and the form of the path must agree: Assets goes with the bare file
        // name, Absolute with that name prefixed by the streaming assets folder.
        if (runtime.App.IsMobile)
        {
            target.storageType = ImageTargetStorage.Assets;
            markerName = TargetArt.PandaFile;
        }
        else
        {
            target.storageType = ImageTargetStorage.Absolute;
            markerName = runtime.App.StreamingAssetsPath + "/" + TargetArt.PandaFile;
        }
        target.path = markerName;

        var cube = runtime.CreateObject("Cube");
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube();
        var material = MaterialResources.Load(MaterialName);
        // A missing material only logs a warning; the target is still built and registered.
        if (material is not null) renderer.SharedMaterial = material;
        else runtime.Log.Warning($"{caller.GetType().Name}: there is no material \"{MaterialName}\" in the resources; the cube is drawn without it.");
        cube.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        cube.Transform.LocalRotation = Quaternion.Identity;
        cube.Transform.LocalScale = new Vector3(0.5f);
        // The parent sits at the origin with no rotation and unit scale, so keeping the world
        // placement leaves the cube's local values at height 0.25 and scale 0.5.
        cube.Transform.SetParent(obj.Transform, keepWorldPlacement: true);

        var tracker = ArTracker.Instance(runtime);
        // Registration comes last, once path, storage type and cube are in place.
        tracker.AddImageTarget(target, obj);
        tracker.FinishAddImageTarget();
        return markerName;
    }

    /// <summary>Removes the target registered under the path, if there is one.</summary>
    public static void Remove(Component caller, string markerName)
    {
        var tracker = ArTracker.Instance(caller.Runtime);
        // Callers keep their path after a removal, so a repeated call arrives with the same string
        // and does nothing here.
        if (tracker.HasImageTarget(markerName)) tracker.RemoveImageTarget(markerName);
    }
}
