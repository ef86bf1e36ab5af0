using System.Diagnostics;
using System.Globalization;
using Trundex.App.Flow;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Testing;

namespace Trundex.Bench;

/// <summary>
/// The AR scene "DEMO_AR _move_AnimmalArforall" through the app's own set-up and desktop host in a
/// hidden window of a given size, in a process of its own: the time of each whole loop turn (frame,
/// drawing on the software renderer, showing). Pacing is lifted so frames follow each other at once.
/// Optionally writes what the scene draws to a file, for the plain program to draw the same.
/// </summary>
internal static class ArRenderChild
{
    public const string ResultPrefix = "ARRENDER ";

    /// <summary>Names of the renderer's measures that <c>--without</c> can turn off.</summary>
    public static readonly string[] Measures = ["cull", "order", "variants", "depthrange", "prepass", "ui"];

    /// <param name="without">Measures of the renderer to turn off (see <see cref="Measures"/>).</param>
    public static int Run(int width, int height, int warmupFrames, int frames, bool? multisampling, string? dumpPath, IReadOnlyCollection<string> without)
    {
        using var driver = TestDriver.App(new AppDriverOptions { Scene = SceneNames.Ar, Width = width, Height = height, KeepLog = false, Start = false });
        var runtime = driver.Runtime;
        var host = new DesktopHost(runtime, new WindowOptions { Width = width, Height = height, Hidden = true, Multisampling = multisampling });
        var settings = host.Presenter.RenderSettings;
        settings.CullByBounds = !without.Contains("cull");
        settings.NearestFirst = !without.Contains("order");
        settings.ShaderPerLightCount = !without.Contains("variants");
        settings.DepthRange = !without.Contains("depthrange");
        settings.DepthPrepass = !without.Contains("prepass");
        driver.StartApp();
        runtime.App.TargetFrameRate = 100_000;
        runtime.App.VSyncCount = 0;
        var source = new MeasuringSource(runtime, host.Presenter, warmupFrames, frames, dumpPath, width / (float)height);
        var multisampled = host.Window.Multisampled;
        var (roomFramesBefore, roomTicksBefore) = (0, 0L);
        double cpuBefore = 0, mainBefore = 0;
        source.Measuring = () =>
        {
            (cpuBefore, mainBefore) = (CpuClock.ProcessMs(), CpuClock.ThreadMs());
            (roomFramesBefore, roomTicksBefore) = host.Presenter.RoomCameraFrames;
            // Without the UI: what the 2-D painting of the canvases costs the frame.
            if (without.Contains("ui"))
                foreach (var root in runtime.Scenes.ActiveScene.Roots)
                    if (root.GetComponent<Trundex.Engine.Ui.Canvas>() is not null) root.SetActive(false);
        };
        host.Run(source);
        var (roomFrames, roomTicks) = host.Presenter.RoomCameraFrames;
        var (cpu, main) = ((source.CpuAtEnd - cpuBefore) / frames, (source.MainAtEnd - mainBefore) / frames);
        if (runtime.Scenes.ActiveScene.Name != SceneNames.Ar) throw new InvalidOperationException($"The frames ran in '{runtime.Scenes.ActiveScene.Name}', not in the AR scene.");
        if (source.Draws == 0) throw new InvalidOperationException("The AR scene drew no meshes.");
        var ms = source.Ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        Console.WriteLine(ResultPrefix + string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} median={FrameStats.Percentile(ms, 0.5):0.000} p90={FrameStats.Percentile(ms, 0.9):0.000} draws={source.Draws} laid={source.Laid} triangles={source.Triangles} renderers={source.Renderers} sceneTriangles={source.SceneTriangles} msaa={(multisampled ? 1 : 0)} roomCameraFrames={roomFrames - roomFramesBefore} roomCameraMs={(roomTicks - roomTicksBefore) * 1000.0 / Stopwatch.Frequency:0.0} cpuMs={cpu:0.00} mainCpuMs={main:0.00}"));
        return 0;
    }

    /// <summary>Fixed 1/60 s frames with no input; each span measured is one whole loop turn.</summary>
    private sealed class MeasuringSource(Runtime runtime, RaylibPresenter presenter, int warmupFrames, int frames, string? dumpPath, float aspect) : IFrameSource
    {
        private readonly InputFrame _none = new();
        private int _calls;
        private long _stamp;

        public long[] Ticks { get; } = new long[frames];

        public int Draws { get; private set; }

        public int Triangles { get; private set; }

        public int Renderers { get; private set; }

        public int SceneTriangles { get; private set; }

        public int Laid { get; private set; }

        /// <summary>Called as the first measured frame begins.</summary>
        public Action? Measuring { get; set; }

        public double CpuAtEnd { get; private set; }

        public double MainAtEnd { get; private set; }

        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            var stamp = Stopwatch.GetTimestamp();
            var measured = _calls - warmupFrames - 1;
            if (measured >= 0 && measured < frames) Ticks[measured] = stamp - _stamp;
            if (measured == -1) Measuring?.Invoke();
            if (measured == frames - 1)
            {
                (CpuAtEnd, MainAtEnd) = (CpuClock.ProcessMs(), CpuClock.ThreadMs());
                var dump = SceneDump.Take(runtime, aspect, presenter.DefaultAmbient);
                Renderers = dump.Items.Count;
                SceneTriangles = dump.Triangles;
                if (dumpPath is not null) dump.Write(dumpPath);
            }
            if (measured >= 0)
            {
                Draws = presenter.MeshesDrawn;
                Triangles = presenter.TrianglesDrawn;
                Laid = presenter.MeshesDepthLaid;
            }
            _calls++;
            delta = 1f / 60;
            _none.Clear();
            // A tap on the start hint (it covers the screen) brings the vehicle and the tools out.
            var centre = new System.Numerics.Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
            if (_calls == 2) _none.Add(InputEvent.Down(centre));
            if (_calls == 3) _none.Add(InputEvent.Up(centre));
            input = _none;
            _stamp = Stopwatch.GetTimestamp();
            return measured < frames - 1 && !runtime.App.QuitRequested;
        }
    }
}
