using Trundex.Engine.Rendering;

namespace Trundex.Content.Studio;

/// <summary>The showroom's meshes: a low podium whose top is at y = 0, and a backdrop curving from the floor up into a wall.</summary>
public sealed class StudioMeshes
{
    /// <summary>The podium's top, with texture coordinates in tiles of <see cref="StudioMeshGenerator.TopTile"/> metres.</summary>
    public required Mesh PodiumTop { get; init; }

    public required Mesh PodiumSide { get; init; }

    /// <summary>A thin band of light around the podium's foot.</summary>
    public required Mesh PodiumGlow { get; init; }

    /// <summary>The floor (at the podium's foot) sweeping up into the back wall, shaded darker low down.</summary>
    public required Mesh Backdrop { get; init; }

    /// <summary>A flat square two units across just above y = 0, for a round soft spot texture; scale it to size.</summary>
    public required Mesh Spot { get; init; }

    public IEnumerable<Mesh> AllMeshes() => new[] { PodiumTop, PodiumSide, PodiumGlow, Backdrop, Spot };
}
