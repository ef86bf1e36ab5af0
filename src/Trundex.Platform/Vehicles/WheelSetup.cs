using System.Numerics;

namespace Trundex.Platform.Vehicles;

/// <summary>Where a wheel sits on the vehicle at its static ride height (its centre, in the vehicle's own space), and its size.</summary>
public readonly record struct WheelSetup(Vector3 Centre, float Radius, float Width);
