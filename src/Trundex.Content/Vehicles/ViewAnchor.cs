using System.Numerics;

namespace Trundex.Content.Vehicles;

/// <summary>A named camera place on a vehicle: where it stands and the point it looks at, in the vehicle's own space.</summary>
public sealed record ViewAnchor(string Name, Vector3 Position, Vector3 LookAt);
