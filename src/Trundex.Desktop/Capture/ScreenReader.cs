using Raylib_cs;
using Trundex.Engine.Platform;

namespace Trundex.Desktop.Capture;

/// <summary>
/// Reads the frame being drawn back from the window into a frame of our own, as the GPU gives it
/// (BGRA, bottom row first, no flip, no conversion): the consumers turn it on their workers. Call it before the
/// frame is shown: afterwards the buffer holds nothing defined.
/// </summary>
public static class ScreenReader
{
    /// <summary>
    /// Fills <paramref name="frame"/> with the top-left part of the window of its size. Shapes still
    /// waiting in the draw batch are drawn first.
    /// </summary>
    /// <exception cref="InvalidOperationException">The frame is larger than the window.</exception>
    public static unsafe void Read(ScreenFrame frame, int screenWidth, int screenHeight)
    {
        if (frame.Width > screenWidth || frame.Height > screenHeight)
            throw new InvalidOperationException($"A {frame.Width} x {frame.Height} frame does not fit a {screenWidth} x {screenHeight} window.");
        Rlgl.DrawRenderBatchActive();
        // The GPU counts rows from the bottom: the top rows start at screenHeight - frame.Height.
        fixed (byte* pixels = frame.Pixels)
            GlPixels.ReadBgra(0, screenHeight - frame.Height, frame.Width, frame.Height, pixels);
    }

    /// <summary>Waits until the frame is drawn, so that a read-back after it costs only the copy.</summary>
    public static void WaitForDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        GlPixels.WaitForDrawing();
    }
}
