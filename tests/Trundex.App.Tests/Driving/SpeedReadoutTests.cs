/*
 * Checks the speed label by giving a vehicle a known speed and reading the text that SpeedReadout
 * writes. The vehicle sits in a container scaled to a tenth, and the readout is given that
 * container and the label.
 */
using System.Numerics;
using Trundex.App.Driving;
using Trundex.Engine.Rendering;
using Trundex.Engine.Vehicles;
using Trundex.Engine.Ui;
using Trundex.Platform.Vehicles;
using Trundex.Testing;

namespace Trundex.App.Tests.Driving;

public sealed class SpeedReadoutTests
{
    private static readonly VehicleTuning Car = VehicleTuning.ForCar(1150, 4.05f, 1.76f, 1.47f, 2.56f, 1.52f, 0.31f, 0.195f, DrivenWheels.Front, 10f);

    /// <summary>
    /// Metres a second times 3.6: 10 gives 36 and 2.5 gives 9. The last row gives 0.72 and expects
    /// 1, so the value is rounded and not cut off.
    /// </summary>
    [Theory]
    [InlineData(10f, "36 km/h")]
    [InlineData(-10f, "36 km/h")] // rolling backwards shows the speed, not a sign
    [InlineData(2.5f, "9 km/h")]
    [InlineData(0.2f, "1 km/h")]
    public void The_label_shows_the_vehicles_speed_in_whole_kilometres_an_hour(float metresPerSecond, string shown)
    {
        SpeedReadout readout = null!;
        VehicleController car = null!;
        Text label = null!;
        using var driver = TestDriver.ForScene(scene =>
        {
            var holder = scene.CreateObject("paraentgm");
            holder.Transform.LocalScale = new Vector3(0.1f); // a model at a tenth of its size still reads its real speed
            car = scene.Runtime.CreateObject("Vehicle", holder.Transform).AddComponent<VehicleController>();
            car.Tuning = Car;
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            label = UiBuilder.Label(canvas.Transform, "Speed", Placement.At(0.5f, 0.5f, 0, 0, 300, 100), "0 km/h", 40, Color.White);
            readout = canvas.Object.AddComponent<SpeedReadout>();
            (readout.label, readout.container) = (label, holder.Transform);
        });
        driver.Frames(3);

        // The velocity is set along the vehicle's own forward direction, and a negative value
        // makes it roll backwards.
        car.Simulation.SetMotion(car.Simulation.Forward * metresPerSecond);
        // Called directly, with no frame in between, so the simulation can't change the speed
        // before it is read.
        readout.LateStep();

        Assert.Equal(shown, label.Content);
    }
}
