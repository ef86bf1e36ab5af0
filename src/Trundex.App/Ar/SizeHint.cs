using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Ui;
using Trundex.Platform.Vehicles;

namespace Trundex.App.Ar;

/// <summary>
/// Says when the phone stands in or against the placed vehicle at the size the slider gives it
/// (at true size in a room the camera would look at its inside): the line tells the user to walk
/// back, and goes once the phone is clear of it.
/// </summary>
public sealed class SizeHint : Component
{
    public const string WalkBackText = "The phone is inside the vehicle at this size: walk back (S, or the mouse wheel) or make it smaller.";

    /// <summary>How far round the vehicle's body, as a share of its length, still counts as in it.</summary>
    public const float Margin = 0.1f;

    public Text? text;
    public Transform? container;
    private VehicleController? _shown;

    public override void LateStep()
    {
        if (text is null) return;
        var wanted = CameraInVehicle() ? WalkBackText : "";
        if (text.Content != wanted) text.Content = wanted;
    }

    private bool CameraInVehicle()
    {
        if (container is null || !container.Object.ActiveInHierarchy || Runtime.MainCamera is not { } camera) return false;
        // The shown vehicle changes only when the catalogue switches models: look again only then.
        if (_shown is not { IsRunning: true }) _shown = container.Object.GetComponentInChildren<VehicleController>();
        if (_shown is not { } vehicle) return false;
        var body = vehicle.Tuning.BodySize;
        // The camera in the vehicle's own (true-size) space: the body box stands on the ground, centred.
        var local = vehicle.Transform.InverseTransformPoint(camera.Transform.Position);
        var margin = body.Z * Margin;
        var half = new Vector3(body.X / 2, 0, body.Z / 2) + new Vector3(margin);
        var top = vehicle.Tuning.GroundClearance + body.Y + margin;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z && local.Y > -margin && local.Y < top;
    }
}
