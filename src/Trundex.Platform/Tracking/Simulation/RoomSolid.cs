using System.Numerics;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>A box of the room that blocks the view and the phone (a sofa, a shelf), in world units.</summary>
public readonly record struct RoomSolid(Vector3 Min, Vector3 Max, float Albedo = 0.5f);
