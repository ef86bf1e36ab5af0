namespace Trundex.Content.Vehicles;

/// <summary>The body styles the catalogue offers; each has its own silhouette.</summary>
public enum VehicleKind
{
    Hatchback,
    Sedan,
    Coupe,
    Suv,
    Pickup,
    Van,
}
