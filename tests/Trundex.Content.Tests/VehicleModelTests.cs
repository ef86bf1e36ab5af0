/*
 * Builds vehicles into test scenes and checks the finished object trees: the named parts, their
 * place and size, and how wheels, doors and lamps behave. Parts are looked up by name through
 * ContentScene.Child, so the names are a contract with the code that uses the models. The checks
 * share one set of axes: the ground at y = 0, the nose towards -Z and the left side at negative X.
 * Tests that move something measure it at rest first, then change a rotation, an animation
 * parameter or a light, and measure again. The last two tests build through VehicleFactory
 * directly, to compare two models and to place one under a parent.
 */
using System.Numerics;
using Trundex.Content.Vehicles;
using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Tests;

public class VehicleModelTests
{
    /// <summary>
    /// Public and static because xUnit reads it as member data, here and from
    /// VehicleCatalogueTests. It is drawn from the catalogue, so each listed kind becomes a case.
    /// </summary>
    public static TheoryData<VehicleKind> Kinds => new(VehicleCatalogue.Specs.Select(s => s.Kind));

    /// <summary>
    /// Names of the steering pivots. The part that rolls has the same name with " Spin" added, and
    /// the rim has " Rim".
    /// </summary>
    private static readonly string[] Wheels = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_part_later_code_wires_to_is_there(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var (_, root) = ContentScene.Vehicle(spec);

        Assert.Equal(spec.ObjectName, root.Name);
        Assert.NotNull(ContentScene.Child(root, "Body").Object.GetComponent<MeshRenderer>());
        foreach (var wheel in Wheels)
        {
            Assert.NotNull(ContentScene.Child(root, wheel + " Spin").Object.GetComponent<MeshRenderer>());
            // The spinning part must hang directly on its pivot, so that steering and rolling stay
            // two separate rotations.
            Assert.Equal(ContentScene.Child(root, wheel), ContentScene.Child(root, wheel + " Spin").Parent);
            Assert.NotNull(ContentScene.Child(root, wheel + " Rim").Object.GetComponent<MeshRenderer>());
        }
        foreach (var door in new[] { "Door FL", "Door FR" })
            Assert.NotNull(ContentScene.Child(root, door).Object.GetComponent<AnimationController>());
        foreach (var (lamp, light) in new[] { ("Headlamp L", LightKind.Spot), ("Headlamp R", LightKind.Spot), ("Brake lamp L", LightKind.Point), ("Brake lamp R", LightKind.Point) })
        {
            var part = ContentScene.Child(root, lamp).Object;
            Assert.Equal(light, part.GetComponent<Light>()!.Kind);
            // Lamps are built unlit; whoever uses the model has to enable the light.
            Assert.False(part.GetComponent<Light>()!.Enabled, $"{lamp} should start switched off");
            Assert.True(part.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Length > 0, $"{lamp} has no lens");
        }
        // A view is a bare transform: it gives a place and a direction, and a camera has to come
        // from elsewhere.
        foreach (var view in new[] { "View Chase", "View Driver", "View Side" })
            Assert.Empty(ContentScene.Child(root, view).Object.Components);
        Assert.Equal(2, VehicleParts.Headlamps(root).Count);
        Assert.All(VehicleParts.BrakeLamps(root), l => Assert.Equal(LightKind.Point, l.Kind));
        // Sedan and Suv have rear doors as well, which makes four; the other kinds have two.
        Assert.Equal(spec.Kind is VehicleKind.Sedan or VehicleKind.Suv ? 4 : 2, VehicleParts.Doors(root).Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void It_stands_on_the_ground_with_its_nose_towards_minus_z(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var (_, root) = ContentScene.Vehicle(spec);

        foreach (var wheel in Wheels)
        {
            var (min, _) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(root, wheel)));
            // The lowest point of each wheel must touch y = 0 to within 3 mm, so a wheel neither
            // floats nor sinks.
            Assert.InRange(min.Y, -0.003f, 0.003f);
        }
        var (bodyMin, bodyMax) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(root, "Body")));
        Assert.True(bodyMin.Y > 0.05f, $"the body hangs down to {bodyMin.Y}");
        // Here the last argument is a float and so a tolerance: the body may end up to 6 cm from
        // the catalogue's nose and tail.
        Assert.Equal(spec.NoseZ, bodyMin.Z, 0.06f);
        Assert.Equal(spec.TailZ, bodyMax.Z, 0.06f);
        Assert.True(ContentScene.Child(root, "Headlamp L").Position.Z < spec.FrontAxleZ, "the headlamps are not at the front");
        Assert.True(ContentScene.Child(root, "Brake lamp L").Position.Z > spec.RearAxleZ, "the brake lamps are not at the back");
        Assert.True(ContentScene.Child(root, "Headlamp L").Position.X < 0 && ContentScene.Child(root, "Headlamp R").Position.X > 0, "left and right are swapped");
        Assert.True(ContentScene.Child(root, "Wheel FL").Position.X < 0 && ContentScene.Child(root, "Wheel FL").Position.Z < 0, "the front left wheel is elsewhere");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Its_size_is_the_catalogue_size(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var (_, root) = ContentScene.Vehicle(spec);

        // The contact shadow is left out because it is not part of the vehicle's own size.
        var (min, max) = ContentScene.Bounds(ContentScene.Renderers(root.Transform).Where(p => p.Transform.Object.Name != "Contact Shadow"));
        // Width is taken from the object named Body alone, so that parts attached to it or beside
        // it don't count, while length and height come from the whole model.
        var (bodyMin, bodyMax) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(root, "Body")).Where(p => p.Transform.Object.Name == "Body"));
        Assert.InRange(max.Z - min.Z, spec.Length * 0.95f, spec.Length * 1.05f);
        Assert.InRange(max.Y - min.Y, spec.Height * 0.95f, spec.Height * 1.05f);
        Assert.InRange(bodyMax.X - bodyMin.X, spec.Width * 0.95f, spec.Width * 1.05f);
        Assert.InRange(min.Y, -0.003f, 0.003f);
        // Left and right extremes must cancel out, which puts the model's centre line on x = 0.
        Assert.InRange((min.X + max.X) / 2, -0.001f, 0.001f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Its_meshes_are_well_formed(VehicleKind kind)
    {
        var meshes = ContentScene.Store.Vehicle(VehicleCatalogue.For(kind));

        foreach (var mesh in meshes.AllMeshes()) MeshChecks.AssertWellFormed(mesh);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Wheels_turn_and_spin_about_their_centres(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var (_, root) = ContentScene.Vehicle(spec);

        foreach (var name in Wheels)
        {
            var wheel = ContentScene.Child(root, name);
            var centre = wheel.Position;
            var (restMin, restMax) = ContentScene.Bounds(ContentScene.Renderers(wheel));
            // Rolling turns the wheel about X, so the mesh has to be centred on the pivot in Y and
            // Z; otherwise it would wobble.
            Assert.Equal(centre.Y, (restMin.Y + restMax.Y) / 2, 0.003f);
            Assert.Equal(centre.Z, (restMin.Z + restMax.Z) / 2, 0.003f);

            // Steered on the pivot and spun on its child: the two turns combine about the centre.
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, 0.5f);
            ContentScene.Child(root, name + " Spin").LocalRotation = Quaternion.CreateFromAxisAngle(Axis.X, 1.3f);
            var (min, max) = ContentScene.Bounds(ContentScene.Renderers(wheel));
            // A wheel hung off its centre would lift or dig into the ground after this turn, so
            // the lowest point is checked again in the turned pose.
            Assert.InRange(min.Y, -0.004f, 0.004f);
            Assert.Equal(centre.Y, (min.Y + max.Y) / 2, 0.004f);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Doors_swing_out_on_one_and_close_on_two(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var (scene, root) = ContentScene.Vehicle(spec);
        // Picks up rear doors as well where the kind has them. The check on the next line also
        // keeps the list from being empty, which would let the loops below pass without testing
        // anything.
        var doors = root.Transform.Children.Where(c => c.Object.Name.StartsWith("Door ", StringComparison.Ordinal)).ToList();
        Assert.Contains(doors, d => d.Object.Name == "Door FL");
        // Has to be measured before the animation runs, as both the opening and the closing are
        // judged against these points.
        var closedEdges = doors.ToDictionary(d => d, RearEdge);

        // The value 1 swings a door open and 2, further down, closes it again.
        foreach (var door in doors) door.Object.GetComponent<AnimationController>()!.SetInteger(VehicleFactory.DoorParameter, 1);
        // Runs a little past the swing's length, so the door has come to rest before it is
        // measured.
        scene.Run(VehicleFactory.DoorSeconds + 0.2f);
        foreach (var door in doors)
        {
            // Turns movement away from the body into a positive number on both sides: a left door
            // whose edge goes from x = -0.9 to -1.6 gives -0.7 * -1 = 0.7.
            var outward = door.Position.X < 0 ? -1 : 1;
            var swing = (RearEdge(door).X - closedEdges[door].X) * outward;
            Assert.True(swing > 0.5f, $"{door.Object.Name} swung {swing:0.00} m out");
            // With the hinge at the front, an opening door carries its rear edge forward, towards
            // smaller z.
            Assert.True(RearEdge(door).Z < closedEdges[door].Z, $"{door.Object.Name} swung backwards");
        }

        foreach (var door in doors) door.Object.GetComponent<AnimationController>()!.SetInteger(VehicleFactory.DoorParameter, 2);
        scene.Run(VehicleFactory.DoorSeconds + 0.2f);
        foreach (var door in doors)
        {
            // Closing must bring the edge back to where it started within 0.1 mm, so that no error
            // builds up from one use to the next.
            Assert.True(Vector3.Distance(RearEdge(door), closedEdges[door]) < 1e-4f, $"{door.Object.Name} did not close");
            Assert.False(door.Object.GetComponent<AnimationController>()!.IsMoving);
        }
    }

    /// <summary>The door's rearmost point in world space (doors hang on their front edge).</summary>
    private static Vector3 RearEdge(Transform door)
    {
        var mesh = door.Object.GetComponent<MeshRenderer>()!.Mesh!;
        // Chosen in the mesh's own space, where opening the door changes nothing. The same vertex
        // is therefore picked each time, and two calls compare the same point of the door.
        var rear = mesh.Vertices.MaxBy(v => v.Z);
        return door.TransformPoint(rear);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Views_look_at_the_vehicle_and_the_headlamps_shine_ahead(VehicleKind kind)
    {
        var spec = VehicleCatalogue.For(kind);
        var (_, root) = ContentScene.Vehicle(spec);
        var (min, max) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(root, "Body")));
        var middle = (min + max) / 2;

        foreach (var name in new[] { "View Chase", "View Side", "View Front" })
        {
            var view = ContentScene.Child(root, name);
            var toCar = Vector3.Normalize(middle - view.Position);
            // The dot product of two directions is the cosine of the angle between them, so 0.95
            // allows about 18 degrees off the middle of the body.
            Assert.True(Vector3.Dot(view.Forward, toCar) > 0.95f, $"{name} looks away from the vehicle");
            Assert.True(Vector3.Distance(view.Position, middle) > spec.Length * 0.6f, $"{name} stands inside the vehicle");
        }
        var driver = ContentScene.Child(root, "View Driver");
        // The driver sits on the left, with the eyes between 60 % of the height and the roof.
        Assert.True(driver.Position.X < 0 && driver.Position.Y > spec.Height * 0.6f && driver.Position.Y < spec.Height, "the driver sits elsewhere");
        Assert.True(driver.Forward.Z < -0.95f, "the driver looks away from the road");
        // The limit is tighter than for the views: 0.99 allows about 8 degrees away from straight
        // ahead.
        foreach (var lamp in new[] { "Headlamp L", "Headlamp R" })
            Assert.True(Vector3.Dot(ContentScene.Child(root, lamp).Forward, -Axis.Z) > 0.99f, $"{lamp} shines elsewhere");
    }

    [Fact]
    public void A_lens_glows_while_its_light_is_on()
    {
        var (scene, root) = ContentScene.Vehicle(VehicleCatalogue.Sedan);
        var lamp = ContentScene.Child(root, "Brake lamp R").Object;
        var material = lamp.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Taken before the light is switched, as the colour the lens must return to.
        var dark = material.Emission;

        lamp.GetComponent<Light>()!.Enabled = true;
        // The lens is read only after the scene has run a step, which gives the light's new state
        // time to reach the material.
        scene.Run(ContentScene.Step);
        Assert.Equal(LampGlow.BrakeLampOn, material.Emission);

        lamp.GetComponent<Light>()!.Enabled = false;
        scene.Run(ContentScene.Step);
        Assert.Equal(dark, material.Emission);
        // Without this, a lens that glowed all the time would pass both checks above.
        Assert.NotEqual(LampGlow.BrakeLampOn, dark);
    }

    [Fact]
    public void Models_share_meshes_but_each_has_its_own_paint()
    {
        SceneObject? first = null, second = null;
        ContentScene.Build(rt =>
        {
            // One model is asked for by spec and the other by kind, with the same store, so both
            // ways in must lead to the same meshes.
            first = VehicleFactory.Build(rt, VehicleCatalogue.Coupe, null, ContentScene.Store);
            second = VehicleFactory.Build(rt, VehicleKind.Coupe, null, ContentScene.Store);
        });
        var body1 = ContentScene.Child(first!, "Body").Object.GetComponent<MeshRenderer>()!;
        var body2 = ContentScene.Child(second!, "Body").Object.GetComponent<MeshRenderer>()!;
        var door1 = ContentScene.Child(first!, "Door FL").Object.GetComponent<MeshRenderer>()!;

        Assert.Same(body1.Mesh, body2.Mesh);
        // Separate materials let one car be repainted without changing the other.
        Assert.NotSame(body1.SharedMaterial, body2.SharedMaterial);
        // Body and door of one car do share a material, so a change of paint reaches both.
        Assert.Same(body1.SharedMaterial, door1.SharedMaterial);
        Assert.Equal(VehicleCatalogue.Coupe.Paint, body1.SharedMaterial!.Color);
    }

    [Fact]
    public void A_model_built_under_a_parent_follows_it()
    {
        SceneObject? root = null;
        ContentScene.Build(rt =>
        {
            var holder = rt.CreateObject("holder");
            holder.Transform.Position = new Vector3(3, 0.5f, -2);
            // At a tenth of the size, offsets inside the model shrink as well, while the holder's
            // own position does not.
            holder.Transform.LocalScale = new Vector3(0.1f);
            root = VehicleFactory.Build(rt, VehicleKind.Van, holder.Transform, ContentScene.Store);
        });

        var (min, _) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(root!, "Wheel RR")));
        Assert.InRange(min.Y, 0.5f - 0.001f, 0.5f + 0.001f);
        // Half the track, scaled, to the right of the holder: a track of 1.7 would put the wheel
        // at 3 + 0.085 = 3.085.
        Assert.Equal(3 + VehicleCatalogue.Van.Track / 2 * 0.1f, ContentScene.Child(root!, "Wheel RR").Position.X, 0.001f);
    }
}
