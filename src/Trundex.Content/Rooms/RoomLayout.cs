using System.Numerics;

namespace Trundex.Content.Rooms;

/// <summary>
/// The furnished room's measurements, in the room's own space (its floor at y = 0, centred on x
/// and z): the surfaces a tracker may find, the pieces of furniture that stand on the floor, and
/// where the lights are.
/// </summary>
public sealed class RoomLayout
{
    public const float Width = 5f;
    public const float Depth = 4f;
    public const float Height = 2.6f;

    public static RoomLayout Standard { get; } = new();

    private RoomLayout()
    {
        Furniture = new[] { TableTop, Sofa, Shelf, Plant };
    }

    public SurfaceRect Floor { get; } = new(-Width / 2, -Depth / 2, Width / 2, Depth / 2, 0);

    /// <summary>The low table's top, 1.1 m by 0.6 m, 0.45 m above the floor.</summary>
    public SurfaceRect TableTop { get; } = new(-0.35f, -0.35f, 0.75f, 0.25f, 0.45f);

    public Vector3 TableTopCentre => TableTop.Centre;

    public SurfaceRect Sofa { get; } = new(-1.1f, -2f, 1.1f, -1.12f, 0.86f);

    public SurfaceRect Shelf { get; } = new(2.16f, -0.9f, 2.5f, 0.3f, 1.8f);

    public SurfaceRect Plant { get; } = new(-2.45f, -1.95f, -1.95f, -1.45f, 1.35f);

    /// <summary>Footprints on the floor of what stands on it (table, sofa, shelf, plant), at their top heights.</summary>
    public IReadOnlyList<SurfaceRect> Furniture { get; }

    /// <summary>The window in the left wall (x = -Width/2): its lower and upper corners on that wall.</summary>
    public (Vector3 Min, Vector3 Max) Window { get; } = (new Vector3(-Width / 2, 0.85f, -0.9f), new Vector3(-Width / 2, 2.15f, 0.7f));

    public Vector3 CeilingLamp { get; } = new(0.2f, Height - 0.08f, 0f);

    /// <summary>Every level surface a placement may land on.</summary>
    public IEnumerable<SurfaceRect> Surfaces
    {
        get
        {
            yield return TableTop;
            yield return Floor;
        }
    }
}
