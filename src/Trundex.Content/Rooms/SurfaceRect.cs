using System.Numerics;

namespace Trundex.Content.Rooms;

/// <summary>A level rectangle at a height: a floor, a table top. X and Z bounds in the room's space.</summary>
public readonly record struct SurfaceRect(float MinX, float MinZ, float MaxX, float MaxZ, float Height)
{
    public Vector3 Centre => new((MinX + MaxX) / 2, Height, (MinZ + MaxZ) / 2);

    public Vector2 Size => new(MaxX - MinX, MaxZ - MinZ);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>True for a point on the surface's plane (within <paramref name="tolerance"/>) inside the rectangle.</summary>
    public bool Contains(Vector3 point, float tolerance = 0.005f) => MathF.Abs(point.Y - Height) <= tolerance && Contains(point.X, point.Z);

    /// <summary>Where a ray meets the surface from above, or null if it passes it.</summary>
    public Vector3? Hit(Vector3 origin, Vector3 direction)
    {
        if (MathF.Abs(direction.Y) < 1e-6f) return null;
        var t = (Height - origin.Y) / direction.Y;
        if (t <= 0 || origin.Y < Height) return null;
        var point = origin + direction * t;
        return Contains(point.X, point.Z) ? point : null;
    }
}
