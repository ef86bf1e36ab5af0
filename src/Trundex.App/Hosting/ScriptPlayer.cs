using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Platform;
using Trundex.Engine.Ui;

namespace Trundex.App.Hosting;

/// <summary>
/// Plays a script frame by frame: before each frame it fills that frame's input. While it plays,
/// every frame lasts exactly <see cref="FrameSeconds"/> (or no time while a scene loads in the
/// background), so a run is the same on any machine.
/// </summary>
public sealed class ScriptPlayer
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Script _script;
    private readonly Runtime _runtime;
    private readonly Func<string, string> _resolvePath;
    private readonly Queue<Action<InputFrame>> _frames = new();
    private int _next;
    private Vector2 _pointer;

    /// <param name="resolvePath">Turns a screenshot file name of the script into a full path.</param>
    public ScriptPlayer(Script script, Runtime runtime, Func<string, string> resolvePath)
    {
        _script = script;
        _runtime = runtime;
        _resolvePath = resolvePath;
        foreach (var error in script.Errors) runtime.Log.Error(error);
    }

    public bool IsFinished => _frames.Count == 0 && _next >= _script.Steps.Count;

    /// <summary>
    /// Fills the input of the frame about to run and returns how long that frame lasts; steps that
    /// take no frame run at once. While a scene loads in the background the script holds: the frame
    /// gets no input and lasts no game time, so the script meets the loaded scene at the same game
    /// time however long the machine takes to prepare it.
    /// </summary>
    public float FillNextFrame(InputFrame frame)
    {
        frame.Clear();
        if (_runtime.Scenes.IsLoadingInBackground) return 0;
        if (PlatformPreparations.Of(_runtime).IsWaiting) return 0; // a video still opening, or its next picture still decoding
        while (_frames.Count == 0 && _next < _script.Steps.Count) Expand(_script.Steps[_next++]);
        if (_frames.Count > 0) _frames.Dequeue()(frame);
        return FrameSeconds;
    }

    private void Expand(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Wait: Idle((int)MathF.Round(step.Seconds / FrameSeconds)); break;
            case ScriptStepKind.Frames: Idle(step.Frames); break;
            case ScriptStepKind.Tap: Tap(step.Point); break;
            case ScriptStepKind.TapNamed:
                var target = NamedElementCentre(step.Text);
                if (target is null) _runtime.Log.Error($"Script line {step.Line}: there is no active UI element named \"{step.Text}\".");
                else Tap(target.Value);
                break;
            case ScriptStepKind.Press: _frames.Enqueue(f => PointerTo(f, step.Point).Add(InputEvent.Down(step.Point))); break;
            case ScriptStepKind.Move: _frames.Enqueue(f => PointerTo(f, step.Point)); break;
            case ScriptStepKind.Release: _frames.Enqueue(f => PointerTo(f, step.Point).Add(InputEvent.Up(step.Point))); break;
            case ScriptStepKind.Drag: Drag(step.Point, step.To, step.Seconds); break;
            case ScriptStepKind.Key:
                _frames.Enqueue(f => f.Add(InputEvent.Pressed(step.Key)));
                _frames.Enqueue(f => f.Add(InputEvent.Released(step.Key)));
                break;
            case ScriptStepKind.KeyDown: _frames.Enqueue(f => f.Add(InputEvent.Pressed(step.Key))); break;
            case ScriptStepKind.KeyUp: _frames.Enqueue(f => f.Add(InputEvent.Released(step.Key))); break;
            case ScriptStepKind.Screenshot:
                var path = _resolvePath(step.Text);
                _runtime.Capture.Request(path, error =>
                {
                    if (error is null) _runtime.Log.Info($"Screenshot written to {path}");
                    else _runtime.Log.Error($"Script line {step.Line}: the screenshot {path} failed: {error}");
                });
                break;
            case ScriptStepKind.Log: _runtime.Log.Info(step.Text); break;
            case ScriptStepKind.Quit: _frames.Enqueue(_ => _runtime.App.Quit()); break;
        }
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++) _frames.Enqueue(static _ => { });
    }

    private void Tap(Vector2 point)
    {
        _frames.Enqueue(f => PointerTo(f, point).Add(InputEvent.Down(point)));
        _frames.Enqueue(f => f.Add(InputEvent.Up(point)));
    }

    private void Drag(Vector2 from, Vector2 to, float seconds)
    {
        var steps = Math.Max(1, (int)MathF.Round(seconds / FrameSeconds));
        _frames.Enqueue(f => PointerTo(f, from).Add(InputEvent.Down(from)));
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            var last = i == steps;
            _frames.Enqueue(f =>
            {
                PointerTo(f, p);
                if (last) f.Add(InputEvent.Up(p));
            });
        }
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
