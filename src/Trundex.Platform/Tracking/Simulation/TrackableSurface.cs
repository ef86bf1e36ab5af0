namespace Trundex.Platform.Tracking.Simulation;

/// <summary>A level rectangle of the room that a tracker can find (the floor, a table top), in world units.</summary>
public sealed record TrackableSurface(string Name, float MinX, float MinZ, float MaxX, float MaxZ, float Height, float Albedo = 0.5f)
{
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
