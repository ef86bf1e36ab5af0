using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Content;
using Trundex.Desktop.Window;
using Trundex.Engine.Input;

namespace Trundex.Bench;

/// <summary>
/// One start-up measurement, in a process of its own (the drawing library opens one window per
/// process). The parent passes its monotonic clock reading taken just before it started this
/// process; the child prints one line of times in milliseconds.
/// </summary>
internal static class StartupChild
{
    public const string ResultPrefix = "STARTUP ";

    /// <summary>A window of the drawing library that draws nothing: open it, one empty frame, close it.</summary>
    public static int RunBareWindow(long launchTimestamp, long mainTimestamp)
    {
        var times = new Times(launchTimestamp, mainTimestamp);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bench");
        times.Mark("window");
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        times.Mark("frame");
        times.MarkFromOsStart(ProcessClock.SinceStart);
        Raylib.CloseWindow();
        times.Print();
        return 0;
    }

    /// <summary>A window of the drawing library that clears itself for a number of frames at 60 a second (memory).</summary>
    public static int RunBareFrames(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bench");
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The app through its desktop host, from the opening scene, quitting after its first shown frame.</summary>
    public static int RunApp(long launchTimestamp, long mainTimestamp, string? scene)
    {
        var times = new Times(launchTimestamp, mainTimestamp);
        var dataDir = Directory.CreateTempSubdirectory("trundex-bench-start-");
        try
        {
            var links = new AppLinks();
            var content = new ContentStore();
            content.StartPreparing(opening: scene is null);
            var making = Task.Run(() =>
            {
                var made = TrundexApp.CreateRuntime(new AppHostOptions { DataDir = dataDir.FullName, ConsoleLog = false, Links = links, Content = content });
                times.Mark("runtime");
                TrundexApp.Start(made, scene, links);
                times.Mark("scene");
                return made;
            });
            var host = new DesktopHost(making, new WindowOptions());
            times.Mark("window");
            // The source is asked for the second frame a few microseconds after the first was shown.
            host.Run(new FirstFrameOnly(() => times.Mark("frame")));
            var first = host.TimeToFirstFrame ?? throw new InvalidOperationException("The desktop host showed no frame.");
            times.MarkFromOsStart(first);
            times.Print();
            return 0;
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { /* cleaned with the temp folder */ }
        }
    }

    /// <summary>Lets exactly one frame run; tells when the host asks for the next one.</summary>
    private sealed class FirstFrameOnly(Action firstFrameShown) : IFrameSource
    {
        private bool _done;

        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            delta = realDelta;
            input = realInput;
            if (!_done)
            {
                _done = true;
                return true;
            }
            firstFrameShown();
            return false;
        }
    }

    private sealed class Times(long launchTimestamp, long mainTimestamp)
    {
        private readonly List<(string Key, double Ms)> _marks = new() { ("main", Ms(launchTimestamp, mainTimestamp)) };
        private TimeSpan? _processStartToFrame;

        public void Mark(string key) => _marks.Add((key, Ms(launchTimestamp, Stopwatch.GetTimestamp())));

        /// <summary>The same moment as seen from the operating system's start time of this process (10 ms grain on Linux).</summary>
        public void MarkFromOsStart(TimeSpan sinceStart) => _processStartToFrame = sinceStart;

        public void Print()
        {
            var c = CultureInfo.InvariantCulture;
            var parts = _marks.Select(m => string.Create(c, $"{m.Key}={m.Ms:0.00}")).ToList();
            if (_processStartToFrame is { } s) parts.Add(string.Create(c, $"osframe={s.TotalMilliseconds:0.00}"));
            Console.WriteLine(ResultPrefix + string.Join(' ', parts));
        }

        private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
    }
}
