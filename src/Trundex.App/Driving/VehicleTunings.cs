using Trundex.Content.Vehicles;
using Trundex.Platform.Vehicles;

namespace Trundex.App.Driving;

/// <summary>How each catalogue vehicle drives: its size and mass from the catalogue, a top speed and steering lock fit for a room.</summary>
public static class VehicleTunings
{
    public static VehicleTuning For(VehicleSpec spec)
    {
        var (topSpeedKmh, steer) = spec.Kind switch
        {
            VehicleKind.Coupe => (50f, 35f),
            VehicleKind.Sedan => (40f, 34f),
            VehicleKind.Hatchback => (36f, 36f),
            VehicleKind.Suv => (34f, 33f),
            VehicleKind.Pickup => (30f, 31f),
            _ => (28f, 32f),
        };
        return VehicleTuning.ForCar(spec.MassKg, spec.Length, spec.Width, spec.Height, spec.Wheelbase, spec.Track,
            spec.WheelRadius, spec.TyreWidth, spec.Drive, topSpeedKmh / 3.6f) with { MaxSteerAngle = steer };
    }

    /// <summary>The catalogue entry whose model root has this name, or null.</summary>
    public static VehicleSpec? SpecNamed(string objectName) =>
        VehicleCatalogue.Specs.FirstOrDefault(s => s.ObjectName == objectName);
}
