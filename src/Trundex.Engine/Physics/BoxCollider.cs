using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Engine.Physics;

/// <summary>
/// A box in the object's own space that rays hit (a press on the screen finds the object under it).
/// A size of 0 along one axis makes a flat rectangle, as for a picture or a video surface.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The distance along the world ray to where it enters the box, or null when it misses (or the box is not running).</summary>
    public float? Raycast(Vector3 origin, Vector3 direction)
    {
        if (!IsRunning) return null;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return null;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var half = Vector3.Abs(Size) / 2;
        var min = Center - half;
        var max = Center + half;
        var enter = 0f;
        var leave = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var (oa, da, lo, hi) = (o[axis], d[axis], min[axis], max[axis]);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return null;
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return null;
        }
        // The local parameter is the world one: the ray's direction was carried over, not normalised.
        return enter * direction.Length();
    }

    /// <summary>Whether the ray from the main camera through a window pixel hits the box.</summary>
    public bool IsUnder(Vector2 screenPoint)
    {
        var camera = Runtime.MainCamera;
        if (camera is null || Runtime.Screen.Width <= 0 || Runtime.Screen.Height <= 0) return false;
        var (origin, direction) = camera.ScreenRay(screenPoint, Runtime.Screen.Width, Runtime.Screen.Height);
        return Raycast(origin, direction) is not null;
    }
}
