using System.Numerics;

namespace Trundex.Engine.Core;

/// <summary>The world's unit axes: +X is right, +Y is up, and an object's forward is -Z.</summary>
public static class Axis
{
    public static readonly Vector3 X = new(1, 0, 0);
    public static readonly Vector3 Y = new(0, 1, 0);
    public static readonly Vector3 Z = new(0, 0, 1);
}
