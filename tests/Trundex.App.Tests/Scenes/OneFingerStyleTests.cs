using System.Numerics;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>What one finger sliding over the camera picture does to the vehicle in each AR scene.</summary>
public sealed class OneFingerStyleTests
{
    [Theory]
    [InlineData("vehicle Ar_place", true)]
    [InlineData("Arcar", false)]
    public void One_finger_moves_the_vehicle_on_the_floor_and_turns_it_in_place_in_the_car_scene(string scene, bool moves)
    {
        using var app = TestDriver.App(scene);
        app.RunUntilScene(scene);
        app.Play("tap \"Location\"\nframes 2");
        app.Frames(130);
        var container = app.Get("paraentgm").Transform;
        var (position, rotation) = (container.Position, container.Rotation);

        app.Drag(new Vector2(150, 480), new Vector2(390, 480), frames: 20);
        app.Frames(2);

        var moved = Vector3.Distance(position, container.Position);
        var turned = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(rotation, container.Rotation)))) * 180 / MathF.PI;
        if (moves)
        {
            Assert.True(moved > 0.05f, $"moved {moved}");
            Assert.True(turned < 0.5f, $"turned {turned} degrees");
        }
        else
        {
            Assert.True(moved < 0.01f, $"moved {moved}"); // the room's surfaces may settle it by a fraction of a millimetre
            Assert.True(turned > 3, $"turned {turned} degrees");
        }
        Assert.Empty(app.Errors);
    }
}
