/*
 * Runs a table of scripted input patterns one after another and prints a row of figures for each.
 * Run hands each Variant to Measure, which starts a fresh driver, plays the setup script to its
 * end, warms up and then measures frames through SteadyFrames. The input callbacks see only a
 * frame number, so the numbering has to run on unbroken from warm-up into measurement. Allocation
 * totals decide the result; the times are only reported.
 */
using System.Globalization;
using System.Numerics;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Platform.Tracking;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// Steady frames of the AR scenes in the headless host: managed bytes allocated per frame and the
/// engine's time per frame. Variants: the marker live and following a turning phone (tracking
/// restarted every fixed step), the vehicle placed while the phone walks, and two fingers
/// twisting and pinching the vehicle in "vehicle Ar_place".
/// </summary>
internal static class ArFrameBench
{
    public sealed record Options(int Frames = 10_000, int WarmupFrames = 600, double WarmupSeconds = 2, bool TraceAllocations = false);

    /// <summary>
    /// Setup is a script played once before any counted frame. Input is then called with a frame
    /// number and adds that frame's events, so it must depend on the number alone and not on when
    /// it is called.
    /// </summary>
    private sealed record Variant(string Name, string Scene, string Setup, Action<int, InputFrame, Runtime> Input);

    private const string Start = "tap \"Location\"\nwait 2.5\n";

    /// <summary>
    /// Key patterns come in press and release pairs within one cycle. In the first variant Q goes
    /// down at frame 0, up at 120 and down again at 240, so it is held for half of each cycle.
    /// </summary>
    private static readonly Variant[] Variants =
    {
        new("marker follows a turning phone", SceneNames.Ar, Start,
            (frame, input, _) => { if (frame % 240 == 0) input.Add(InputEvent.Pressed(KeyCode.Q)); else if (frame % 240 == 120) input.Add(InputEvent.Released(KeyCode.Q)); }),
        new("placed, phone walking", SceneNames.Ar, Start + "tap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2\n",
            (frame, input, _) =>
            {
                // Back and forth, and a little turn, so the phone keeps moving inside the room.
                var phase = frame % 360;
                // Each pair of keys is held for 90 frames and followed by 90 frames with none
                // held. Frame 450, for example, has phase 90 and releases S and E. Equal holds
                // keep the phone from drifting steadily one way.
                if (phase == 0) input.Add(InputEvent.Pressed(KeyCode.S)).Add(InputEvent.Pressed(KeyCode.E));
                else if (phase == 90) input.Add(InputEvent.Released(KeyCode.S)).Add(InputEvent.Released(KeyCode.E));
                else if (phase == 180) input.Add(InputEvent.Pressed(KeyCode.W)).Add(InputEvent.Pressed(KeyCode.Q));
                else if (phase == 270) input.Add(InputEvent.Released(KeyCode.W)).Add(InputEvent.Released(KeyCode.Q));
            }),
        new("two fingers twist and pinch", SceneNames.VehiclePlacement, Start + "tap \"Controls\"\nframes 2\ntap \"Place\"\nframes 2\n",
            (frame, input, runtime) =>
            {
                var centre = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height * 0.6f);
                var angle = frame * 0.01f;
                // The radius swings between 80 and 160, so the fingers are 160 to 320 apart. The
                // angle grows by 0.01 radians a frame, a full turn in about 628 frames, while the
                // pinch repeats about every 314.
                var radius = 120 + 40 * MathF.Sin(frame * 0.02f);
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                // The fingers sit opposite each other, so their midpoint stays at the centre and
                // the gesture has no drag in it. They go down only at frame 0; each later frame
                // just moves them.
                if (frame == 0) input.Add(InputEvent.Down(centre + offset)).Add(InputEvent.Down(centre - offset, 1));
                else input.Add(InputEvent.Move(centre + offset)).Add(InputEvent.Move(centre - offset, 1));
            }),
    };

    public static bool Run(Options options)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine($"AR scene frame, headless host, {options.Frames:N0} measured frames after at least {options.WarmupFrames} warm-up frames and {options.WarmupSeconds:0.#} s (Runtime.Frame only, no drawing)");
        Console.WriteLine();
        Console.WriteLine("| variant                         | bytes/frame | frames that allocated | most in a frame | gen0 GCs | mean µs | median µs | p99 µs | max µs | tracking code |");
        Console.WriteLine("|---------------------------------|------------:|----------------------:|----------------:|---------:|--------:|----------:|-------:|-------:|--------------:|");
        var allMet = true;
        var notes = new List<string>();
        foreach (var variant in Variants)
        {
            var (bytes, framesThatAllocated, most, gen0, stats, code, top, lines) = Measure(variant, options);
            // The goal is exact: bytes is the total divided by the frame count, so a single
            // allocated byte in 10,000 frames gives 0.0001 and misses it.
            allMet &= bytes == 0;
            Console.WriteLine(string.Create(c,
                $"| {variant.Name,-31} | {bytes,11:0.##} | {framesThatAllocated,21} | {most,15} | {gen0,8} | {stats.MeanMs * 1000,7:0.00} | {stats.MedianMs * 1000,9:0.00} | {stats.P99Ms * 1000,6:0.00} | {stats.MaxMs * 1000,6:0.0} | {code,13} |"));
            // Log lines and traced types are kept back until the loop ends, so they don't break up
            // the table.
            foreach (var line in lines) notes.Add($"  {variant.Name}: log: {line}");
            foreach (var (type, size) in top) notes.Add(string.Create(c, $"  {variant.Name}: allocated ~{size,10:N0} B  {type}"));
        }
        Console.WriteLine();
        Console.WriteLine($"  allocation goal (0 B/frame in every variant) {(allMet ? "met" : "MISSED")}");
        foreach (var note in notes) Console.WriteLine(note);
        return allMet;
    }

    private static (double Bytes, int FramesThatAllocated, long Most, int Gen0, FrameStats Stats, int Code, IReadOnlyList<KeyValuePair<string, long>> Top, IReadOnlyList<string> Lines)
        Measure(Variant variant, Options options)
    {
        // Without tracing this is null, which using accepts, and the listener's own cost stays out
        // of the figures.
        using var tracer = options.TraceAllocations ? new AllocationTracer() : null;
        var lines = new LineCounter();
        using var driver = TestDriver.App(new AppDriverOptions { Scene = variant.Scene, Sinks = [lines], KeepLog = false });
        var runtime = driver.Runtime;
        var host = driver.Host;
        var player = new ScriptPlayer(Script.Parse(variant.Setup), runtime, TrundexApp.DataFolderOf(driver.DataDir));
        while (!player.IsFinished) host.Step(player);

        var input = new InputFrame();
        // The delegate is made once, before the counted frames, so that capturing variant and
        // runtime doesn't allocate in each frame.
        Action<int, InputFrame> fill = (frame, into) => variant.Input(frame, into, runtime);
        // Measurement goes on from the number returned here, so a key held at the change-over is
        // still released on its phase and the fingers aren't put down twice.
        var next = SteadyFrames.WarmUp(host, input, fill, options.WarmupFrames, options.WarmupSeconds);
        var (ticks, allocated, total, gen0) = SteadyFrames.Measure(host, input, fill, next, options.Frames, lines, tracer);
        // Figures from another scene would look valid in the table, so a run that ended elsewhere
        // throws instead of returning them.
        if (runtime.Scenes.ActiveScene.Name != variant.Scene) throw new InvalidOperationException($"The frames ran in '{runtime.Scenes.ActiveScene.Name}', not in '{variant.Scene}'.");
        return ((double)total / options.Frames, allocated.Count(b => b > 0), allocated.Max(), gen0, FrameStats.From(ticks),
            ArTracker.Instance(runtime).TrackingCode, tracer?.Top(12) ?? [], lines.First);
    }
}
