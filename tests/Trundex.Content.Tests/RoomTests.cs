/*
 * Builds the room in a test scene and checks that its meshes, its objects and the surfaces it
 * reports as data agree. BuildRoom puts the room under a holder that can be moved, and the tests
 * then find parts by name beneath room.Root. The ray test works without a scene, straight on the
 * store's meshes. Surface data is in the room's own coordinates, which match the world's while the
 * holder stays at the origin.
 */
using System.Numerics;
using Trundex.Content.Rooms;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Tests;

public class RoomTests
{
    private static (ContentScene Scene, Room Room) BuildRoom(Vector3 at = default)
    {
        // Filled in by the callback, which gets the runtime it needs while the scene is being
        // built.
        Room? room = null;
        var scene = ContentScene.Build(rt =>
        {
            var holder = rt.CreateObject("holder");
            holder.Transform.Position = at;
            room = RoomFactory.Build(rt, holder.Transform, ContentScene.Store);
        });
        return (scene, room!);
    }

    [Fact]
    public void The_room_is_five_by_four_metres_and_two_point_six_high()
    {
        var (_, room) = BuildRoom();

        var (floorMin, floorMax) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(room.Root, "Floor")));
        Assert.Equal(new Vector3(-2.5f, 0, -2), floorMin);
        Assert.Equal(new Vector3(2.5f, 0, 2), floorMax);
        Assert.Equal(room.Floor.Size, new Vector2(5, 4));
        // The walls reach the ceiling; only the window's frame sits out in the wall's thickness.
        var (min, max) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(room.Root, "Walls")));
        Assert.Equal(2.6f, max.Y, 4);
        Assert.Equal(0f, min.Y, 4);
        // The frame may reach up to 0.15 m beyond the inner face of the wall at -2.5.
        Assert.InRange(min.X, -2.65f, -2.5f);
        Assert.Equal(2.5f, max.X, 4);
    }

    [Fact]
    public void The_table_top_given_as_data_is_where_the_table_is()
    {
        var (_, room) = BuildRoom();

        // The table's drawn bounds are the reference: its top must lie at the reported height and
        // its outermost edges at the reported limits.
        var (min, max) = ContentScene.Bounds(ContentScene.Renderers(ContentScene.Child(room.Root, "Coffee Table")));
        Assert.Equal(room.TableTop.Height, max.Y, 3);
        Assert.Equal(room.TableTop.MinX, min.X, 3);
        Assert.Equal(room.TableTop.MaxX, max.X, 3);
        Assert.Equal(room.TableTop.MinZ, min.Z, 3);
        Assert.Equal(room.TableTop.MaxZ, max.Z, 3);
        Assert.InRange(room.TableTop.Height, 0.3f, 0.6f);
        Assert.True(room.Floor.Contains(room.TableTop.MinX, room.TableTop.MinZ) && room.Floor.Contains(room.TableTop.MaxX, room.TableTop.MaxZ));
    }

    [Fact]
    public void Looking_round_from_inside_every_ray_meets_a_surface_facing_it()
    {
        // No holes and nothing inside out: from a few places in the room, in every direction, the
        // first thing met is the front of a wall, the floor, the ceiling or the view outside.
        var meshes = ContentScene.Store.Room;
        // The shell alone is tested, because a hit on the furniture would hide a hole in the wall
        // behind it.
        var shell = new[] { meshes.Walls, meshes.Floor, meshes.WindowView };
        foreach (var eye in new[] { new Vector3(0.5f, 1.5f, 1.2f), new Vector3(-1.8f, 1.2f, 1.5f), new Vector3(1.6f, 2.2f, -1.4f) })
            for (var i = 0; i < 300; i++)
            {
                // Directions spread evenly over the sphere (a golden-angle spiral).
                var y = 1 - 2 * (i + 0.5f) / 300;
                var r = MathF.Sqrt(1 - y * y);
                var a = i * 2.399963f;
                var direction = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                var hit = MeshChecks.FirstHit(shell, eye, direction);
                Assert.True(hit is not null, $"from {eye} towards {direction} the room is open");
                // The winding normal has to point back against the ray; a positive product would
                // mean that the back of a surface is seen.
                Assert.True(Vector3.Dot(hit!.Value.Normal, direction) < 0, $"from {eye} towards {direction} a surface faces away at {hit.Value.Point}");
            }
        foreach (var mesh in meshes.AllMeshes()) MeshChecks.AssertWellFormed(mesh);
    }

    [Fact]
    public void The_ceiling_lamp_lights_the_room()
    {
        var (_, room) = BuildRoom();

        var light = ContentScene.Child(room.Root, "Ceiling Light").Object.GetComponent<Light>()!;
        Assert.Equal(LightKind.Point, light.Kind);
        Assert.True(light.Enabled);
        Assert.InRange(light.Transform.Position.Y, 2f, RoomLayout.Height);
        Assert.True(light.Range > 4);
    }

    [Fact]
    public void Surfaces_follow_the_room_and_are_found_by_a_ray_from_above()
    {
        // Moved away from the origin so that room and world coordinates differ: TableTopCentre
        // must include the move, while TableTop itself stays relative to the room.
        var (_, room) = BuildRoom(new Vector3(10, 0, -3));
        var top = room.TableTop;

        Assert.Equal(new Vector3(10, 0, -3) + top.Centre, room.TableTopCentre);
        // The ray starts 1 m above the top and 0.3 m off in Z; falling 1 m it moves back 0.3 m and
        // lands 0.1 m from the centre along X.
        var hit = top.Hit(top.Centre + new Vector3(0.1f, 1, 0.3f), Vector3.Normalize(new Vector3(0, -1, -0.3f)));
        Assert.NotNull(hit);
        Assert.True(top.Contains(hit!.Value));
        // The first ray passes 2 m to the side of the table; the second starts 0.2 m below the top
        // and heads down, leaving the surface behind it.
        Assert.Null(top.Hit(top.Centre + new Vector3(2, 1, 0), -Axis.Y));
        Assert.Null(top.Hit(top.Centre - new Vector3(0, 0.2f, 0), -Axis.Y));
        // The order counts in this comparison: the table top comes before the floor.
        Assert.Equal(new[] { room.TableTop, room.Floor }, room.Layout.Surfaces);
    }

    [Fact]
    public void The_lamp_dims_in_steps_to_off_and_comes_back_to_full_with_its_glow()
    {
        var (_, room) = BuildRoom();
        var lamp = ContentScene.Child(room.Root, "Ceiling Lamp").Object;
        var dimmer = lamp.GetComponent<LampDimmer>()!;
        // The same material object is read after every step, so the dimmer has to change its
        // emission in place for the glow to show here.
        var shade = lamp.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Taken before the first step, so that the later values can be expressed as shares of full
        // brightness.
        var full = (room.Lamp.Intensity, shade.Emission.R);

        var steps = new List<(float Light, float Glow, bool On)>();
        for (var i = 0; i < 5; i++)
        {
            dimmer.Step();
            // Rounded to three decimals because the tuples are compared exactly below, and a float
            // ratio may miss 0.6 by a hair.
            steps.Add((MathF.Round(room.Lamp.Intensity / full.Intensity, 3), MathF.Round(shade.Emission.R / full.R, 3), room.Lamp.Enabled));
        }

        // The fourth step both darkens the lamp and disables the light; the fifth has to enable it
        // again and restore full strength.
        Assert.Equal(new[] { (0.6f, 0.6f, true), (0.3f, 0.3f, true), (0.1f, 0.1f, true), (0f, 0f, false), (1f, 1f, true) }, steps);
    }
}
