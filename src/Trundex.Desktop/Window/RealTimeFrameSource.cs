using Trundex.Engine.Input;

namespace Trundex.Desktop.Window;

/// <summary>Frames as the user lives them: the clock's time and the window's mouse and keys.</summary>
public sealed class RealTimeFrameSource : IFrameSource
{
    public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
    {
        delta = realDelta;
        input = realInput;
        return true;
    }
}
