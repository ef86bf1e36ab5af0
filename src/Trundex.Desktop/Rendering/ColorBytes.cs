/*
 * Converts colours channel by channel, alpha included.
 */
using RaylibColor = Raylib_cs.Color;
using EngineColor = Trundex.Engine.Rendering.Color;

namespace Trundex.Desktop.Rendering;

/// <summary>Engine colours (fractions) as the drawing library's (bytes).</summary>
public static class ColorBytes
{
    /// <summary>
    /// Clamped after rounding, so 1.2 (306) gives 255 and -0.1 gives 0 instead of wrapping.
    /// </summary>
    public static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public static RaylibColor ToRaylib(this EngineColor c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));
}
