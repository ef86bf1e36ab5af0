using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Platform;
using Trundex.Engine.Timing;
using Trundex.Engine.Ui;
using Trundex.Platform.Recording;

namespace Trundex.App.Hosting;

/// <summary>
/// Plays a script frame by frame: before each frame it fills that frame's input. While it plays,
/// every frame lasts exactly <see cref="FrameSeconds"/> (or no time while the app waits for a
/// background load), so a run is the same on any machine. Only the step being played is held, with
/// the number of its frames played so far, so a step costs the same memory however long it lasts.
/// LeftControl held while the first finger is down adds the second finger at its mirror image
/// about the window's centre, as the window's own input does.
/// </summary>
public sealed class ScriptPlayer
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Script _script;
    private readonly Runtime _runtime;
    private readonly DataFolder _dataFolder;
    private readonly ScreenRecorder? _recorder;
    private int _next;
    private ScriptStep? _playing;
    private long _frameOfStep;
    private long _framesOfStep;
    private Vector2 _target; // where a named tap lands, found when the step begins
    private Vector2 _pointer;
    private readonly LocalTime? _localTime;
    private readonly SecondFingerTracker _secondFinger = new();
    private bool _firstFingerDown;
    private bool _secondFingerKeyHeld;

    /// <param name="dataFolder">Where the script's screenshots go; a path that leaves it is refused.</param>
    /// <param name="recorder">The recorder of the script's record steps; by default the runtime's.</param>
    public ScriptPlayer(Script script, Runtime runtime, DataFolder dataFolder, ScreenRecorder? recorder = null)
    {
        _script = script;
        _runtime = runtime;
        _dataFolder = dataFolder;
        _recorder = recorder ?? runtime.Services.Find<ScreenRecorder>();
        foreach (var error in script.Errors) runtime.Log.Error(error);
        _localTime = runtime.Services.Find<LocalTime>();
        if (!IsFinished) _localTime?.FollowGameClock(runtime.Clock);
    }

    public bool IsFinished => _playing is null && _next >= _script.Steps.Count;

    /// <summary>
    /// Fills the input of the frame about to run and returns how long that frame lasts; steps that
    /// take no frame run at once. While the app waits for something that takes real time the script
    /// holds: the frame gets no input and lasts no game time, so the script meets the result at the
    /// same game time however long the machine takes.
    /// </summary>
    public float FillNextFrame(InputFrame frame)
    {
        frame.Clear();
        if (_runtime.Scenes.IsLoadingInBackground) return 0;
        if (_runtime.Services.Get<PlatformPreparations>().IsWaiting) return 0; // a video still opening, or its next picture still decoding

        while (_playing is null && _next < _script.Steps.Count) Begin(_script.Steps[_next++]);
        if (_playing is { } step)
        {
            Play(step, _frameOfStep, frame);
            if (++_frameOfStep >= _framesOfStep) _playing = null;
        }
        AddSecondFinger(frame);
        if (IsFinished) _localTime?.FollowWallClock();
        return FrameSeconds;
    }

    /// <summary>Runs a step that takes no frame, or makes it the one being played.</summary>
    private void Begin(ScriptStep step)
    {
        long frames;
        switch (step.Kind)
        {
            case ScriptStepKind.Wait: frames = FramesFor(step.Seconds); break;
            case ScriptStepKind.Frames: frames = step.Frames; break;
            case ScriptStepKind.Tap: _target = step.Point; frames = 2; break;
            case ScriptStepKind.TapNamed:
                var centre = NamedElementCentre(step.Text);
                if (centre is null)
                {
                    _runtime.Log.Error($"Script line {step.Line}: there is no active UI element named \"{step.Text}\".");
                    return;
                }
                _target = centre.Value;
                frames = 2;
                break;
            case ScriptStepKind.Drag: frames = 1 + Math.Clamp(FramesFor(step.Seconds), 1, long.MaxValue - 1); break; // the press, then the moves
            case ScriptStepKind.Key: frames = 2; break;
            case ScriptStepKind.Press or ScriptStepKind.Move or ScriptStepKind.Release
                or ScriptStepKind.KeyDown or ScriptStepKind.KeyUp or ScriptStepKind.Quit: frames = 1; break;
            case ScriptStepKind.Screenshot: Screenshot(step); return;
            case ScriptStepKind.RecordStart or ScriptStepKind.RecordStop: Record(step); return;
            case ScriptStepKind.Log: _runtime.Log.Info(step.Text); return;
            default: return;
        }
        if (frames <= 0) return;
        _playing = step;
        _frameOfStep = 0;
        _framesOfStep = frames;
    }

    /// <summary>Frames of 1/60 s closest to the duration; a duration too long to count is as long as can be.</summary>
    private static long FramesFor(float seconds)
    {
        var frames = Math.Round((double)seconds / FrameSeconds);
        return frames >= long.MaxValue ? long.MaxValue : (long)frames;
    }

    /// <summary>The input of frame <paramref name="index"/> (from 0) of the step.</summary>
    private void Play(ScriptStep step, long index, InputFrame f)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Tap or ScriptStepKind.TapNamed:
                if (index == 0) PointerTo(f, _target).Add(InputEvent.Down(_target));
                else f.Add(InputEvent.Up(_target));
                break;
            case ScriptStepKind.Press: PointerTo(f, step.Point).Add(InputEvent.Down(step.Point)); break;
            case ScriptStepKind.Move: PointerTo(f, step.Point); break;
            case ScriptStepKind.Release: PointerTo(f, step.Point).Add(InputEvent.Up(step.Point)); break;
            case ScriptStepKind.Drag:
                if (index == 0)
                {
                    PointerTo(f, step.Point).Add(InputEvent.Down(step.Point));
                    break;
                }
                var moves = _framesOfStep - 1;
                var p = Vector2.Lerp(step.Point, step.To, (float)((double)index / moves));
                PointerTo(f, p);
                if (index == moves) f.Add(InputEvent.Up(p));
                break;
            case ScriptStepKind.Key:
                f.Add(index == 0 ? InputEvent.Pressed(step.Key) : InputEvent.Released(step.Key));
                break;
            case ScriptStepKind.KeyDown: f.Add(InputEvent.Pressed(step.Key)); break;
            case ScriptStepKind.KeyUp: f.Add(InputEvent.Released(step.Key)); break;
            case ScriptStepKind.Quit: _runtime.App.Quit(); break;
        }
    }

    private void Screenshot(ScriptStep step)
    {
        if (!_dataFolder.TryResolveWritable(step.Text, out var path, out var refusal))
        {
            _runtime.Log.Error($"Script line {step.Line}: the screenshot \"{Script.Printable(step.Text)}\" is refused: {refusal}.");
            return;
        }
        _runtime.Capture.Request(path, error =>
        {
            if (error is null) _runtime.Log.Info($"Screenshot written to {path}");
            else _runtime.Log.Error($"Script line {step.Line}: the screenshot {path} failed: {error}");
        });
    }

    /// <summary>LeftControl held with the first finger down makes the second finger, as in the window.</summary>
    private void AddSecondFinger(InputFrame frame)
    {
        foreach (var e in frame.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown when e.Pointer == 0: _firstFingerDown = true; break;
                case InputEventKind.PointerUp when e.Pointer == 0: _firstFingerDown = false; break;
                case InputEventKind.KeyDown when e.Key == KeyCode.LeftControl: _secondFingerKeyHeld = true; break;
                case InputEventKind.KeyUp when e.Key == KeyCode.LeftControl: _secondFingerKeyHeld = false; break;
            }
        }
        var centre = new Vector2(_runtime.Screen.Width, _runtime.Screen.Height) / 2;
        _secondFinger.Collect(_pointer, _firstFingerDown, _secondFingerKeyHeld, centre, frame);
    }

    private void Record(ScriptStep step)
    {
        if (_recorder is null)
        {
            _runtime.Log.Error($"Script line {step.Line}: this app has no screen recorder.");
            return;
        }
        if (step.Kind == ScriptStepKind.RecordStop) _recorder.Stop();
        else _recorder.Start(step.Text.Length == 0 ? null : step.Text);
    }

    private InputFrame PointerTo(InputFrame frame, Vector2 point)
    {
        if (point != _pointer) frame.Add(InputEvent.Move(point));
        _pointer = point;
        return frame;
    }

    private Vector2? NamedElementCentre(string name)
    {
        var rect = _runtime.EventSystem.FindUiObject(name)?.GetComponent<RectTransform>();
        return rect?.ScreenRect.Center;
    }
}
