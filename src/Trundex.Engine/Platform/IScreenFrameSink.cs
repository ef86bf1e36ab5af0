namespace Trundex.Engine.Platform;

/// <summary>
/// Takes finished frames from the host as they are shown (the screen recorder). At the end of every
/// frame drawn in a window the host asks for a frame to read into; it reads the screen, UI included,
/// and hands the frame back. Main thread.
/// </summary>
public interface IScreenFrameSink
{
    /// <summary>The frame to read this one into, or null when none is wanted (no picture due, or none free).</summary>
    /// <param name="screenWidth">The window's width in pixels; the frame may be smaller (even sizes).</param>
    ScreenFrame? FrameToRead(int screenWidth, int screenHeight);

    /// <summary>The frame given by <see cref="FrameToRead"/> now holds the screen's pixels (its top-left part when it is smaller).</summary>
    void FrameRead(ScreenFrame frame);

    /// <summary>The host cannot read the screen back (there is no window); called once per frame while the sink is attached.</summary>
    void CannotRead(string reason);
}
