/*
 * Simulates one chassis box over static boxes in a Jitter2 world of its own, with the wheels as
 * rays instead of bodies. The constructor builds the world and works out the mounts and rest
 * length that Step reads; Place sets pose and speed, and Step then casts the rays, applies the
 * impulses and advances the world, once per substep. The chassis body's origin is the centre of
 * mass, so points given in the vehicle's frame are shifted by CentreOfMass before use. The
 * instance owns the world until Dispose.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trundex.Engine.Core;
using Trundex.Platform.Vehicles;

namespace Trundex.Bench;

/// <summary>
/// The anchor for a vehicle step: a plain physics world with the same chassis box, mass, solver
/// settings and static boxes as the simulation, four suspension rays per substep pushing it up by a
/// spring and damper, and a push forward at each grounded wheel. No tyre model, no guards.
/// </summary>
internal sealed class PlainVehicleWorld : IDisposable
{
    private readonly World _world;
    private readonly RigidBody _chassis;
    private readonly VehicleTuning _tuning;
    private readonly Vector3[] _mounts = new Vector3[4];
    private readonly float _restLength;
    private readonly DynamicTree.RayCastFilterPre _skipChassis;

    public PlainVehicleWorld(VehicleTuning tuning, ReadOnlySpan<SurfaceBox> surfaces)
    {
        _tuning = tuning;
        _world = new World { AllowDeactivation = false, SubstepCount = 1 };
        _world.SolverIterations = (8, 4);
        _chassis = _world.CreateRigidBody();
        var bodyCentre = new Vector3(0, tuning.GroundClearance + tuning.BodySize.Y / 2, 0);
        _chassis.AddShape(new TransformedShape(new BoxShape(tuning.BodySize.X, tuning.BodySize.Y, tuning.BodySize.Z), (JVector)(bodyCentre - tuning.CentreOfMass)));
        _chassis.SetMassInertia(tuning.Mass);
        _chassis.Friction = 0.5f;
        _chassis.Damping = (0.0005f, 0.01f);
        _chassis.EnableCcd = true;
        // Leaves the chassis's own shape out of the ray casts, so that a ray from a mount cannot
        // report the car itself as ground.
        _skipChassis = proxy => !(proxy is RigidBodyShape shape && shape.RigidBody == _chassis);
        foreach (var box in surfaces)
        {
            var body = _world.CreateRigidBody();
            // A side of zero is raised to 1 mm, so a flat surface still becomes a box with volume.
            body.AddShape(new BoxShape(MathF.Max(box.Size.X, 1e-3f), MathF.Max(box.Size.Y, 1e-3f), MathF.Max(box.Size.Z, 1e-3f)));
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
            body.Position = box.Centre;
            body.Orientation = box.Rotation;
        }
        _restLength = tuning.BumpTravel + tuning.StaticSag;
        // The mount sits BumpTravel above the wheel's centre. With a wheel at that centre the
        // spring is BumpTravel long, which is StaticSag shorter than its rest length.
        for (var i = 0; i < 4; i++) _mounts[i] = tuning.Wheels[i].Centre + new Vector3(0, tuning.BumpTravel, 0);
    }

    /// <summary>Wheels that touched the ground in the last substep.</summary>
    public int Grounded { get; private set; }

    public void Place(Vector3 position, Quaternion rotation, float speed)
    {
        _chassis.Orientation = rotation;
        _chassis.Position = position + Vector3.Transform(_tuning.CentreOfMass, rotation);
        _chassis.Velocity = Vector3.Transform(new Vector3(0, 0, -speed), rotation);
        _chassis.AngularVelocity = JVector.Zero;
    }

    public void Step(float dt, float drive)
    {
        // A setting below 1 counts as one substep, which also keeps the division below from
        // meeting zero.
        var substeps = Math.Max(1, _tuning.Substeps);
        var h = dt / substeps;
        for (var s = 0; s < substeps; s++)
        {
            var rotation = (Quaternion)_chassis.Orientation;
            var up = Vector3.Transform(Axis.Y, rotation);
            var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
            var grounded = 0;
            for (var i = 0; i < 4; i++)
            {
                var mount = (Vector3)_chassis.Position + Vector3.Transform(_mounts[i] - _tuning.CentreOfMass, rotation);
                var reach = _restLength + _tuning.Wheels[i].Radius;
                // A wheel without a hit within reach gets neither spring force nor drive, so the
                // total push is drive times the grounded wheels.
                if (!_world.DynamicTree.RayCast(mount, -up, reach, _skipChassis, null, out _, out var normal, out var distance) || distance > reach) continue;
                grounded++;
                var length = Math.Clamp(distance - _tuning.Wheels[i].Radius, 0, _restLength);
                var contact = mount - up * distance;
                var pointVelocity = (Vector3)_chassis.Velocity + Vector3.Cross(_chassis.AngularVelocity, contact - (Vector3)_chassis.Position);
                // A contact point moving along the normal, away from the ground, lowers the load
                // and a sinking one raises it. The floor at 0 lets the suspension push but never
                // pull the car down.
                var load = MathF.Max(0, _tuning.SpringRate * (_restLength - length) - _tuning.DamperRate * Vector3.Dot(pointVelocity, normal));
                _chassis.ApplyImpulse((Vector3)normal * (load * h) + forward * (drive * h), contact, false);
            }
            Grounded = grounded;
            // Steps after all four impulses are in, so each substep's rays see the pose the
            // previous one left.
            _world.Step(h, multiThread: false);
        }
    }

    public void Dispose() => _world.Dispose();
}
