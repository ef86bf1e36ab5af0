using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>
/// One door, its meshes given about its hinge: the painted skin, its window and its unpainted
/// bits (handle, inner panel, window seal). <see cref="OpenDegrees"/> is the turn about the
/// hinge's up axis that opens it (negative on the left side, where it swings out towards -X).
/// </summary>
public sealed record DoorMeshes(string Name, Vector3 Hinge, float OpenDegrees, Mesh Skin, Mesh Glass, Mesh Trim);
