/*
 * Runs the placement scene of the app through TestDriver and drags the placed vehicle about,
 * checking that it stays on the room's floor or table top. Placed brings the app to the state
 * after the hint has been pressed, and each test then plays drag scripts and reads the container's
 * position. The log tells whether the vehicle was held back: its message is expected for drags
 * past the surfaces and must be absent for a drag within the floor.
 */
using System.Globalization;
using System.Numerics;
using Trundex.App.Flow;
using Trundex.Content.Rooms;
using Trundex.Testing;
using Xunit.Abstractions;

namespace Trundex.App.Tests.Ar;

public sealed class SurfaceHoldTests(ITestOutputHelper output)
{
    private static TestDriver Placed()
    {
        var app = TestDriver.App(SceneNames.VehiclePlacement);
        app.RunUntilScene(SceneNames.VehiclePlacement);
        app.Play("tap \"Location\"\nwait 2");
        return app;
    }

    /// <summary>
    /// The height must match a surface to within 0.01 and the point must lie inside that same
    /// surface's outline, so hovering over the floor or lying beside the table at its height fails.
    /// </summary>
    private static bool OnASurface(Vector3 p)
    {
        var layout = RoomLayout.Standard;
        return (MathF.Abs(p.Y - layout.Floor.Height) < 0.01f && layout.Floor.Contains(p.X, p.Z))
            || (MathF.Abs(p.Y - layout.TableTop.Height) < 0.01f && layout.TableTop.Contains(p.X, p.Z));
    }

    [Fact]
    public void Forty_one_finger_drags_to_every_side_keep_the_vehicle_on_the_room_s_surfaces_in_view_and_standing()
    {
        // A fixed seed makes the drags repeatable, and it is written out with the result.
        const int seed = 15;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        using var app = Placed();
        var container = app.Get("paraentgm").Transform;
        var (width, height) = (app.Runtime.Screen.Width, app.Runtime.Screen.Height);

        for (var i = 0; i < 40; i++)
        {
            // From near the middle to well past an edge or a corner of the window.
            var from = new Vector2(200 + random.Next(140), 400 + random.Next(160));
            // Each coordinate picks the low edge, middle or high edge and stretches it by a tenth
            // outwards: for a width of 540 that gives -54, 270 or 594.
            var to = new Vector2(random.Next(3) * (width / 2f), random.Next(3) * (height / 2f)) * 1.2f - new Vector2(width, height) * 0.1f;
            app.Play(string.Create(CultureInfo.InvariantCulture, $"drag {from.X} {from.Y} {to.X:0} {to.Y:0} 0.3\nframes 2"));

            var p = container.Position;
            Assert.True(OnASurface(p), $"drag {i}: the vehicle stands at {p}, on none of the room's surfaces");
            var screen = app.Runtime.MainCamera!.WorldToScreen(p, width, height)!.Value;
            // A positive Z means in front of the camera; without that check a point behind it
            // could still project inside the window.
            Assert.True(screen.Z > 0 && screen.X is >= 0 and <= 540 && screen.Y is >= 0 and <= 960, $"drag {i}: the vehicle is out of view at {screen}");
        }

        app.Play("wait 2");
        var vehicle = container.Children.Select(c => c.Object).Single(o => o.ActiveSelf && o.Name.StartsWith("AR ", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(vehicle.Transform.Position, container.Position) < 0.05f,
            $"the vehicle left its place: {vehicle.Transform.Position} against {container.Position}");
        // The message must appear once over all forty drags, not once for each drag that is held.
        Assert.Single(app.Log.Texts(), t => t.Contains("it is held at", StringComparison.Ordinal));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_drag_inside_the_floor_follows_the_finger_on_the_floor_and_logs_nothing()
    {
        using var app = Placed();
        var container = app.Get("paraentgm").Transform;
        var camera = app.Runtime.MainCamera!;
        var start = camera.WorldToScreen(container.Position, 540, 960)!.Value;

        app.Play(string.Create(CultureInfo.InvariantCulture, $"drag {start.X:0} {start.Y:0} {start.X + 40:0} {start.Y + 30:0} 0.2\nframes 2"));

        var p = container.Position;
        Assert.Equal(0f, p.Y, 3);
        var now = camera.WorldToScreen(p, 540, 960)!.Value;
        // The gesture library leaves out the frames in which a finger comes or goes.
        Assert.InRange(now.X - start.X, 25, 41);
        // The upper bounds allow one pixel beyond the 40 and 30 dragged, as the script's
        // coordinates are rounded.
        Assert.InRange(now.Y - start.Y, 18, 31);
        Assert.DoesNotContain(app.Log.Texts(), t => t.Contains("it is held at", StringComparison.Ordinal));
    }
}
