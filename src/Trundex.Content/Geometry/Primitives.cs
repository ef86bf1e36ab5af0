using System.Numerics;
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
}
