using System.Numerics;

namespace Trundex.Platform.Vehicles;

/// <summary>A solid box the vehicle stands on or runs into: a floor slab, a table, a wall. Full edge lengths.</summary>
public readonly record struct SurfaceBox(Vector3 Centre, Vector3 Size, Quaternion Rotation)
{
    public SurfaceBox(Vector3 centre, Vector3 size) : this(centre, size, Quaternion.Identity) { }

    /// <summary>A box whose top face is the rectangle from (minX, minZ) to (maxX, maxZ) at height <paramref name="top"/>, reaching down to <paramref name="bottom"/>.</summary>
    public static SurfaceBox FromTop(float minX, float minZ, float maxX, float maxZ, float top, float bottom) =>
        new(new Vector3((minX + maxX) / 2, (top + bottom) / 2, (minZ + maxZ) / 2), new Vector3(maxX - minX, top - bottom, maxZ - minZ));

    /// <summary>The same box seen through a frame change; a scale in the change resizes it (by its average if uneven).</summary>
    public SurfaceBox Transformed(in Matrix4x4 change)
    {
        Matrix4x4.Decompose(change, out var scale, out var rotation, out _);
        var uniform = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3;
        return new SurfaceBox(Vector3.Transform(Centre, change), Size * uniform, Quaternion.Normalize(rotation * Rotation));
    }

    /// <summary>Whether a point lies inside the box, deeper than <paramref name="margin"/> from every face.</summary>
    public bool Contains(Vector3 point, float margin = 0)
    {
        var local = Vector3.Transform(point - Centre, Quaternion.Conjugate(Rotation));
        var half = Size / 2 - new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }
}
