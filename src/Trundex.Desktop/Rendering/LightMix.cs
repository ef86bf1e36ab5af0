namespace Trundex.Desktop.Rendering;

/// <summary>How many lights of each kind a view has; the lighting shader is compiled for one such mix.</summary>
public readonly record struct LightMix(int Directional, int Point, int Spot)
{
    public int Count => Directional + Point + Spot;

    /// <summary>True when a variant for this mix can draw the other one, its spare places filled with dark lights.</summary>
    public bool Covers(LightMix other) => Directional >= other.Directional && Point >= other.Point && Spot >= other.Spot;

    public override string ToString() => $"{Directional} directional, {Point} point, {Spot} spot";
}
