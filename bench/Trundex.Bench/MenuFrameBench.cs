/*
 * Measures what one engine frame of the menu costs in managed bytes and in time, for three
 * variants: idle, pointer moving, and pointer moving with the review card open. Run gives each
 * variant its own headless driver through RunVariant, which warms up, measures, checks that the
 * scene was really live and packs the figures into a Result; Print then writes the table and the
 * verdicts. PointerPath feeds both the live input and ControlsOnPath, so the controls listed are
 * found along the same positions the frames used. A missed goal is only printed, while a run that
 * measured the wrong thing throws.
 */
using System.Globalization;
using System.Numerics;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// Steady frames of the menu scene in the headless host: managed bytes allocated per frame and the
/// engine's own time per frame, once with no input and once with the mouse moving every frame
/// (every move is a UI raycast, and the path crosses the side buttons and the select button).
/// </summary>
internal static class MenuFrameBench
{
    /// <summary>The goal for one frame of engine work: twenty times below a 60 Hz frame.</summary>
    public const double GoalMs = 1000.0 / 60 / 20;

    /// <summary>
    /// Frames in one turn of the pointer, four seconds at 60 frames a second. PointerPath repeats
    /// after this many frames, so ControlsOnPath covers the whole path by walking one turn.
    /// </summary>
    private const int PathFrames = 240;

    public sealed record Options(int Frames = 10_000, int WarmupFrames = 600, double WarmupSeconds = 2, bool TraceAllocations = false);

    /// <summary>
    /// TopAllocations is empty unless allocations are traced, and ControlsCrossed is empty when the
    /// pointer stays still.
    /// </summary>
    public sealed record Result(string Variant, int Frames, double BytesPerFrame, int FramesThatAllocated, long MostInOneFrame,
        int Gen0Collections, FrameStats Time, int LogLines, IReadOnlyList<string> FirstLogLines,
        IReadOnlyList<KeyValuePair<string, long>> TopAllocations, IReadOnlyList<string> ControlsCrossed);

    public static IReadOnlyList<Result> Run(Options options)
    {
        var results = new List<Result>
        {
            RunVariant("idle", options, pointerMoves: false),
            RunVariant("pointer moves", options, pointerMoves: true),
            RunVariant("review card", options, pointerMoves: true, reviewCard: true),
        };
        Print(results, options);
        return results;
    }

    /// <param name="reviewCard">Open the store's review card (an immediate-mode UI) first, and keep it open while measuring.</param>
    private static Result RunVariant(string name, Options options, bool pointerMoves, bool reviewCard = false)
    {
        using var tracer = options.TraceAllocations ? new AllocationTracer() : null;
        var lines = new LineCounter();
        using var driver = TestDriver.App(new AppDriverOptions { Scene = SceneNames.Menu, Sinks = [lines], KeepLog = false });
        var runtime = driver.Runtime;
        var host = driver.Host;
        var input = new InputFrame();
        // The delegate and its closure are created once, before warm-up, so calling it per frame
        // adds no allocation of its own to the measured bytes.
        Action<int, InputFrame> fill = (frame, into) =>
        {
            if (pointerMoves) into.Add(InputEvent.Move(PointerPath(frame, runtime.Screen.Width, runtime.Screen.Height)));
        };

        // The card is opened before the warm-up, which keeps the cost of opening it out of the
        // measured frames.
        if (reviewCard)
        {
            var review = runtime.Find(rateus_manage.ObjectName)?.GetComponent<playstore_review>()
                ?? throw new InvalidOperationException("The menu has no review prompt.");
            review.ShowTheReview();
        }

        var next = SteadyFrames.WarmUp(host, input, fill, options.WarmupFrames, options.WarmupSeconds);

        var turntable = runtime.Find("Turntable")?.Transform ?? throw new InvalidOperationException("The menu has no turntable.");
        // Taken after the warm-up, so the comparison below shows that the turntable moved during
        // the measured frames themselves.
        var turnedFrom = turntable.Rotation;
        var (ticks, allocated, total, gen0) = SteadyFrames.Measure(host, input, fill, next, options.Frames, lines, tracer);
        if (host.QuitRequested) throw new InvalidOperationException("The app quit during the measured frames.");
        if (runtime.Scenes.ActiveScene.Name != SceneNames.Menu || turntable.Rotation == turnedFrom)
            throw new InvalidOperationException($"The frames ran in '{runtime.Scenes.ActiveScene.Name}' and the turntable did not turn: not a live menu.");
        // The pattern also matches null, so a card that is missing altogether throws just as a
        // closed one does.
        if (reviewCard && Trundex.Platform.Review.ReviewCard.Of(runtime) is not { IsOpen: true })
            throw new InvalidOperationException("The review card was not open during the measured frames.");
        // The raycasts run after the measurement because their lists and event objects allocate
        // and would otherwise count against the frames.
        var crossed = pointerMoves ? ControlsOnPath(runtime) : [];

        // The cast keeps fractions: 5,000 bytes over 10,000 frames gives 0.5, where integer
        // division would give 0. At least one frame must be measured, since FrameStats.From cannot
        // average an empty set.
        return new Result(name, options.Frames, (double)total / options.Frames, allocated.Count(b => b > 0), allocated.Max(),
            gen0, FrameStats.From(ticks), lines.Count, lines.First, tracer?.Top(12) ?? [], crossed);
    }

    /// <summary>An ellipse over most of the window, one turn every four seconds: it passes over "previous", "next" and "Select".</summary>
    private static Vector2 PointerPath(int frame, int width, int height)
    {
        // At frame 0 the angle is 0 and the pointer is at 0.95 of the width and half the height;
        // at frame 60, a quarter turn, it is at half the width and 0.9 of the height. Both factors
        // stay within 0.05 to 0.95, so the pointer never leaves the window.
        var angle = frame * (MathF.Tau / PathFrames);
        return new Vector2(width * (0.5f + 0.45f * MathF.Cos(angle)), height * (0.5f + 0.4f * MathF.Sin(angle)));
    }

    /// <summary>The controls under one turn of the pointer's path, to show that the moves do reach the UI's handlers.</summary>
    private static List<string> ControlsOnPath(Runtime runtime)
    {
        var hits = new List<RaycastResult>();
        var names = new List<string>();
        for (var frame = 0; frame < PathFrames; frame++)
        {
            runtime.EventSystem.RaycastAll(new PointerEventData { Position = PointerPath(frame, runtime.Screen.Width, runtime.Screen.Height) }, hits);
            if (hits.Count == 0) continue;
            // The first hit may be a label or image inside a control, so the walk climbs the
            // parents to the nearest Selectable and stops there. A name is kept once, in the order
            // the path first meets it.
            for (var t = hits[0].Object.Transform; t is not null; t = t.Parent)
            {
                if (t.Object.GetComponent<Selectable>() is null) continue;
                if (!names.Contains(t.Object.Name)) names.Add(t.Object.Name);
                break;
            }
        }
        return names;
    }

    private static void Print(IReadOnlyList<Result> results, Options options)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine($"Menu frame, headless host, {options.Frames:N0} measured frames after at least {options.WarmupFrames} warm-up frames and {options.WarmupSeconds:0.#} s (Runtime.Frame only, no drawing)");
        Console.WriteLine();
        Console.WriteLine("| variant       | bytes/frame | frames that allocated | most in a frame | gen0 GCs | mean µs | median µs | p99 µs | max µs | log lines |");
        Console.WriteLine("|---------------|------------:|----------------------:|----------------:|---------:|--------:|----------:|-------:|-------:|----------:|");
        foreach (var r in results)
            Console.WriteLine(string.Create(c,
                $"| {r.Variant,-13} | {r.BytesPerFrame,11:0.##} | {r.FramesThatAllocated,21} | {r.MostInOneFrame,15} | {r.Gen0Collections,8} | {r.Time.MeanMs * 1000,7:0.00} | {r.Time.MedianMs * 1000,9:0.00} | {r.Time.P99Ms * 1000,6:0.00} | {r.Time.MaxMs * 1000,6:0.0} | {r.LogLines,9} |"));
        Console.WriteLine();
        foreach (var r in results)
        {
            // An exact comparison with zero is meant here: one byte in 10,000 frames is 0.0001,
            // which the table's format shows as 0 but which still misses the goal.
            var allocOk = r.BytesPerFrame == 0;
            // Only the 99th percentile is judged, against 1000 / 60 / 20 = 0.833 ms, printed as
            // 833 µs; a single slow frame shows up in the max column without deciding the verdict.
            var timeOk = r.Time.P99Ms < GoalMs;
            Console.WriteLine(string.Create(c, $"  {r.Variant}: allocation goal (0 B/frame) {(allocOk ? "met" : "MISSED")}; time goal (p99 < {GoalMs * 1000:0} µs) {(timeOk ? "met" : "MISSED")}"));
            if (r.ControlsCrossed.Count > 0) Console.WriteLine($"    the pointer's path crosses: {string.Join(", ", r.ControlsCrossed)}");
            foreach (var line in r.FirstLogLines) Console.WriteLine($"    log: {line}");
            foreach (var (type, bytes) in r.TopAllocations) Console.WriteLine(string.Create(c, $"    allocated ~{bytes,10:N0} B  {type}"));
        }
    }
}
