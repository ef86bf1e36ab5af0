using System.Numerics;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>Where a ray from the camera meets the room: the point, the surface's normal and brightness, and which trackable surface it is (-1 for none).</summary>
public readonly record struct RoomHit(float Distance, Vector3 Point, Vector3 Normal, float Albedo, int Surface, bool Window);
