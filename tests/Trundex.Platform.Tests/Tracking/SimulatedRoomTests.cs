using System.Numerics;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Engine.Core;

namespace Trundex.Platform.Tests.Tracking;

public sealed class SimulatedRoomTests
{
    private static SimulatedRoom Room()
    {
        var room = new SimulatedRoom(new Vector3(-2, 0, -2), new Vector3(2, 2.5f, 2));
        room.Surfaces.Add(new TrackableSurface("Floor", -2, -2, 2, 2, 0));
        room.Surfaces.Add(new TrackableSurface("Table", 0.5f, -0.5f, 1.5f, 0.5f, 0.45f));
        room.Solids.Add(new RoomSolid(new Vector3(-1, 0, -2), new Vector3(1, 0.9f, -1.2f))); // a sofa against the far wall
        return room;
    }

    public static TheoryData<Vector3, Vector3> Holds => new()
    {
        { new Vector3(0, 1.2f, 0), new Vector3(0, 1.2f, 0) }, // free: unchanged
        { new Vector3(5, 1.2f, 0), new Vector3(1.9f, 1.2f, 0) }, // through a wall
        { new Vector3(0, 9, -9), new Vector3(0, 2.4f, -1.9f) }, // through the ceiling and a corner
        { new Vector3(0, 0.6f, -1.6f), new Vector3(0, 1.0f, -1.6f) }, // into the sofa: out by its nearest face, the top
        { new Vector3(1, 0.43f, 0), new Vector3(1, 0.55f, 0) }, // into the table top from below: out above it
        { new Vector3(float.NaN, 1, 0), new Vector3(0, 1.25f, 0) }, // a broken position: the middle of the room
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_phone_is_held_inside_the_walls_and_out_of_the_furniture(Vector3 wanted, Vector3 held)
    {
        var p = Room().HoldInside(wanted, 0.1f);
        Assert.Equal(held.X, p.X, 3);
        Assert.Equal(held.Y, p.Y, 3);
        Assert.Equal(held.Z, p.Z, 3);
    }

    [Fact]
    public void A_ray_meets_the_nearest_thing_the_table_before_the_floor_and_a_sofa_that_is_no_surface()
    {
        var room = Room();
        var table = room.Cast(new Vector3(1, 2, 0), -Axis.Y);
        var sofa = room.Cast(new Vector3(0, 2, -1.6f), -Axis.Y);
        var floor = room.Cast(new Vector3(-1.5f, 2, 1), -Axis.Y);
        var wall = room.Cast(new Vector3(0, 1, 0), Axis.X);

        Assert.Equal(1, table.Surface);
        Assert.Equal(0.45f, table.Point.Y, 4);
        Assert.Equal(-1, sofa.Surface);
        Assert.Equal(0.9f, sofa.Point.Y, 4);
        Assert.Equal(0, floor.Surface);
        Assert.Equal(0f, floor.Point.Y, 4);
        Assert.Equal((-1, 2f, -Axis.X), (wall.Surface, wall.Distance, wall.Normal));
        // From below, a table top is no surface: the ray goes on to the ceiling.
        Assert.Equal(-1, room.Cast(new Vector3(1, 0.2f, 0), Axis.Y).Surface);
    }
}
