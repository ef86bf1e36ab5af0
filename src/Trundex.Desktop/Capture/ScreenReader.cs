using Raylib_cs;

namespace Trundex.Desktop.Capture;

/// <summary>Reads the frame being drawn back from the window.</summary>
public static class ScreenReader
{
    /// <summary>
    /// Copies what has been drawn so far. Call it before the frame is shown: afterwards the buffer
    /// holds nothing defined. Shapes still waiting in the draw batch are drawn first.
    /// </summary>
    public static unsafe CapturedFrame Read()
    {
        Rlgl.DrawRenderBatchActive();
        // The library reads the buffer bottom row first and flips it into top-down RGBA itself.
        var image = Raylib.LoadImageFromScreen();
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            throw new InvalidOperationException("The window gave no pixels back.");
        }
        return CapturedFrame.TakeFrom(image);
    }
}
