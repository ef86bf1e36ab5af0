/*
 * Pixel checks on captured frames, shared by the window tests. The assertions name the position
 * and the colour found when they fail, while Brightness only returns a number for the caller to
 * compare.
 */
using Trundex.Desktop.Capture;

namespace Trundex.Desktop.Tests.Support;

public static class Pixels
{
    public static void AssertNear(CapturedFrame frame, int x, int y, (int R, int G, int B) expected, int tolerance = 6)
    {
        var (r, g, b, _) = frame.Pixel(x, y);
        Assert.True(Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance,
            $"Pixel ({x}, {y}) is ({r}, {g}, {b}), expected about ({expected.R}, {expected.G}, {expected.B}).");
    }

    public static void AssertReddish(CapturedFrame frame, int x, int y)
    {
        var (r, g, b, _) = frame.Pixel(x, y);
        // Both ratios are strict: (120, 60, 0) fails because 120 is not above 2 * 60.
        Assert.True(r > 100 && r > 2 * g && r > 2 * b, $"Pixel ({x}, {y}) is ({r}, {g}, {b}), not red.");
    }

    public static int Brightness(CapturedFrame frame, int x, int y)
    {
        var (r, g, b, _) = frame.Pixel(x, y);
        return r + g + b;
    }
}
