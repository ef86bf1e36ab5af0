using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Geometry;

/// <summary>The engine's primitive shapes, one unit across and centred on the origin.</summary>
public static class Primitives
{
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("Cube");
    }

    /// <summary>A cylinder standing on the y axis: one unit high and one unit across.</summary>
    public static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, -0.5f, 0), Axis.Y, 0.5f, 1f, 32);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A flat square in the x-z plane facing +y, its texture upright when seen from above with -z away.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        b.AddFlatQuad(new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, -0.5f));
        return b.ToMesh("Plane");
    }
}
