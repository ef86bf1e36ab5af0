using Trundex.Engine.Platform;

namespace Trundex.Desktop.Capture;

/// <summary>
/// The frames screenshots are read into, kept for the next one: a frame goes back once its worker
/// has turned it into a picture, and only frames of the window's current size are kept. Any thread
/// may give one back.
/// </summary>
public sealed class ReadbackFrames
{
    private const int Keep = 2;
    private readonly object _gate = new();
    private readonly Stack<ScreenFrame> _free = new();

    public ScreenFrame Take(int width, int height)
    {
        lock (_gate)
        {
            while (_free.TryPop(out var frame))
                if (frame.Width == width && frame.Height == height) return frame;
        }
        return new ScreenFrame(width, height);
    }

    public void Return(ScreenFrame frame)
    {
        lock (_gate)
            if (_free.Count < Keep) _free.Push(frame);
    }
}
