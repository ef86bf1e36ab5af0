using Trundex.Engine.Input;

namespace Trundex.Desktop.Window;

/// <summary>
/// Decides each frame of the desktop loop: how long it lasts and what input it gets. The real-time
/// source passes the window's own; a script gives fixed steps and scripted input.
/// </summary>
public interface IFrameSource
{
    /// <summary>The next frame's duration and input; false ends the loop.</summary>
    /// <param name="realDelta">Seconds since the previous frame began, by the clock.</param>
    /// <param name="realInput">What the mouse and keyboard did since the previous frame.</param>
    bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input);
}
