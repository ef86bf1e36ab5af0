using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>Small helpers for laying body parts: bent along with the body, mirrored to the left side.</summary>
internal static class PartShaping
{
    public static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>Builds a part in its own builder, bends it, and adds it to the target.</summary>
    public static void AddBent(MeshBuilder target, Color color, Func<Vector3, Vector3> bend, Action<MeshBuilder> make)
    {
        var part = new MeshBuilder { Color = color };
        make(part);
        part.Deform(bend);
        target.Append(part);
    }

    /// <summary>As <see cref="AddBent"/> for a right-side part, then its mirror image on the left.</summary>
    public static void AddBentPair(MeshBuilder target, Color color, Func<Vector3, Vector3> bend, Action<MeshBuilder> makeRight)
    {
        var right = new MeshBuilder { Color = color };
        makeRight(right);
        var left = new MeshBuilder();
        left.Append(right, MirrorX);
        right.Deform(bend);
        left.Deform(bend);
        target.Append(right);
        target.Append(left);
    }

    public static Vector3 Centre(MeshBuilder part)
    {
        var (min, max) = part.Bounds();
        return (min + max) / 2;
    }

    /// <summary>A copy moved so that <paramref name="pivot"/> becomes its origin, optionally mirrored first.</summary>
    public static MeshBuilder AroundPivot(MeshBuilder part, Vector3 pivot, bool mirror = false)
    {
        var moved = new MeshBuilder();
        var transform = mirror ? MirrorX * Matrix4x4.CreateTranslation(new Vector3(pivot.X, -pivot.Y, -pivot.Z)) : Matrix4x4.CreateTranslation(-pivot);
        moved.Append(part, transform);
        return moved;
    }
}
