using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Vehicles;

namespace Trundex.Platform.Vehicles;

/// <summary>
/// The vehicle physics controller: drives the scene object it sits on (the vehicle's root) with a
/// <see cref="VehicleSimulation"/>. The physics lives in the space of the object's parent, in that
/// space's units (metres for a vehicle built to size under a scaled model): moving, turning or
/// resizing the parent carries the vehicle along, and the surroundings and gravity are carried
/// into that space every step. Writing the object's own position or rotation from outside puts
/// the vehicle there, at rest.
///
/// <see cref="Drive"/> is called once per fixed step by the vehicle's driving input; the
/// simulation itself advances in this component's own fixed step.
/// </summary>
public sealed class VehicleController : Component
{
    public const float MilesPerHourPerMetrePerSecond = 2.2369363f;

    /// <summary>Above this speed (mph), heading within <see cref="BrakingHeading"/>, the reverse pedal brakes instead of reversing.</summary>
    public const float BrakingSpeed = 5f;

    public const float BrakingHeading = 50f;

    private const float StuckSeconds = 2.5f;

    /// <summary>Seconds a vehicle that left its surface takes to fade out, and again to fade back in at its anchor.</summary>
    public const float FadeSeconds = 0.3f;

    private const float SmallestFade = 0.01f;
    private const float WrittenTolerance = 1e-4f;

    private VehicleTuning _tuning = VehicleTuning.ForCar(1200, 4.2f, 1.8f, 1.5f, 2.6f, 1.55f, 0.32f, 0.2f, DrivenWheels.Front, 8f);
    private VehicleSimulation? _simulation;
    private SurfaceBox[] _surroundings = [];
    private SurfaceBox[] _inFrame = [];
    private Matrix4x4 _lastChange;
    private bool _surfacesSet;
    private Vector3 _previousPosition, _currentPosition, _writtenPosition;
    private Quaternion _previousRotation = Quaternion.Identity, _currentRotation = Quaternion.Identity, _writtenRotation = Quaternion.Identity;
    private bool _written;
    private float _stuckFor;
    private int _recoveriesLogged;
    private float _fallTime = -1; // seconds into the fade out and back in, or -1
    private bool _putBack;
    private Vector3 _restScale = Vector3.One;
    private readonly Transform?[] _steerPivots = new Transform?[4];
    private readonly Transform?[] _spinParts = new Transform?[4];

    /// <summary>The vehicle's tuning; setting it rebuilds the simulation where the vehicle stands.</summary>
    public VehicleTuning Tuning
    {
        get => _tuning;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _tuning = value;
            if (_simulation is null) return;
            var (position, rotation) = (_simulation.Position, _simulation.Rotation);
            _simulation.Dispose();
            _simulation = null;
            Simulation.Place(position, rotation);
            _surfacesSet = false;
        }
    }

    /// <summary>The solid boxes around the vehicle (floor, tables, walls), in the space of <see cref="SurroundingsFrame"/>.</summary>
    public IReadOnlyList<SurfaceBox> Surroundings => _surroundings;

    /// <summary>Whose space the surroundings are given in; none: the vehicle's own physics space.</summary>
    public Transform? SurroundingsFrame { get; private set; }

    public VehicleSimulation Simulation
    {
        get
        {
            if (_simulation is null)
            {
                _simulation = new VehicleSimulation(_tuning);
                if (Object is not null) PlaceAtTransform();
            }
            return _simulation;
        }
    }

    public IReadOnlyList<Wheel> Wheels => Simulation.Wheels;

    /// <summary>Body speed in metres per second.</summary>
    public float Speed => Simulation.Velocity.Length();

    /// <summary>Body speed in miles per hour.</summary>
    public float CurrentSpeed => Speed * MilesPerHourPerMetrePerSecond;

    /// <summary>Speed along the heading (m/s); negative while rolling backwards.</summary>
    public float ForwardSpeed => Vector3.Dot(Simulation.Velocity, Simulation.Forward);

    /// <summary>Gives the solid surroundings, in the space of <paramref name="frame"/> (null: the physics space itself).</summary>
    public void SetSurroundings(IEnumerable<SurfaceBox> boxes, Transform? frame)
    {
        _surroundings = boxes.ToArray();
        _inFrame = new SurfaceBox[_surroundings.Length];
        SurroundingsFrame = frame;
        _surfacesSet = false;
    }

    /// <summary>Which objects show wheel <paramref name="index"/>: a pivot that steers and rides the suspension, and a child of it that spins.</summary>
    public void SetWheelVisual(int index, Transform? steerPivot, Transform? spin)
    {
        _steerPivots[index] = steerPivot;
        _spinParts[index] = spin;
    }

    /// <summary>
    /// The drive operation, once per fixed step. Steering is clamped to -1..1 and turns the front
    /// wheels by that share of the maximum steer angle; the accelerator (0..1) gives the driven
    /// wheels their share of the motor torque; the foot brake (-1..0, negated) brakes every wheel
    /// while the vehicle runs forwards above 5 mph within 50 degrees of its heading, and otherwise
    /// drives every wheel backwards with the reverse torque; the hand brake (0..1) then sets the
    /// rear wheels' brake torque, replacing what the foot brake gave them.
    /// </summary>
    public void Drive(float steering, float accelerator, float footBrake, float handBrake)
    {
        var wheels = Simulation.Wheels;
        var t = _tuning;

        var steer = Clamp(steering, -1, 1) * t.MaxSteerAngle;
        wheels[0].SteerAngle = steer;
        wheels[1].SteerAngle = steer;

        var throttle = Clamp(accelerator, 0, 1);
        for (var i = 0; i < 4; i++) wheels[i].MotorTorque = t.IsDriven(i) ? throttle * t.MotorTorque : 0;

        var brake = -Clamp(footBrake, -1, 0);
        var braking = CurrentSpeed > BrakingSpeed && HeadingAngle() < BrakingHeading;
        for (var i = 0; i < 4; i++)
        {
            if (braking) wheels[i].BrakeTorque = brake * t.BrakeTorque;
            else
            {
                // With the pedal up the foot brake lets go, also of a torque set at speed just before.
                wheels[i].BrakeTorque = 0;
                if (brake > 0) wheels[i].MotorTorque = -brake * t.ReverseTorque;
            }
        }

        var hand = Clamp(handBrake, 0, 1) * t.MaxHandbrakeTorque;
        wheels[2].BrakeTorque = hand;
        wheels[3].BrakeTorque = hand;
    }

    /// <summary>Angle in degrees between the body's velocity and its heading (180 at a standstill).</summary>
    public float HeadingAngle()
    {
        var velocity = Simulation.Velocity;
        var speed = velocity.Length();
        if (!(speed > 1e-6f)) return 180f;
        var cos = Math.Clamp(Vector3.Dot(velocity / speed, Simulation.Forward), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Puts the vehicle at a pose in its physics space, at rest.</summary>
    public void Teleport(Vector3 localPosition, Quaternion localRotation)
    {
        Simulation.Place(localPosition, localRotation);
        TakePose(resetPrevious: true);
        Write(_currentPosition, _currentRotation);
    }

    protected override void OnStarted()
    {
        _ = Simulation;
        SyncSurroundings();
        TakePose(resetPrevious: true);
    }

    public override void FixedStep()
    {
        var simulation = Simulation;
        if (_written && (Vector3.DistanceSquared(Transform.LocalPosition, _writtenPosition) > WrittenTolerance * WrittenTolerance
            || MathF.Abs(Quaternion.Dot(Transform.LocalRotation, _writtenRotation)) < 1 - 1e-6f))
            PlaceAtTransform();
        var jumps = simulation.Returns + simulation.Recoveries;
        SyncSurroundings();
        simulation.Step(Runtime.Clock.FixedDeltaTime);
        if (simulation.Recoveries != _recoveriesLogged)
        {
            _recoveriesLogged = simulation.Recoveries;
            Runtime.Log.Warning($"{Name}: the vehicle's physics went out of range and was put back where it last stood.");
        }
        RightIfStuck(Runtime.Clock.FixedDeltaTime);
        PutBackIfFallen(Runtime.Clock.FixedDeltaTime);
        // A jump back to the anchor is shown as a jump, not slid to.
        TakePose(resetPrevious: simulation.Returns + simulation.Recoveries != jumps);
    }

    public override void LateStep()
    {
        if (_simulation is null) return;
        var clock = Runtime.Clock;
        var share = clock.FixedDeltaTime > 0 ? Math.Clamp((clock.Time - clock.FixedTime) / clock.FixedDeltaTime, 0f, 1f) : 1f;
        Write(Vector3.Lerp(_previousPosition, _currentPosition, share), Quaternion.Slerp(_previousRotation, _currentRotation, share));
        ShowWheels();
        if (_fallTime >= 0) Transform.LocalScale = _restScale * MathF.Max(SmallestFade, MathF.Abs(_fallTime - FadeSeconds) / FadeSeconds);
    }

    protected override void OnDestroyed()
    {
        _simulation?.Dispose();
        _simulation = null;
    }

    private void PlaceAtTransform()
    {
        _simulation!.Place(Transform.LocalPosition, Transform.LocalRotation);
        _simulation.KeepOnSurfaces();
        TakePose(resetPrevious: true);
        _writtenPosition = Transform.LocalPosition;
        _writtenRotation = Transform.LocalRotation;
    }

    private void TakePose(bool resetPrevious)
    {
        _previousPosition = resetPrevious ? Simulation.Position : _currentPosition;
        _previousRotation = resetPrevious ? Simulation.Rotation : _currentRotation;
        _currentPosition = Simulation.Position;
        _currentRotation = Simulation.Rotation;
    }

    private void Write(Vector3 position, Quaternion rotation)
    {
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        _writtenPosition = Transform.LocalPosition;
        _writtenRotation = Transform.LocalRotation;
        _written = true;
    }

    /// <summary>Carries the surroundings and gravity into the physics space when that space has moved against them.</summary>
    private void SyncSurroundings()
    {
        var parent = Transform.Parent;
        var toPhysics = parent?.WorldToLocal ?? Matrix4x4.Identity;
        var change = (SurroundingsFrame?.LocalToWorld ?? (parent?.LocalToWorld ?? Matrix4x4.Identity)) * toPhysics;
        if (_surfacesSet && NearlyEqual(change, _lastChange)) return;
        _lastChange = change;
        _surfacesSet = true;

        var down = Vector3.TransformNormal(-Axis.Y, toPhysics);
        Simulation.Gravity = down.LengthSquared() > 1e-12f ? Vector3.Normalize(down) * VehicleTuning.Gravity : new Vector3(0, -VehicleTuning.Gravity, 0);

        if (_surroundings.Length == 0)
        {
            // Nothing given: the level the vehicle was put on, wide enough to drive about on.
            _inFrame = [SurfaceBox.FromTop(-500, -500, 500, 500, 0, -5)];
            Simulation.SetSurfaces(_inFrame);
            return;
        }
        for (var i = 0; i < _surroundings.Length; i++) _inFrame[i] = _surroundings[i].Transformed(change);
        Simulation.SetSurfaces(_inFrame);
    }

    /// <summary>A vehicle left on its side or roof is set back on its wheels where it lies.</summary>
    private void RightIfStuck(float dt)
    {
        var simulation = Simulation;
        var up = -Vector3.Normalize(simulation.Gravity);
        var tipped = Vector3.Dot(simulation.Up, up) < 0.3f;
        _stuckFor = tipped && simulation.Velocity.Length() < 0.5f ? _stuckFor + dt : 0;
        if (_stuckFor < StuckSeconds) return;
        _stuckFor = 0;
        var lift = _tuning.BodySize.Y + _tuning.GroundClearance;
        simulation.Place(simulation.CentreOfMass + up * (lift * 0.6f) - Vector3.Transform(_tuning.CentreOfMass, simulation.UprightRotation(up)), simulation.UprightRotation(up));
        simulation.KeepOnSurfaces();
        TakePose(resetPrevious: true);
        Runtime.Log.Info($"{Name}: the vehicle lay on its side and was set back on its wheels.");
    }

    /// <summary>
    /// A vehicle that has dropped off the surface it was placed on (by more than its own height)
    /// fades out where it falls, is put back upright at rest at its anchor and fades in there.
    /// </summary>
    private void PutBackIfFallen(float dt)
    {
        var simulation = Simulation;
        if (_fallTime < 0)
        {
            if (!HasLeftSurface(simulation)) return;
            _fallTime = 0;
            _putBack = false;
            _restScale = Transform.LocalScale;
            return;
        }
        _fallTime += dt;
        if (!_putBack && _fallTime >= FadeSeconds)
        {
            _putBack = true;
            simulation.ReturnToAnchor();
            _stuckFor = 0;
            Runtime.Log.Info($"{Name}: the vehicle left the surface it stood on and was put back on its wheels at the marker.");
        }
        if (_fallTime < 2 * FadeSeconds) return;
        _fallTime = -1;
        Transform.LocalScale = _restScale;
    }

    private bool HasLeftSurface(VehicleSimulation simulation)
    {
        if (_surroundings.Length == 0 || !simulation.SurfaceUnderAnchor(out var top)) return false;
        var below = Vector3.Dot(top - simulation.Position, simulation.WorldUp);
        return below > _tuning.BodySize.Y + _tuning.GroundClearance;
    }

    private void ShowWheels()
    {
        var wheels = _simulation!.Wheels;
        for (var i = 0; i < 4; i++)
        {
            var wheel = wheels[i];
            if (_steerPivots[i] is { } pivot)
            {
                // The wheel hangs below its mount by the suspension's length; at the static sag it is where the model has it.
                pivot.LocalPosition = wheel.Setup.Centre + new Vector3(0, _tuning.BumpTravel - wheel.SuspensionLength, 0);
                pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, -wheel.SteerAngle * (MathF.PI / 180f));
            }
            if (_spinParts[i] is { } spin)
                spin.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.X, -wheel.SpinAngle);
        }
    }

    private static float Clamp(float value, float min, float max) => float.IsNaN(value) ? 0 : Math.Clamp(value, min, max);

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-6f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }
}
