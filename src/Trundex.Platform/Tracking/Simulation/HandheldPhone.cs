using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// The phone a person holds and walks through the simulated room, on the camera object. Keys:
/// W / S walk forward and back, A / D step left and right, Q / E turn left and right, R / F raise
/// and lower the phone, Z / X tilt it down and up, LeftShift hurries; the right mouse button held
/// and dragged looks around; the wheel steps forward and back; T switches the torch. The phone is
/// held inside the room: it does not pass through walls or furniture. It moves in the frame's device
/// stage, right after input and before its camera takes the frame's picture.
/// </summary>
public sealed class HandheldPhone : Component, IDeviceStage
{
    /// <summary>How close the phone may come to a wall or a piece of furniture.</summary>
    public const float Clearance = 0.12f;

    public SimulatedRoom? room;
    public Light? torch;
    public float walkSpeed = 1.1f;
    public float liftSpeed = 0.6f;
    public float turnSpeed = 75f;
    public float lookDegreesPerPixel = 0.2f;
    public float hurryFactor = 2.5f;
    public float metresPerWheelNotch = 0.25f;

    private float _yaw;
    private float _pitch;
    private float _wheelPending;
    private Vector2 _lastMouse;
    private bool _looking;
    private bool _posed;

    /// <summary>Heading in degrees about the world's up axis (0 looks along -z) and tilt in degrees (positive looks up).</summary>
    public (float Yaw, float Pitch) Heading => (_yaw, _pitch);

    protected override void OnEnabled() => Runtime.Devices.Add(this, DeviceStageOrder.Motion);

    protected override void OnDisabled() => Runtime.Devices.Remove(this);

    protected override void OnStarted()
    {
        if (!_posed) TakePose();
    }

    /// <summary>The room's pictures go with the phone that walks it: their native pixels are freed now, not by the collector.</summary>
    protected override void OnDestroyed()
    {
        if (room is null) return;
        var targets = Runtime.Services.Find<ArTracker>()?.ImageTargets;
        if (targets is not null) targets.ReleaseRoom(room);
        else foreach (var picture in room.TakeDownPictures()) picture.Dispose();
    }

    /// <summary>Takes the camera object's current orientation as the phone's heading and tilt.</summary>
    public void TakePose()
    {
        _posed = true;
        var forward = Transform.Forward;
        _yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        _pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        if (!float.IsFinite(_yaw)) _yaw = 0;
        if (!float.IsFinite(_pitch)) _pitch = 0;
        Apply(Transform.Position);
    }

    void IDeviceStage.RunDeviceStage(float deltaSeconds)
    {
        if (IsRunning) Move();
    }

    private void Move()
    {
        if (!_posed) TakePose();
        var input = Runtime.Input;
        var dt = Runtime.Clock.DeltaTime;
        var hurry = input.GetKey(KeyCode.LeftShift) ? hurryFactor : 1f;

        if (input.GetKey(KeyCode.Q)) _yaw += turnSpeed * hurry * dt;
        if (input.GetKey(KeyCode.E)) _yaw -= turnSpeed * hurry * dt;
        if (input.GetKey(KeyCode.X)) _pitch += turnSpeed * hurry * dt;
        if (input.GetKey(KeyCode.Z)) _pitch -= turnSpeed * hurry * dt;

        var mouse = input.MousePosition;
        if (input.GetMouseButton(1))
        {
            if (_looking)
            {
                var drag = mouse - _lastMouse;
                _yaw -= drag.X * lookDegreesPerPixel;
                _pitch -= drag.Y * lookDegreesPerPixel;
            }
            _looking = true;
        }
        else _looking = false;
        _lastMouse = mouse;

        var yawRadians = _yaw * MathF.PI / 180f;
        var ahead = new Vector3(-MathF.Sin(yawRadians), 0, -MathF.Cos(yawRadians));
        var side = new Vector3(-ahead.Z, 0, ahead.X);
        var move = Vector3.Zero;
        if (input.GetKey(KeyCode.W)) move += ahead;
        if (input.GetKey(KeyCode.S)) move -= ahead;
        if (input.GetKey(KeyCode.D)) move += side;
        if (input.GetKey(KeyCode.A)) move -= side;
        if (move != Vector3.Zero) move = Vector3.Normalize(move) * walkSpeed * hurry * dt;
        if (input.GetKey(KeyCode.R)) move.Y += liftSpeed * hurry * dt;
        if (input.GetKey(KeyCode.F)) move.Y -= liftSpeed * hurry * dt;

        _wheelPending += input.MouseScrollDelta.Y * metresPerWheelNotch;
        if (_wheelPending != 0)
        {
            var step = MathF.Min(MathF.Abs(_wheelPending), walkSpeed * dt) * MathF.Sign(_wheelPending);
            _wheelPending -= step;
            move += ahead * step;
        }

        if (input.GetKeyDown(KeyCode.T))
        {
            var tracker = ArTracker.Instance(Runtime);
            tracker.SetTorch(!tracker.TorchOn);
        }

        Apply(Transform.Position + move);
    }

    private void Apply(Vector3 position)
    {
        if (!float.IsFinite(_yaw)) _yaw = 0;
        _yaw %= 360f;
        _pitch = float.IsFinite(_pitch) ? Math.Clamp(_pitch, -85f, 85f) : 0;
        if (room is not null) position = room.HoldInside(position, Clearance);
        else if (!(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z))) position = Vector3.Zero;
        Transform.Position = position;
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(_yaw * MathF.PI / 180f, _pitch * MathF.PI / 180f, 0);
    }
}
