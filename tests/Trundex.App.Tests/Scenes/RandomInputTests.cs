using System.Numerics;
using Trundex.App.Flow;
using Trundex.App.Tests.Support;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;
using Xunit.Abstractions;

namespace Trundex.App.Tests.Scenes;

/// <summary>
/// Thousands of random taps, drags and key presses across the menu and the AR scene: nothing they
/// do may make a component fail. A quit chosen on the exit panel ends that run; the next run starts
/// again, as a person would see it. The seed is printed so that a failure can be replayed
/// (TRUNDEX_FUZZ_SEED=... dotnet test --filter RandomInputTests).
/// </summary>
public class RandomInputTests(ITestOutputHelper output)
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.A, KeyCode.W, KeyCode.S, KeyCode.D, KeyCode.Backspace, KeyCode.F1,
    };

    [Fact]
    public void Ten_thousand_random_inputs_cause_no_fault()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TRUNDEX_FUZZ_SEED"), out var s) ? s : Environment.TickCount;
        output.WriteLine($"Random input seed: {seed}");
        var random = new Random(seed);
        const int actions = 10_000;
        var runs = 0;
        var scenesSeen = new HashSet<string>();
        var done = 0;

        while (done < actions)
        {
            runs++;
            using var app = new AppHarness(runs == 1 ? SceneNames.Menu : null);
            if (runs > 1) app.RunUntilScene(SceneNames.Menu);
            var input = new InputFrame();
            while (done < actions && !app.Runtime.App.QuitRequested)
            {
                done++;
                var frames = Act(random, app, input);
                foreach (var frame in frames)
                {
                    app.Host.Step(frame);
                    if (app.Runtime.App.QuitRequested) break;
                }
                scenesSeen.Add(app.SceneName);
                if (app.Errors.Count > 0)
                    Assert.Fail($"Seed {seed}, action {done}, scene '{app.SceneName}': {app.Errors[0]}");
            }
        }

        output.WriteLine($"{actions} actions over {runs} run(s); scenes: {string.Join(", ", scenesSeen)}");
        Assert.Contains(SceneNames.Menu, scenesSeen);
        Assert.Contains(SceneNames.Ar, scenesSeen);
    }

    /// <summary>One random action as the frames it takes.</summary>
    private static IEnumerable<InputFrame> Act(Random random, AppHarness app, InputFrame reuse)
    {
        var screen = new Vector2(app.Runtime.Screen.Width, app.Runtime.Screen.Height);
        Vector2 RandomPoint() => new(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
        Vector2 Target() => random.Next(3) > 0 && ButtonCentre(app, random) is { } centre ? centre : RandomPoint();

        switch (random.Next(10))
        {
            case <= 4:
                var p = Target();
                yield return Frame(reuse, InputEvent.Move(p), InputEvent.Down(p));
                foreach (var _ in Enumerable.Range(0, random.Next(3))) yield return Frame(reuse);
                yield return Frame(reuse, InputEvent.Up(p));
                break;
            case <= 6:
                var from = Target();
                var to = RandomPoint();
                var steps = 1 + random.Next(20);
                yield return Frame(reuse, InputEvent.Move(from), InputEvent.Down(from));
                for (var i = 1; i <= steps; i++) yield return Frame(reuse, InputEvent.Move(Vector2.Lerp(from, to, i / (float)steps)));
                yield return Frame(reuse, random.Next(8) == 0 ? InputEvent.Cancel() : InputEvent.Up(to));
                break;
            case <= 8:
                var key = Keys[random.Next(Keys.Length)];
                yield return Frame(reuse, InputEvent.Pressed(key));
                if (random.Next(4) == 0) yield return Frame(reuse);
                yield return Frame(reuse, InputEvent.Released(key));
                break;
            default:
                foreach (var _ in Enumerable.Range(0, 1 + random.Next(30))) yield return Frame(reuse);
                break;
        }
    }

    private static InputFrame Frame(InputFrame frame, params InputEvent[] events)
    {
        frame.Clear();
        foreach (var e in events) frame.Add(e);
        return frame;
    }

    /// <summary>The centre of a random button on screen, so that the run reaches deep into the UI.</summary>
    private static Vector2? ButtonCentre(AppHarness app, Random random)
    {
        var buttons = new List<Button>();
        foreach (var scene in app.Runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                Collect(root.Transform, buttons);
        if (buttons.Count == 0) return null;
        var rect = buttons[random.Next(buttons.Count)].GetComponent<RectTransform>()?.ScreenRect;
        return rect?.Center;
    }

    private static void Collect(Engine.Core.Transform t, List<Button> into)
    {
        if (!t.Object.ActiveInHierarchy) return;
        if (t.Object.GetComponent<Button>() is { } b) into.Add(b);
        foreach (var child in t.Children) Collect(child, into);
    }
}
