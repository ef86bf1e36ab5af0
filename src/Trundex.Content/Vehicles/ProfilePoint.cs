namespace Trundex.Content.Vehicles;

/// <summary>
/// A corner of a side outline: <see cref="S"/> is the share of the vehicle's length from the
/// nose (0) to the tail (1), <see cref="V"/> the share of its height, <see cref="Radius"/> how
/// much the corner is rounded, in metres.
/// </summary>
internal readonly record struct ProfilePoint(float S, float V, float Radius = 0);
