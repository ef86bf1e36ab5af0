/*
 * Builds a room away from the origin and casts rays into what RoomSensing.ForTracker returns,
 * comparing the hits with the room's own layout. Layout positions are relative to the room, so the
 * test adds the room's position to each ray's start.
 */
using System.Numerics;
using Trundex.App.Scenes;
using Trundex.Content;
using Trundex.Content.Rooms;
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

public class RoomSensingTests
{
    /// <summary>
    /// The room is made while the scene is being built, so the variable is filled only after Start.
    /// </summary>
    private static (Runtime Runtime, Room Room) BuildRoom(Vector3 at)
    {
        Room? room = null;
        var driver = new TestDriver(new SceneDefinition("s", scene =>
        {
            var holder = scene.Runtime.CreateObject("holder");
            holder.Transform.Position = at;
            room = RoomFactory.Build(scene.Runtime, holder.Transform, new ContentStore());
        })).Start();
        driver.Frame();
        return (driver.Runtime, room!);
    }

    [Fact]
    public void The_tracker_senses_the_surfaces_furniture_and_window_where_the_room_has_them()
    {
        var at = new Vector3(10, 0, -3);
        var (_, room) = BuildRoom(at);
        var sensed = RoomSensing.ForTracker(room);
        var layout = room.Layout;

        string? SurfaceBelow(Vector3 roomPoint, out float height)
        {
            // Keeps the point's X and Z but starts 2.4 above the room's base and looks straight
            // down.
            var hit = sensed.Cast(at + roomPoint with { Y = 2.4f }, -Axis.Y);
            height = hit.Point.Y;
            // A negative index is a hit on something that is not a listed surface.
            return hit.Surface < 0 ? null : sensed.Surfaces[hit.Surface].Name;
        }

        Assert.Equal("Table", SurfaceBelow(layout.TableTop.Centre, out var table));
        Assert.Equal(layout.TableTop.Height, table, 4);
        Assert.Null(SurfaceBelow(layout.Sofa.Centre, out var sofa)); // the sofa blocks the view but is no surface to stand on
        Assert.Equal(layout.Sofa.Height, sofa, 4);
        Assert.Equal("Floor", SurfaceBelow(new Vector3(1.5f, 0, 1.5f), out var floor));
        Assert.Equal(0f, floor, 4);

        var (wMin, wMax) = layout.Window;
        // Aims at the middle of the window opening, along negative X.
        var throughWindow = sensed.Cast(at + new Vector3(0, (wMin.Y + wMax.Y) / 2, (wMin.Z + wMax.Z) / 2), -Axis.X);
        Assert.True(throughWindow.Window);
        Assert.Contains(room.Lamp, sensed.Lights);
    }
}
