/*
 * Gives the UI tests one rectangle check that forgives float rounding and prints both rectangles
 * whole on failure.
 */
namespace Trundex.Engine.Tests.Ui;

internal static class UiAssert
{
    /// <summary>Rectangles equal to within a hundredth of a unit.</summary>
    public static void Rect(Trundex.Engine.Rendering.Rect expected, Trundex.Engine.Rendering.Rect actual)
    {
        // A NaN in any field makes its comparison false, so such a rectangle fails.
        var close = Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f;
        Assert.True(close, $"Expected {expected}, got {actual}.");
    }
}
