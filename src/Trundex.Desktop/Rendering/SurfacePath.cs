namespace Trundex.Desktop.Rendering;

/// <summary>Which program of the lighting shader draws a surface: lit by the view's lights, unlit, or the scan.</summary>
public enum SurfacePath
{
    Lit,
    Unlit,
    Scan,
}
