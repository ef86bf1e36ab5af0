using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Markers;

/// <summary>
/// The placement marker's meshes: a flat ring on the surface, an icon (a pin) for above it, and
/// four arrows round the vehicle that tell it can be moved. Made once and shared.
/// </summary>
public static class MarkerMeshes
{
    private static readonly Lazy<Mesh> RingMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddTorus(new Vector3(0, 0.004f, 0), Axis.Y, 0.16f, 0.012f, 48, 8);
        b.AddDisc(new Vector3(0, 0.003f, 0), Axis.Y, 0.025f, 24);
        return b.ToMesh("Marker Ring");
    });

    /// <summary>A pin one unit tall with its tip at the origin: the icon is sized by its distance from the camera.</summary>
    private static readonly Lazy<Mesh> PinMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0, 3.2f, 0), 1f, 20, 10);
        b.AddLathe(new[] { new Vector2(0, 0.4f), new Vector2(0.85f, 2.6f), new Vector2(0, 2.6f) }, Vector3.Zero, Axis.Y, 20);
        return b.ToMesh("Marker Pin");
    });

    private static readonly Lazy<Mesh> ArrowsMesh = new(() =>
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        {
            var turn = Matrix4x4.CreateRotationY(i * MathF.PI / 2);
            var arrow = new MeshBuilder();
            // An arrow head on the floor pointing outwards along +x, a little above the surface.
            arrow.AddFlatQuad(new Vector3(0.55f, 0.006f, 0.05f), new Vector3(0.68f, 0.006f, 0.05f), new Vector3(0.68f, 0.006f, -0.05f), new Vector3(0.55f, 0.006f, -0.05f));
            var tip = arrow.AddVertex(new Vector3(0.8f, 0.006f, 0), Axis.Y, Vector2.Zero);
            var left = arrow.AddVertex(new Vector3(0.68f, 0.006f, -0.11f), Axis.Y, Vector2.Zero);
            var right = arrow.AddVertex(new Vector3(0.68f, 0.006f, 0.11f), Axis.Y, Vector2.Zero);
            arrow.AddTriangle(left, right, tip);
            b.Append(arrow, turn);
        }
        return b.ToMesh("Placement Arrows");
    });

    public static Mesh Ring => RingMesh.Value;

    public static Mesh Pin => PinMesh.Value;

    public static Mesh Arrows => ArrowsMesh.Value;
}
