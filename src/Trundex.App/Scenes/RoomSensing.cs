using System.Numerics;
using Trundex.Content.Rooms;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes;

/// <summary>
/// The furnished room as the simulated camera senses it: the floor and the table top to be found,
/// the sofa, shelf and plant that block the view, the window, and the room's lights. The room's
/// root may be moved but not turned or scaled.
/// </summary>
public static class RoomSensing
{
    public static SimulatedRoom ForTracker(Room room)
    {
        var layout = room.Layout;
        var origin = room.Root.Transform.Position;
        var sensed = new SimulatedRoom(origin + new Vector3(-RoomLayout.Width / 2, 0, -RoomLayout.Depth / 2), origin + new Vector3(RoomLayout.Width / 2, RoomLayout.Height, RoomLayout.Depth / 2))
        {
            WallAlbedo = 0.72f,
            Ambient = 0.2f,
            Window = (origin + layout.Window.Min - new Vector3(0.01f, 0, 0), origin + layout.Window.Max + new Vector3(0.01f, 0, 0)),
            Filmed = room.Root.Transform,
        };
        sensed.Surfaces.Add(Surface("Floor", layout.Floor, origin, 0.45f));
        sensed.Surfaces.Add(Surface("Table", layout.TableTop, origin, 0.5f));
        foreach (var (piece, albedo) in new[] { (layout.Sofa, 0.4f), (layout.Shelf, 0.45f), (layout.Plant, 0.35f) })
            sensed.Solids.Add(new RoomSolid(origin + new Vector3(piece.MinX, 0, piece.MinZ), origin + new Vector3(piece.MaxX, piece.Height, piece.MaxZ), albedo));
        sensed.Lights.Add(room.Lamp);
        sensed.Lights.Add(room.Daylight);
        return sensed;
    }

    private static TrackableSurface Surface(string name, SurfaceRect r, Vector3 origin, float albedo) =>
        new(name, origin.X + r.MinX, origin.Z + r.MinZ, origin.X + r.MaxX, origin.Z + r.MaxZ, origin.Y + r.Height, albedo);
}
