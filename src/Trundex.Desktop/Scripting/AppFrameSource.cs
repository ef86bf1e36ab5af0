using Trundex.App.Hosting;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.Desktop.Scripting;

/// <summary>
/// The frames of a desktop run: while a script plays, fixed 1/60 s frames with the script's input
/// (the window's own mouse and keys are ignored); afterwards real time and real input. With a
/// time limit the app quits cleanly once that much game time has passed.
/// </summary>
public sealed class AppFrameSource(Runtime runtime, ScriptPlayer? script, float? quitAfterSeconds) : IFrameSource
{
    private readonly InputFrame _scripted = new();

    public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
    {
        if (quitAfterSeconds is { } limit && runtime.Clock.Time >= limit)
        {
            runtime.App.Quit();
            delta = 0;
            input = realInput;
            return false;
        }
        if (script is { IsFinished: false })
        {
            delta = script.FillNextFrame(_scripted);
            input = _scripted;
            return true;
        }
        delta = realDelta;
        input = realInput;
        return true;
    }
}
