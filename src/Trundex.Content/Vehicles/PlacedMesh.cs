using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Vehicles;

/// <summary>A mesh given about its own pivot, and where that pivot sits in the vehicle.</summary>
public sealed record PlacedMesh(Mesh Mesh, Vector3 Position);
