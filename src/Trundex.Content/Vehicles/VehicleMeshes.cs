using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>
/// Everything generated for one vehicle, ready to be put into scene objects: body meshes, the
/// doors, wheels, lamps and mirrors about their pivots, the contact shadow and the views.
/// Meshes are shared by every model built from them.
/// </summary>
public sealed class VehicleMeshes
{
    public required VehicleSpec Spec { get; init; }

    /// <summary>The painted shell (drawn with the paint material).</summary>
    public required Mesh Body { get; init; }

    /// <summary>Unpainted parts of the body in their own vertex colours: plastics, grille, plates, wheel wells.</summary>
    public required Mesh BodyTrim { get; init; }

    public required Mesh Glass { get; init; }

    public required Mesh Interior { get; init; }

    public required IReadOnlyList<DoorMeshes> Doors { get; init; }

    public required Mesh TyreLeft { get; init; }

    public required Mesh TyreRight { get; init; }

    public required Mesh RimLeft { get; init; }

    public required Mesh RimRight { get; init; }

    public required PlacedMesh HeadlampLeft { get; init; }

    public required PlacedMesh HeadlampRight { get; init; }

    public required PlacedMesh BrakeLampLeft { get; init; }

    public required PlacedMesh BrakeLampRight { get; init; }

    public required PlacedMesh MirrorLeft { get; init; }

    public required PlacedMesh MirrorRight { get; init; }

    /// <summary>A flat quad just above the ground under the body, for a soft shadow texture.</summary>
    public required Mesh Shadow { get; init; }

    public required IReadOnlyList<ViewAnchor> Views { get; init; }

    /// <summary>Every mesh of the vehicle, for checks and uploads.</summary>
    public IEnumerable<Mesh> AllMeshes()
    {
        yield return Body;
        yield return BodyTrim;
        yield return Glass;
        yield return Interior;
        foreach (var door in Doors) { yield return door.Skin; yield return door.Glass; yield return door.Trim; }
        yield return TyreLeft;
        yield return TyreRight;
        yield return RimLeft;
        yield return RimRight;
        yield return HeadlampLeft.Mesh;
        yield return HeadlampRight.Mesh;
        yield return BrakeLampLeft.Mesh;
        yield return BrakeLampRight.Mesh;
        yield return MirrorLeft.Mesh;
        yield return MirrorRight.Mesh;
        yield return Shadow;
    }
}
