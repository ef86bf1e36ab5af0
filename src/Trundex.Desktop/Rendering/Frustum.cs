using System.Numerics;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The six planes bounding what a camera sees, taken from its view-projection matrix (clip depth
/// -w..w). A box is outside when it lies wholly behind one plane; a box near a corner may be kept
/// although unseen, never the other way round.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <param name="viewProjection">World to clip space, in System.Numerics' row-vector order (view * projection).</param>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>Whether any part of the box of the given centre and half size (in world space) may be seen.</summary>
    public bool MaySee(Vector3 centre, Vector3 halfSize) =>
        !Outside(_left, centre, halfSize) && !Outside(_right, centre, halfSize) && !Outside(_bottom, centre, halfSize)
        && !Outside(_top, centre, halfSize) && !Outside(_near, centre, halfSize) && !Outside(_far, centre, halfSize);

    private static bool Outside(Vector4 plane, Vector3 centre, Vector3 halfSize)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        // The box corner farthest along the plane's normal: if even that is behind, all of it is.
        return Vector3.Dot(normal, centre) + Vector3.Dot(Vector3.Abs(normal), halfSize) + plane.W < 0;
    }

    /// <summary>The world-space box around a local box carried by a transform (centre and half size).</summary>
    public static (Vector3 Centre, Vector3 HalfSize) WorldBox(Vector3 localMin, Vector3 localMax, Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform((localMin + localMax) * 0.5f, localToWorld);
        var half = (localMax - localMin) * 0.5f;
        var m = localToWorld;
        var world = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (centre, world);
    }
}
