namespace Trundex.Desktop.Rendering;

/// <summary>How many lights of each kind a view has; the lighting shader is compiled for one such mix.</summary>
public readonly record struct LightMix(int Directional, int Point, int Spot)
{
    public int Count => Directional + Point + Spot;
}
