/*
 * Defines one immutable entry for each VehicleKind and gathers them into the list that For
 * searches by kind. VehicleFactory and VehicleMeshGenerator work out axle, nose, tail and part
 * positions from these figures. Static initialisers run from top to bottom, so the vehicle fields
 * have to stay above Specs, which would otherwise be filled with nulls.
 */
using Trundex.Engine.Rendering;
using Trundex.Engine.Vehicles;

namespace Trundex.Content.Vehicles;

/// <summary>
/// The vehicles on offer, in catalogue order. The menu and the AR scene list them in this same
/// order, so an index chosen in one scene names the same vehicle in the other.
/// </summary>
public static class VehicleCatalogue
{
    /// <summary>
    /// The rear overhang is not stored but follows from the other sizes: here 4.05 - 2.56 - 0.82 =
    /// 0.67, which puts the nose at z = -2.10 and the tail at z = 1.95.
    /// </summary>
    public static readonly VehicleSpec Hatchback = new(VehicleKind.Hatchback, "Hatchback", "City Hatchback",
        Length: 4.05f, Width: 1.76f, Height: 1.47f, Wheelbase: 2.56f, Track: 1.52f, WheelRadius: 0.31f, TyreWidth: 0.195f,
        FrontOverhang: 0.82f, MassKg: 1150, Paint: new Color(0.82f, 0.13f, 0.12f), Drive: DrivenWheels.Front);

    public static readonly VehicleSpec Sedan = new(VehicleKind.Sedan, "Sedan", "Touring Sedan",
        Length: 4.78f, Width: 1.83f, Height: 1.45f, Wheelbase: 2.84f, Track: 1.57f, WheelRadius: 0.33f, TyreWidth: 0.225f,
        FrontOverhang: 0.92f, MassKg: 1480, Paint: new Color(0.10f, 0.20f, 0.42f), Drive: DrivenWheels.Rear);

    public static readonly VehicleSpec Coupe = new(VehicleKind.Coupe, "Coupe", "Sport Coupé",
        Length: 4.46f, Width: 1.87f, Height: 1.29f, Wheelbase: 2.62f, Track: 1.59f, WheelRadius: 0.33f, TyreWidth: 0.245f,
        FrontOverhang: 0.90f, MassKg: 1420, Paint: new Color(0.95f, 0.62f, 0.08f), Drive: DrivenWheels.Rear);

    public static readonly VehicleSpec Suv = new(VehicleKind.Suv, "SUV", "Trail SUV",
        Length: 4.70f, Width: 1.90f, Height: 1.74f, Wheelbase: 2.80f, Track: 1.62f, WheelRadius: 0.37f, TyreWidth: 0.235f,
        FrontOverhang: 0.92f, MassKg: 1860, Paint: new Color(0.24f, 0.36f, 0.27f), Drive: DrivenWheels.All);

    public static readonly VehicleSpec Pickup = new(VehicleKind.Pickup, "Pickup", "Work Pickup",
        Length: 5.35f, Width: 1.95f, Height: 1.86f, Wheelbase: 3.30f, Track: 1.66f, WheelRadius: 0.40f, TyreWidth: 0.255f,
        FrontOverhang: 0.95f, MassKg: 2100, Paint: new Color(0.86f, 0.87f, 0.88f), Drive: DrivenWheels.All);

    public static readonly VehicleSpec Van = new(VehicleKind.Van, "Van", "Delivery Van",
        Length: 5.10f, Width: 2.00f, Height: 2.25f, Wheelbase: 3.25f, Track: 1.70f, WheelRadius: 0.35f, TyreWidth: 0.215f,
        FrontOverhang: 0.90f, MassKg: 2250, Paint: new Color(0.96f, 0.96f, 0.94f), Drive: DrivenWheels.Front);

    /// <summary>All vehicles, in catalogue order.</summary>
    public static IReadOnlyList<VehicleSpec> Specs { get; } = new[] { Hatchback, Sedan, Coupe, Suv, Pickup, Van };

    /// <summary>
    /// Returns the first match in catalogue order. First throws InvalidOperationException when no
    /// entry matches, so a new kind needs a spec that is also added to Specs.
    /// </summary>
    public static VehicleSpec For(VehicleKind kind) => Specs.First(s => s.Kind == kind);
}
