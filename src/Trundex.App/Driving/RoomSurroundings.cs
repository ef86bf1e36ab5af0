using Trundex.Content.Rooms;
using Trundex.Platform.Vehicles;

namespace Trundex.App.Driving;

/// <summary>
/// The room as solid boxes for the vehicle's physics, in the room's own space: the floor, the
/// furniture (table top included) and the walls standing just outside the floor, so that beyond
/// them there is nothing to stand on.
/// </summary>
public static class RoomSurroundings
{
    private const float Slab = 1f;

    public static IReadOnlyList<SurfaceBox> Boxes(RoomLayout layout)
    {
        var floor = layout.Floor;
        var boxes = new List<SurfaceBox>
        {
            SurfaceBox.FromTop(floor.MinX, floor.MinZ, floor.MaxX, floor.MaxZ, floor.Height, floor.Height - Slab),
        };
        foreach (var piece in layout.Furniture)
            boxes.Add(SurfaceBox.FromTop(piece.MinX, piece.MinZ, piece.MaxX, piece.MaxZ, piece.Height, floor.Height));
        var top = floor.Height + RoomLayout.Height;
        boxes.Add(SurfaceBox.FromTop(floor.MinX - Slab, floor.MinZ - Slab, floor.MinX, floor.MaxZ + Slab, top, floor.Height));
        boxes.Add(SurfaceBox.FromTop(floor.MaxX, floor.MinZ - Slab, floor.MaxX + Slab, floor.MaxZ + Slab, top, floor.Height));
        boxes.Add(SurfaceBox.FromTop(floor.MinX, floor.MinZ - Slab, floor.MaxX, floor.MinZ, top, floor.Height));
        boxes.Add(SurfaceBox.FromTop(floor.MinX, floor.MaxZ, floor.MaxX, floor.MaxZ + Slab, top, floor.Height));
        return boxes;
    }
}
