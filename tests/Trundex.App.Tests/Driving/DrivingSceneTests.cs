using System.Numerics;
using Trundex.App.Driving;
using Trundex.App.Flow;
using Trundex.App.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Platform.Vehicles;

namespace Trundex.App.Tests.Driving;

/// <summary>The AR scene driven as a person would: keys and on-screen pedals, in the headless host.</summary>
public sealed class DrivingSceneTests
{
    private static (AppHarness App, VehicleController Car) ArScene()
    {
        var app = new AppHarness(SceneNames.Ar);
        app.RunUntil(() => app.Runtime.Find("paraentgm")?.Transform.Children.Any(c => c.Object.ActiveInHierarchy) == true, 10, "a shown vehicle");
        app.Frames(150); // settles on the surface
        var car = app.Get("paraentgm").GetComponentInChildren<VehicleController>()!;
        return (app, car);
    }

    private static void Hold(AppHarness app, KeyCode key, int frames)
    {
        app.Host.Step(new InputFrame().Add(InputEvent.Pressed(key)));
        app.Frames(frames);
        app.Host.Step(new InputFrame().Add(InputEvent.Released(key)));
    }

    [Fact]
    public void The_up_key_drives_the_shown_vehicle_forwards_and_the_wheels_spin()
    {
        var (app, car) = ArScene();
        using var _ = app;
        var start = car.Simulation.Position;
        var spinBefore = car.Wheels[0].SpinAngle;
        Hold(app, KeyCode.UpArrow, 90);
        var moved = car.Simulation.Position - start;
        Assert.True(Vector3.Dot(moved, car.Simulation.Forward) > 0.5f, $"moved {moved}");
        Assert.NotEqual(spinBefore, car.Wheels[0].SpinAngle);
        Assert.Empty(app.Errors);
        Assert.Contains("forwardGame Object Click in Progress", app.Log.Texts(Engine.Logging.LogLevel.Info));
    }
}
