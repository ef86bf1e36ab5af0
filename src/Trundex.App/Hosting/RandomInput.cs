using System.Numerics;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Input;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Hosting;

/// <summary>
/// Random taps, drags and key presses (Escape among them) for robustness runs. Two taps in three
/// aim at a button on screen — a UI button or one drawn by the immediate-mode UI in the last
/// frame — so that a run reaches deep into the UI. The same seed gives the same actions against
/// the same app.
/// </summary>
public sealed class RandomInput(int seed)
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.A, KeyCode.W, KeyCode.S, KeyCode.D, KeyCode.Backspace, KeyCode.F1,
    };

    private readonly Random _random = new(seed);
    private readonly List<Vector2> _buttons = new();
    private readonly InputFrame _frame = new();

    public int Seed { get; } = seed;

    /// <summary>The frames of one random action; each frame's input is valid until the next is asked for.</summary>
    public IEnumerable<InputFrame> NextAction(Runtime runtime)
    {
        var screen = new Vector2(runtime.Screen.Width, runtime.Screen.Height);
        switch (_random.Next(10))
        {
            case <= 4:
                var p = Target(runtime, screen);
                yield return Frame(InputEvent.Move(p), InputEvent.Down(p));
                for (var i = _random.Next(3); i > 0; i--) yield return Frame();
                yield return Frame(InputEvent.Up(p));
                break;
            case <= 6:
                var from = Target(runtime, screen);
                var to = RandomPoint(screen);
                var steps = 1 + _random.Next(20);
                yield return Frame(InputEvent.Move(from), InputEvent.Down(from));
                for (var i = 1; i <= steps; i++) yield return Frame(InputEvent.Move(Vector2.Lerp(from, to, i / (float)steps)));
                yield return Frame(_random.Next(8) == 0 ? InputEvent.Cancel() : InputEvent.Up(to));
                break;
            case <= 8:
                var key = Keys[_random.Next(Keys.Length)];
                yield return Frame(InputEvent.Pressed(key));
                if (_random.Next(4) == 0) yield return Frame();
                yield return Frame(InputEvent.Released(key));
                break;
            default:
                for (var i = 1 + _random.Next(30); i > 0; i--) yield return Frame();
                break;
        }
    }

    private Vector2 RandomPoint(Vector2 screen) => new(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);

    private Vector2 Target(Runtime runtime, Vector2 screen) =>
        _random.Next(3) > 0 && ButtonCentre(runtime) is { } centre ? centre : RandomPoint(screen);

    private InputFrame Frame(params InputEvent[] events)
    {
        _frame.Clear();
        foreach (var e in events) _frame.Add(e);
        return _frame;
    }

    /// <summary>
    /// Where the runs start: the first in the menu, each later one in the next scene of the build
    /// list after the opening and its follower (the menu comes first there), round and round, so
    /// that every scene gets runs of its own.
    /// </summary>
    public static string StartScene(BuildList scenes, int run)
    {
        if (run <= 1 || scenes.Count <= 2) return SceneNames.Menu;
        return scenes[2 + (run - 1) % (scenes.Count - 2)].Name;
    }

    /// <summary>The most actions of one run, so that a long run leaves actions for the runs of the other scenes.</summary>
    public static int RunLength(BuildList scenes, int actions) => Math.Max(200, actions / Math.Max(1, scenes.Count - 2));

    private Vector2? ButtonCentre(Runtime runtime)
    {
        _buttons.Clear();
        var controls = runtime.Selectables;
        for (var i = 0; i < controls.Count; i++)
            if (controls[i] is Button button && button.Object.IsFindable && button.GetComponent<RectTransform>() is { } rect) _buttons.Add(rect.ScreenRect.Center);
        var drawn = runtime.Gui.Commands;
        for (var i = 0; i < drawn.Count; i++)
            if (drawn[i].Kind == GuiCommandKind.Button) _buttons.Add(drawn[i].Rect.Center);
        if (_buttons.Count == 0) return null;
        return _buttons[_random.Next(_buttons.Count)];
    }
}
