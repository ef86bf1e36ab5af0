using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trundex.Engine.Core;

namespace Trundex.Platform.Vehicles;

/// <summary>
/// One vehicle in a physics world of its own: a rigid chassis (a box) on four ray-cast wheels with
/// spring and damper suspension, tyres whose grip depends on their slip, rolling resistance, air
/// drag, and the solid boxes around it (floor, table, walls) for the chassis to land on and hit.
/// Tyre and brake forces are applied as impulses, wheel by wheel, each capped at what would stop
/// the slip it answers, so the vehicle comes to rest instead of jittering. Everything is in one
/// frame, in metres; the simulation does not know where that frame is in the scene.
/// </summary>
public sealed class VehicleSimulation : IDisposable
{
    private const float BumpZone = 0.03f;
    private const float MaxWheelSpin = 300f;
    private const float AirDensity = 1.2f;

    private readonly World _world;
    private readonly RigidBody _chassis;
    private readonly Wheel[] _wheels;
    private readonly Vector3[] _mounts;
    private readonly Vector3[] _contacts = new Vector3[4];
    private readonly Vector3[] _normals = new Vector3[4];
    private readonly Vector3[] _pushes = new Vector3[4];
    private readonly bool[] _grounded = new bool[4];
    private readonly float _restLength;
    private readonly List<RigidBody> _surfaces = new();
    private readonly List<BoxShape> _surfaceShapes = new();
    private readonly List<SurfaceBox> _surfaceBoxes = new();
    private readonly DynamicTree.RayCastFilterPre _skipChassis;
    private readonly JSymmetricMatrix _inverseInertia;
    private float _surfaceReach = 10, _surfaceFloor = float.MaxValue;
    private Vector3 _lastGoodPosition;
    private Quaternion _lastGoodRotation = Quaternion.Identity;

    public VehicleSimulation(VehicleTuning tuning)
    {
        if (tuning.Wheels.Count != 4) throw new ArgumentException("A vehicle has four wheels: front left, front right, rear left, rear right.", nameof(tuning));
        if (!(tuning.Mass > 0) || !(tuning.SpringRate > 0) || !(tuning.WheelInertia > 0)) throw new ArgumentException("Mass, spring rate and wheel inertia must be positive.", nameof(tuning));
        Tuning = tuning;
        _world = new World { AllowDeactivation = false, SubstepCount = 1 };
        _world.SolverIterations = (8, 4);

        _chassis = _world.CreateRigidBody();
        var bodyCentre = new Vector3(0, tuning.GroundClearance + tuning.BodySize.Y / 2, 0);
        _chassis.AddShape(new TransformedShape(new BoxShape(tuning.BodySize.X, tuning.BodySize.Y, tuning.BodySize.Z), (JVector)(bodyCentre - tuning.CentreOfMass)));
        _chassis.SetMassInertia(tuning.Mass);
        _chassis.Friction = 0.5f;
        _chassis.Restitution = 0f;
        _chassis.Damping = (0.0005f, 0.01f);
        _chassis.EnableCcd = true;
        _inverseInertia = _chassis.InverseInertia;
        _skipChassis = proxy => !(proxy is RigidBodyShape shape && shape.RigidBody == _chassis);

        // Each wheel hangs from a mount above its centre: at the static sag the wheel is where the model draws it.
        _restLength = tuning.BumpTravel + tuning.StaticSag;
        _wheels = new Wheel[4];
        _mounts = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var setup = tuning.Wheels[i];
            _wheels[i] = new Wheel(setup) { SuspensionLength = _restLength };
            _mounts[i] = setup.Centre + new Vector3(0, tuning.BumpTravel, 0);
        }
        Place(Vector3.Zero, Quaternion.Identity);
    }

    public VehicleTuning Tuning { get; }

    public IReadOnlyList<Wheel> Wheels => _wheels;

    /// <summary>Length of a suspension with no load on it.</summary>
    public float RestLength => _restLength;

    /// <summary>Gravity in the simulation's frame (m/s^2).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = IsFinite(value) ? value : new Vector3(0, -VehicleTuning.Gravity, 0);
    }

    /// <summary>Where the vehicle's own origin (the ground point under its middle) is.</summary>
    public Vector3 Position => (Vector3)_chassis.Position - Vector3.Transform(Tuning.CentreOfMass, Rotation);

    public Quaternion Rotation => _chassis.Orientation;

    public Vector3 CentreOfMass => _chassis.Position;

    public Vector3 Velocity => _chassis.Velocity;

    public Vector3 AngularVelocity => _chassis.AngularVelocity;

    /// <summary>The vehicle's nose direction.</summary>
    public Vector3 Forward => Vector3.Transform(-Axis.Z, Rotation);

    public Vector3 Up => Vector3.Transform(Axis.Y, Rotation);

    /// <summary>Times the simulation met a non-finite state and went back to the last good pose.</summary>
    public int Recoveries { get; private set; }

    public IReadOnlyList<SurfaceBox> Surfaces => _surfaceBoxes;

    /// <summary>Puts the vehicle's origin at a pose, at rest.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        rotation = IsFinite(rotation) && rotation.LengthSquared() > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        if (!IsFinite(position)) position = Vector3.Zero;
        _chassis.Orientation = rotation;
        _chassis.Position = position + Vector3.Transform(Tuning.CentreOfMass, rotation);
        _chassis.Velocity = JVector.Zero;
        _chassis.AngularVelocity = JVector.Zero;
        foreach (var wheel in _wheels) wheel.AngularVelocity = 0;
        _lastGoodPosition = _chassis.Position;
        _lastGoodRotation = rotation;
    }

    /// <summary>Sets the chassis moving (no turning), its wheels rolling along with it.</summary>
    public void SetMotion(Vector3 velocity)
    {
        if (!IsFinite(velocity)) return;
        _chassis.Velocity = velocity;
        _chassis.AngularVelocity = JVector.Zero;
        var along = Vector3.Dot(velocity, Forward);
        foreach (var wheel in _wheels) wheel.AngularVelocity = along / wheel.Setup.Radius;
    }

    private static JVector BoxSize(in SurfaceBox box) =>
        new(MathF.Max(box.Size.X, 1e-3f), MathF.Max(box.Size.Y, 1e-3f), MathF.Max(box.Size.Z, 1e-3f));

    /// <summary>
    /// Sets the solid boxes around the vehicle. The same number of boxes as before are moved and
    /// resized where they are now, without making anything new (a model being pinched changes them
    /// every frame); a different set is rebuilt. A box that the chassis is caught inside lifts the
    /// vehicle onto its top.
    /// </summary>
    public void SetSurfaces(ReadOnlySpan<SurfaceBox> boxes)
    {
        if (boxes.Length != _surfaces.Count)
        {
            foreach (var body in _surfaces) _world.Remove(body);
            _surfaces.Clear();
            _surfaceShapes.Clear();
            foreach (var box in boxes)
            {
                var body = _world.CreateRigidBody();
                var shape = new BoxShape(BoxSize(box));
                body.AddShape(shape);
                body.MotionType = MotionType.Static;
                body.Friction = 0.6f;
                _surfaces.Add(body);
                _surfaceShapes.Add(shape);
            }
        }
        else
        {
            for (var i = 0; i < boxes.Length; i++)
            {
                var size = BoxSize(boxes[i]);
                if (size != _surfaceShapes[i].Size) _surfaceShapes[i].Size = size;
            }
        }
        _surfaceBoxes.Clear();
        for (var i = 0; i < boxes.Length; i++)
        {
            _surfaceBoxes.Add(boxes[i]);
            _surfaces[i].Position = boxes[i].Centre;
            _surfaces[i].Orientation = boxes[i].Rotation;
        }
        var standing = false;
        foreach (var wheel in _wheels) standing |= wheel.IsGrounded;
        _surfaceReach = 10;
        _surfaceFloor = float.MaxValue;
        var worldUp = WorldUp;
        foreach (var box in _surfaceBoxes)
        {
            var half = box.Size.Length() / 2;
            _surfaceReach = MathF.Max(_surfaceReach, box.Centre.Length() + half + 10);
            _surfaceFloor = MathF.Min(_surfaceFloor, Vector3.Dot(box.Centre, worldUp) - half);
        }
        KeepOnSurfaces(keepStanding: standing);
    }

    /// <summary>Up, against gravity.</summary>
    public Vector3 WorldUp => Gravity.LengthSquared() > 1e-12f ? -Vector3.Normalize(Gravity) : Axis.Y;

    /// <summary>
    /// After the surroundings moved against the vehicle, or the vehicle was put somewhere: a
    /// vehicle whose wheels are sunk into the surface under it is lifted onto it (one that stood on
    /// its wheels before is also lowered back onto it: a resized model keeps its vehicle standing);
    /// one buried deeper than its own height, stuck in a wall, or with nothing at all under it, is
    /// put back at rest on the surface under its anchor (the origin of its frame, where it was placed).
    /// </summary>
    public void KeepOnSurfaces(bool keepStanding = false)
    {
        if (_surfaceBoxes.Count == 0) return;
        var up = WorldUp;
        if (!TopUnder(CentreOfMass, out var top))
        {
            ReturnToAnchor();
            return;
        }
        var sunk = Vector3.Dot(top - Position, up);
        if (sunk > Tuning.GroundClearance + Tuning.BodySize.Y)
        {
            ReturnToAnchor();
            return;
        }
        if (sunk > Tuning.BumpTravel / 2 || keepStanding && sunk < -Tuning.BumpTravel / 2)
        {
            Place(top, UprightRotation(up));
            Returns++;
        }
        // Still in a wall or a piece of furniture: lifting would not free it.
        if (BodyInSurfaces()) ReturnToAnchor();
    }

    /// <summary>Whether the body (a little inside its faces, sampled on a grid finer than any wall) is in one of the surfaces.</summary>
    private bool BodyInSurfaces()
    {
        const float margin = 0.05f, spacing = 0.4f;
        var t = Tuning;
        var size = t.BodySize - new Vector3(2 * margin);
        var corner = new Vector3(-size.X / 2, t.GroundClearance + margin, -size.Z / 2);
        var counts = new Vector3(MathF.Ceiling(size.X / spacing), MathF.Ceiling(size.Y / spacing), MathF.Ceiling(size.Z / spacing));
        var rotation = Rotation;
        var origin = Position;
        for (var i = 0; i <= counts.X; i++)
            for (var j = 0; j <= counts.Y; j++)
                for (var k = 0; k <= counts.Z; k++)
                {
                    var local = corner + size * new Vector3(i / counts.X, j / counts.Y, k / counts.Z);
                    var point = origin + Vector3.Transform(local, rotation);
                    foreach (var box in _surfaceBoxes)
                        if (box.Contains(point)) return true;
                }
        return false;
    }

    /// <summary>Puts the vehicle at rest, heading kept, on the surface under the origin of its frame.</summary>
    public void ReturnToAnchor()
    {
        var up = WorldUp;
        var upright = UprightRotation(up);
        Place(TopUnder(Vector3.Zero, out var top) ? top : Vector3.Zero, upright);
        Returns++;
    }

    /// <summary>The top of the surface under the anchor (the origin of the frame, where the vehicle was placed); false with no surface there.</summary>
    public bool SurfaceUnderAnchor(out Vector3 top) => TopUnder(Vector3.Zero, out top);

    /// <summary>Times the vehicle was lifted out of a surface or put back at its anchor.</summary>
    public int Returns { get; private set; }

    /// <summary>The first surface met coming down onto <paramref name="point"/> from above everything.</summary>
    private bool TopUnder(Vector3 point, out Vector3 top)
    {
        var up = WorldUp;
        var along = Vector3.Dot(point, up);
        var start = point + up * (_surfaceReach - along);
        var found = _world.DynamicTree.RayCast(start, -up, 2 * _surfaceReach + 1, _skipChassis, null, out _, out _, out var distance);
        top = start - up * distance;
        return found && distance > 0;
    }

    /// <summary>The vehicle's heading kept, its up turned to <paramref name="up"/>.</summary>
    public Quaternion UprightRotation(Vector3 up)
    {
        var forward = Forward;
        var flat = forward - up * Vector3.Dot(forward, up);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.Transform(Axis.Y, Rotation);
        flat = Vector3.Normalize(flat);
        var right = Vector3.Normalize(Vector3.Cross(flat, up));
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, -flat.X, -flat.Y, -flat.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds in the tuning's number of substeps.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || dt > 1) return;
        var substeps = Math.Max(1, Tuning.Substeps);
        var h = dt / substeps;
        for (var s = 0; s < substeps; s++)
        {
            // All springs push at once, then the tyres grip one after another on what that left.
            for (var i = 0; i < 4; i++) _grounded[i] = Suspend(i, h);
            for (var i = 0; i < 4; i++)
                if (_grounded[i]) _chassis.ApplyImpulse(_pushes[i], _contacts[i], false);
            for (var i = 0; i < 4; i++)
            {
                if (_grounded[i]) GripGround(i, h);
                else { TurnFreely(_wheels[i], Tuning, h); Spin(_wheels[i], h); }
            }
            ApplyDrag(h);
            // The physics library throws on a body that is not a number: such a state is put back below instead.
            if (!BodyIsFinite()) break;
            _world.Step(h, multiThread: false);
        }
        GuardAgainstNonFinite();
        // Fallen off every surface: back to where it was placed rather than falling for ever.
        if (_surfaceBoxes.Count > 0 && Vector3.Dot(_chassis.Position, WorldUp) < _surfaceFloor - 5) ReturnToAnchor();
    }

    /// <summary>Casts the wheel's ray and pushes the chassis up by its spring and damper; false when the wheel hangs in the air.</summary>
    private bool Suspend(int index, float h)
    {
        var wheel = _wheels[index];
        var t = Tuning;
        var radius = wheel.Setup.Radius;
        var rotation = (Quaternion)_chassis.Orientation;
        var up = Vector3.Transform(Axis.Y, rotation);
        var mount = (Vector3)_chassis.Position + Vector3.Transform(_mounts[index] - t.CentreOfMass, rotation);

        var reach = _restLength + radius;
        var hit = _world.DynamicTree.RayCast(mount, -up, reach, _skipChassis, null, out _, out var hitNormal, out var distance);
        if (!hit || distance > reach)
        {
            wheel.IsGrounded = false;
            wheel.Load = 0;
            wheel.SuspensionLength = _restLength;
            return false;
        }

        var normal = (Vector3)hitNormal;
        if (distance <= 0 || normal.LengthSquared() < 0.5f) normal = up; // the mount is inside the surface
        var length = Math.Clamp(distance - radius, 0, _restLength);
        var contact = mount - up * distance;
        wheel.IsGrounded = true;
        wheel.SuspensionLength = length;
        _contacts[index] = contact;
        _normals[index] = normal;

        // Spring, bump stop and damper, pushing along the ground's normal (a push along a tilted
        // body's up would shove the vehicle sideways on level ground).
        var spring = t.SpringRate * (_restLength - length);
        if (length < BumpZone) spring += 10 * t.SpringRate * (BumpZone - length);
        var load = MathF.Max(0, spring - t.DamperRate * Vector3.Dot(PointVelocity(contact), normal));
        wheel.Load = load;
        _pushes[index] = normal * (load * h);
        return true;
    }

    /// <summary>Motor, brakes and the tyre's grip on the ground for a wheel that touches it.</summary>
    private void GripGround(int index, float h)
    {
        var wheel = _wheels[index];
        var t = Tuning;
        var radius = wheel.Setup.Radius;
        var rotation = (Quaternion)_chassis.Orientation;
        var centre = (Vector3)_chassis.Position;
        var contact = _contacts[index];
        var normal = _normals[index];
        var load = wheel.Load;

        // The tyre's directions on the ground: rolling and sideways.
        var steer = wheel.SteerAngle * (MathF.PI / 180f);
        var heading = Vector3.Transform(new Vector3(MathF.Sin(steer), 0, -MathF.Cos(steer)), rotation);
        var rolling = heading - normal * Vector3.Dot(heading, normal);
        if (rolling.LengthSquared() < 1e-8f) { Spin(wheel, h); return; }
        rolling = Vector3.Normalize(rolling);
        var side = Vector3.Normalize(Vector3.Cross(rolling, normal));

        var velocity = PointVelocity(contact);
        var along = Vector3.Dot(velocity, rolling);
        var across = Vector3.Dot(velocity, side);
        var inertia = t.WheelInertia;
        var grip = t.Grip * load;
        var arm = contact - centre;
        var rollingMass = EffectiveMass(arm, rolling);
        var sideMass = EffectiveMass(arm, side);
        wheel.AngularVelocity += DriveTorque(wheel, t, along) / inertia * h;

        // Side force from the slip angle, never more than stops the sideways slide.
        var slipAngle = MathF.Atan2(across, MathF.Max(MathF.Abs(along), 0.5f)) * (180f / MathF.PI);
        var forceAcross = -MathF.Sign(across) * grip * TyreGrip.Share(slipAngle / t.PeakSlipAngle, t.SlidingGrip);
        var impulseAcross = Math.Clamp(forceAcross * h, -MathF.Abs(across) * sideMass, MathF.Abs(across) * sideMass);

        // Held: the brakes (or the rolling resistance, at a crawl) can keep the wheel still while
        // the tyre stops the contact point. Then the vehicle rests instead of creeping.
        var hold = HoldingTorque(wheel, t, load) * h;
        var stopAlong = -along * rollingMass;
        var holdNeeded = MathF.Abs(inertia * wheel.AngularVelocity - stopAlong * radius);
        if (holdNeeded <= hold && stopAlong * stopAlong + impulseAcross * impulseAcross <= grip * grip * h * h)
        {
            wheel.AngularVelocity = 0;
            _chassis.ApplyImpulse(rolling * stopAlong + side * impulseAcross, contact, false);
            Spin(wheel, h);
            return;
        }

        // Rolling or sliding: the force along the tyre follows its slip ratio.
        var slip = wheel.AngularVelocity * radius - along;
        var slipRatio = slip / MathF.Max(MathF.Abs(along), 1f);
        var forceAlong = MathF.Sign(slip) * grip * TyreGrip.Share(slipRatio / t.PeakSlipRatio, t.SlidingGrip);
        var coupled = 1f / (1f / rollingMass + radius * radius / inertia);
        var impulseAlong = Math.Clamp(forceAlong * h, -MathF.Abs(slip) * coupled, MathF.Abs(slip) * coupled);
        var total = MathF.Sqrt(impulseAlong * impulseAlong + impulseAcross * impulseAcross);
        if (total > grip * h && total > 0)
        {
            impulseAlong *= grip * h / total;
            impulseAcross *= grip * h / total;
        }
        _chassis.ApplyImpulse(rolling * impulseAlong + side * impulseAcross, contact, false);
        wheel.AngularVelocity -= impulseAlong * radius / inertia;
        Brake(wheel, hold / inertia);
        Spin(wheel, h);
    }

    /// <summary>The motor's torque, faded out over the last tenth of the top speed in the direction it drives.</summary>
    private static float DriveTorque(Wheel wheel, VehicleTuning t, float groundSpeed)
    {
        var motor = wheel.MotorTorque;
        if (!float.IsFinite(motor)) return 0;
        if (motor != 0 && MathF.Sign(motor) * groundSpeed > 0)
            motor *= Math.Clamp((t.TopSpeed - MathF.Abs(groundSpeed)) / (0.1f * t.TopSpeed), 0, 1);
        return motor;
    }

    /// <summary>Brakes, plus rolling resistance while the tyre carries a load.</summary>
    private static float HoldingTorque(Wheel wheel, VehicleTuning t, float load) =>
        (float.IsFinite(wheel.BrakeTorque) ? MathF.Max(0, wheel.BrakeTorque) : 0) + t.RollingResistance * load * wheel.Setup.Radius;

    /// <summary>Slows the wheel's spin by up to <paramref name="most"/> rad/s, never past standstill.</summary>
    private static void Brake(Wheel wheel, float most)
    {
        var spin = wheel.AngularVelocity;
        spin = MathF.Abs(spin) <= most ? 0 : spin - MathF.Sign(spin) * most;
        wheel.AngularVelocity = Math.Clamp(spin, -MaxWheelSpin, MaxWheelSpin);
    }

    /// <summary>A wheel in the air: the motor spins it up to the top speed's spin, the brakes slow it.</summary>
    private static void TurnFreely(Wheel wheel, VehicleTuning t, float h)
    {
        var motor = float.IsFinite(wheel.MotorTorque) ? wheel.MotorTorque : 0;
        if (MathF.Abs(wheel.AngularVelocity) * wheel.Setup.Radius > t.TopSpeed && MathF.Sign(motor) == MathF.Sign(wheel.AngularVelocity)) motor = 0;
        wheel.AngularVelocity += motor / t.WheelInertia * h;
        Brake(wheel, HoldingTorque(wheel, t, 0) * h / t.WheelInertia);
    }

    private static void Spin(Wheel wheel, float h)
    {
        var angle = wheel.SpinAngle + wheel.AngularVelocity * h;
        angle %= 2 * MathF.PI;
        if (angle < 0) angle += 2 * MathF.PI;
        wheel.SpinAngle = float.IsFinite(angle) ? angle : 0;
    }

    private void ApplyDrag(float h)
    {
        var velocity = (Vector3)_chassis.Velocity;
        var speed = velocity.Length();
        if (speed < 1e-3f) return;
        var drag = -0.5f * AirDensity * Tuning.DragArea * speed * velocity;
        _chassis.ApplyImpulse(drag * h, false);
    }

    private Vector3 PointVelocity(Vector3 point) =>
        (Vector3)_chassis.Velocity + Vector3.Cross(_chassis.AngularVelocity, point - (Vector3)_chassis.Position);

    /// <summary>The mass the chassis shows to a push along <paramref name="direction"/> at the arm from its centre of mass.</summary>
    private float EffectiveMass(Vector3 arm, Vector3 direction)
    {
        var rotation = (Quaternion)_chassis.Orientation;
        var torque = Vector3.Cross(arm, direction);
        JVector local = Vector3.Transform(torque, Quaternion.Conjugate(rotation));
        var turned = (Vector3)JVector.Transform(local, _inverseInertia);
        var angular = Vector3.Transform(turned, rotation);
        return 1f / (1f / Tuning.Mass + Vector3.Dot(torque, angular));
    }

    private void GuardAgainstNonFinite()
    {
        if (BodyIsFinite())
        {
            _lastGoodPosition = _chassis.Position;
            _lastGoodRotation = _chassis.Orientation;
            return;
        }
        Recoveries++;
        _chassis.Position = _lastGoodPosition;
        _chassis.Orientation = _lastGoodRotation;
        _chassis.Velocity = JVector.Zero;
        _chassis.AngularVelocity = JVector.Zero;
        foreach (var wheel in _wheels) wheel.AngularVelocity = 0;
    }

    private bool BodyIsFinite() =>
        IsFinite(_chassis.Position) && IsFinite((Quaternion)_chassis.Orientation) && IsFinite(_chassis.Velocity) && IsFinite(_chassis.AngularVelocity);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Whether the physics world has been let go of (the vehicle was destroyed).</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _world.Dispose();
    }
}
