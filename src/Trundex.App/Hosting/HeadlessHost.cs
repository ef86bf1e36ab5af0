using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Platform;

namespace Trundex.App.Hosting;

/// <summary>
/// Runs the app without a window: the same runtime and scenes, input given as data, every frame
/// 1/60 s of game time (none while a video's next picture is still being decoded). Used for
/// automated checks, tests and benchmarks.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame _input = new();

    public HeadlessHost(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public float FrameSeconds { get; set; } = ScriptPlayer.FrameSeconds;

    /// <summary>What stands in for the window at the end of each frame (tests serve screen captures with it); none by default.</summary>
    public IFramePresenter? Presenter { get; set; }

    public bool QuitRequested => Runtime.App.QuitRequested;

    /// <summary>
    /// Runs one frame with the given input (none by default). While platform work that the frame
    /// shows is still being prepared (a video's next picture), the frame lasts no game time.
    /// </summary>
    public void Step(InputFrame? input = null)
    {
        var held = Runtime.Services.Get<PlatformPreparations>().IsWaiting;
        if (held) Thread.Sleep(1);
        Runtime.Frame(held ? 0 : FrameSeconds, input ?? Empty(), Presenter);
    }

    /// <summary>Runs the script's next frame; while the script holds for a background load, waits a moment first.</summary>
    public void Step(ScriptPlayer script)
    {
        var seconds = script.FillNextFrame(_input);
        if (seconds == 0) Thread.Sleep(1); // a scene is being prepared on a worker
        Runtime.Frame(seconds, _input, Presenter);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++) Step();
    }

    /// <summary>Plays a script to its end, then runs on until <paramref name="quitAfterSeconds"/> of game time, if given.</summary>
    public void Run(ScriptPlayer? script, float? quitAfterSeconds)
    {
        while (!QuitRequested)
        {
            if (quitAfterSeconds is { } limit && Runtime.Clock.Time >= limit) { Runtime.App.Quit(); break; }
            if (script is not null)
            {
                if (script.IsFinished && quitAfterSeconds is null) break;
                Step(script);
            }
            else if (quitAfterSeconds is null) break;
            else
            {
                if (Runtime.Scenes.IsLoadingInBackground) Thread.Sleep(1);
                Step();
            }
        }
        Runtime.Settings.Save();
    }

    private InputFrame Empty()
    {
        _input.Clear();
        return _input;
    }
}
