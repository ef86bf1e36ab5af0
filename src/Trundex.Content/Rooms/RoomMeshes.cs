using Trundex.Engine.Rendering;

namespace Trundex.Content.Rooms;

/// <summary>The room's generated meshes, in the room's own space; see <see cref="RoomLayout"/> for its measurements.</summary>
public sealed class RoomMeshes
{
    public required RoomLayout Layout { get; init; }

    /// <summary>The floor, with texture coordinates for wooden boards 1.2 m square.</summary>
    public required Mesh Floor { get; init; }

    /// <summary>Walls, ceiling, skirting and the window frame, in vertex colours.</summary>
    public required Mesh Walls { get; init; }

    public required Mesh WindowGlass { get; init; }

    /// <summary>The view outside the window: a big quad behind it for the outdoor picture.</summary>
    public required Mesh WindowView { get; init; }

    public required Mesh CeilingLamp { get; init; }

    public required Mesh Table { get; init; }

    public required Mesh Sofa { get; init; }

    public required Mesh Rug { get; init; }

    public required Mesh Shelf { get; init; }

    public required Mesh Plant { get; init; }

    /// <summary>The canvas of the framed picture over the sofa; its frame belongs to the walls.</summary>
    public required Mesh Painting { get; init; }

    /// <summary>The framed print on the wall opposite the painting.</summary>
    public required Mesh Print { get; init; }

    public IEnumerable<Mesh> AllMeshes() => new[] { Floor, Walls, WindowGlass, WindowView, CeilingLamp, Table, Sofa, Rug, Shelf, Plant, Painting, Print };
}
