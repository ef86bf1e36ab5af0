using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Fonts;
using Trundex.Desktop.Ui;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;
using EngineColor = Trundex.Engine.Rendering.Color;
using FillCrop = Trundex.Engine.Rendering.FillCrop;
using Log = Trundex.Engine.Logging.Log;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Paints the runtime's frames into the window: each camera's view (lowest depth first; the first
/// clears to its background colour, a background picture fills the view, later cameras draw over
/// it), the retained UI, the immediate-mode UI; at the end of the frame the screen captures asked
/// for, then the frame is shown. Needs the open window and its thread.
/// </summary>
public sealed class RaylibPresenter : IFramePresenter, IDrawingWarmUp, IDisposable
{
    /// <summary>How long an unused GPU mesh or texture is kept before it is freed.</summary>
    private const int KeepUnusedFrames = 600;

    private readonly Log _log;
    private readonly bool _ownsFonts;
    private readonly FaultOnce _faults;
    private readonly SceneContents _contents = new();
    private readonly LightSet _lights = new();
    private readonly WorldRenderer _world;
    private readonly ImmediateUiPainter _immediateUi;
    private readonly CaptureWriter _captures;
    private readonly List<ScreenCaptureRequest> _requests = new();
    private readonly ReadbackFrames _screenshotFrames = new();
    private readonly Action<ScreenFrame> _returnScreenshotFrame;
    private readonly UiPainter _retainedUi;
    private readonly RoomCameraView _roomCamera = new();
    private bool _disposed;
    private int _sceneLoads = -1;
    private LightMix? _sceneLights;
    private readonly DrawingWarmUp _warmUp = new();
    private Runtime? _warmUpRuntime;

    public RaylibPresenter(Log log, FontLibrary? fonts = null)
    {
        _log = log;
        _faults = new FaultOnce(log);
        _ownsFonts = fonts is null;
        Fonts = fonts ?? FontLibrary.Load(log);
        Textures = new TextureCache(log);
        Meshes = new MeshCache(log);
        _world = new WorldRenderer(log, Meshes, Textures, RenderSettings);
        _immediateUi = new ImmediateUiPainter(Fonts);
        _captures = new CaptureWriter(log);
        _returnScreenshotFrame = _screenshotFrames.Return;
        _retainedUi = new UiPainter(Fonts.Font, Textures);
    }

    public FontLibrary Fonts { get; }

    public TextureCache Textures { get; }

    /// <summary>The measures that spare the GPU work (all on by default); changes apply from the next view drawn.</summary>
    public RenderSettings RenderSettings { get; } = new();

    public MeshCache Meshes { get; }

    /// <summary>The window's colour when no camera draws.</summary>
    public EngineColor NoCameraColor { get; set; } = new(0.16f, 0.16f, 0.17f, 1f);

    /// <summary>Ambient light where no scene has an enabled <see cref="Engine.Rendering.SceneLighting"/>.</summary>
    public EngineColor DefaultAmbient { get; set; } = new(0.35f, 0.36f, 0.40f, 1f);

    /// <summary>True between the start of a frame's drawing and its showing.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Cameras and meshes drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    public int MeshesDrawn => _world.DrawCalls;

    /// <summary>Opaque meshes whose depth was laid before the colour pass in the last view drawn.</summary>
    public int MeshesDepthLaid => _world.DepthLaid;

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int TrianglesDrawn => _world.TrianglesDrawn;

    /// <summary>Retained UI elements painted in the last frame (not those parked off-screen).</summary>
    public int UiElementsPainted => _retainedUi.Painted;

    /// <summary>Mesh renderers left out of the last frame because no camera could see them.</summary>
    public int MeshesCulled => _world.Culled;

    /// <summary>Frames read back for the recorder so far, and the main thread's time for them (read-back and hand-off, in stopwatch ticks).</summary>
    public int RecordedFrames { get; private set; }

    public long RecordingTicks { get; private set; }

    /// <summary>Variants of the lighting shader made so far; of them, those made while a view waited for one (a frame that compiles).</summary>
    public int ShaderVariantsMade => _world.Shaders.Made;

    public int ShaderVariantsMadeForAView => _world.Shaders.MadeForAView;

    /// <summary>Variants wanted for the loaded scene and not yet warm.</summary>
    public int ShaderVariantsWanted => _world.Shaders.Wanted.Count;

    /// <summary>Captures encoded or written on the worker and not yet reported.</summary>
    public int PendingCaptures => _captures.PendingCount;

    /// <summary>Whether the simulated room's camera picture is drawn for the tracker (see <see cref="RoomCameraView.Install"/>).</summary>
    public bool DrawsRoomCamera
    {
        get => _roomCamera.Enabled;
        set => _roomCamera.Enabled = value;
    }

    /// <summary>Camera pictures of the room drawn for the tracker so far, and the window thread's time for them (stopwatch ticks).</summary>
    public (int Frames, long Ticks) RoomCameraFrames => (_roomCamera.FramesDrawn, _roomCamera.Ticks);

    /// <summary>True while the room's camera view (off-screen target and read-back buffer) is held; it is let go a while after no scene films the room.</summary>
    public bool HoldsRoomCamera => _roomCamera.Holds;

    /// <summary>The window thread's time for those pictures, stage by stage.</summary>
    public RoomCameraSplit RoomCameraSplit => _roomCamera.Split;

    /// <summary>Starts the work ahead the next frames do behind a loading screen (see <see cref="DrawingWarmUp"/>).</summary>
    public void Begin(string nextScene)
    {
        if (_warmUpRuntime is { } runtime) _warmUp.Begin(runtime, nextScene);
        else _warmUpNext ??= nextScene; // begun with the first frame drawn
    }

    private string? _warmUpNext;

    public float Progress => _warmUp.Progress;

    public bool IsDone => _warmUp.IsDone;

    /// <summary>Called with each lighting variant as it is made (null: the one that counts its lights, or the program of unlit surfaces or of the scan), and whether a view waited for it.</summary>
    public Action<LightMix?, bool>? ShaderVariantMade
    {
        get => _world.Shaders.VariantMade;
        set => _world.Shaders.VariantMade = value;
    }

    /// <summary>Lighting variants with a drawing state each, warmed behind the loading screen.</summary>
    public int WarmUpPairs => _warmUp.Planned.Count;

    /// <summary>The variants and the drawing states among those pairs, as text (for a report).</summary>
    public string WarmUpPlan => string.Join(", ", _warmUp.Planned.GroupBy(p => p.Mix).Select(g => $"{g.Key?.ToString() ?? "run-time count"}: {string.Join(" ", g.Select(p => p.State.ToString("x")))}"));

    public void DrawWorld(Runtime runtime)
    {
        _warmUpRuntime = runtime;
        if (_warmUpNext is { } next)
        {
            _warmUpNext = null;
            _warmUp.Begin(runtime, next);
        }
        BeginFrame(runtime.Clock.FrameCount);
        try
        {
            _contents.Collect(runtime);
            if (runtime.Scenes.LoadCount != _sceneLoads)
            {
                _sceneLoads = runtime.Scenes.LoadCount;
                _sceneLights = SceneLights.Count(runtime);
            }
            // Before any camera clears: what a warming step draws is never seen. Each step moves
            // on whatever happens in it, so a fault cannot hold the loading screen.
            try { _warmUp.Step(runtime, _world, Meshes, Textures, _lights); }
            catch (Exception fault) { _faults.Report("Warming up the drawing failed", fault); }
            DrawCameras(runtime.Screen, runtime.Clock.Time);
        }
        catch (Exception fault) { _faults.Report("Drawing the 3D view failed", fault); }
        try { _retainedUi.Paint(runtime); }
        catch (Exception fault) { _faults.Report("Painting the UI failed", fault); }
    }

    public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands)
    {
        if (!InFrame) BeginFrame(runtime.Clock.FrameCount);
        if (commands.Count == 0) return;
        try { _immediateUi.Paint(commands); }
        catch (Exception fault) { _faults.Report("Painting the immediate-mode UI failed", fault); }
    }

    public void EndOfFrame(Runtime runtime)
    {
        if (!InFrame) BeginFrame(runtime.Clock.FrameCount);
        Rlgl.DrawRenderBatchActive();
        runtime.Capture.ReadsBack = true;
        if (runtime.Capture.Sink is { } sink) ReadForSink(runtime, sink);
        if (runtime.Capture.TryTakeAll(_requests))
        {
            CaptureForRequests(runtime);
            _requests.Clear();
        }
        EndFrame();
        // The room's camera picture between frames: the one drawn after the last frame is ready by
        // now (showing this one waited for the GPU), and the next is drawn by the GPU while the
        // next frame is made on this thread.
        try
        {
            _roomCamera.Collect();
            _roomCamera.DrawIfDue(runtime, _contents, _world, Ambient(), runtime.Clock.Time);
        }
        catch (Exception fault) { _faults.Report("Drawing the camera picture of the room failed", fault); }
    }

    /// <summary>Shows the frame if its drawing began and was not ended (a fault in the middle of a frame).</summary>
    public void EndFrame()
    {
        if (!InFrame) return;
        Raylib.EndDrawing();
        InFrame = false;
    }

    /// <summary>Waits for captures still being written and reports them (call before the app stops).</summary>
    public void FinishCaptures(TimeSpan timeout) => _captures.Finish(timeout);

    private void BeginFrame(int frame)
    {
        if (InFrame) return;
        // Video pictures are made before the frame's drawing begins, while nothing of it is queued.
        Textures.RefreshVideoPictures();
        Raylib.BeginDrawing();
        InFrame = true;
        CamerasDrawn = 0;
        _world.BeginFrame();
        Textures.BeginFrame(frame);
        Meshes.BeginFrame(frame);
        if (frame % KeepUnusedFrames == 0)
        {
            Textures.EvictUnused(KeepUnusedFrames);
            Meshes.EvictUnused(KeepUnusedFrames);
        }
    }

    private void DrawCameras(Screen screen, float time)
    {
        var cameras = _contents.Cameras;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(NoCameraColor.ToRaylib());
            return;
        }
        var ambient = Ambient();
        var aspect = screen.Width / (float)screen.Height;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var view = ViewProjection.For(camera, aspect, i, cameras.Count);
            _lights.Fill(_contents.Lights, camera.Transform.Position, view.View * view.FullDepthProjection);
            if (i == 0)
            {
                if (_sceneLights is { } sceneLights)
                {
                    _world.WantForScene(sceneLights, _lights.Mix);
                    _sceneLights = null;
                }
                // Before the clear: what the warming draws is never seen.
                _world.WarmStep(camera, view, _lights, ambient, _contents.Renderers, time);
                Raylib.ClearBackground(camera.Background.ToRaylib());
            }
            if (camera.BackgroundTexture is { } picture)
            {
                var texture = Textures.Get(picture);
                // Filled, not stretched: the tracker's lens is that of the part shown.
                var shown = FillCrop.Of(texture.Width, texture.Height, aspect);
                Raylib.DrawTexturePro(texture, new Rectangle(shown.X, shown.Y, shown.Width, shown.Height),
                    new Rectangle(0, 0, screen.Width, screen.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            _world.Draw(camera, view, _lights, ambient, _contents.Renderers, time);
            CamerasDrawn++;
        }
    }

    private Vector3 Ambient()
    {
        var a = _contents.Lighting?.Ambient ?? DefaultAmbient;
        return new Vector3(a.R, a.G, a.B);
    }

    private void CaptureForRequests(Runtime runtime)
    {
        var screen = runtime.Screen;
        var frame = _screenshotFrames.Take(screen.Width, screen.Height);
        try { ScreenReader.Read(frame, screen.Width, screen.Height); }
        catch (Exception fault) when (fault is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            _screenshotFrames.Return(frame);
            foreach (var request in _requests)
            {
                _log.Warning($"Screen capture to {request.Path} failed: {fault.Message}");
                var completed = request.Completed;
                if (completed is not null) runtime.MainThread.Post(() => completed(fault.Message));
            }
            return;
        }
        _captures.WriteLater(frame, _requests.ToArray(), runtime.MainThread.Post, _returnScreenshotFrame);
    }

    private void ReadForSink(Runtime runtime, IScreenFrameSink sink)
    {
        var screen = runtime.Screen;
        ScreenFrame? frame;
        long start;
        try
        {
            frame = sink.FrameToRead(screen.Width, screen.Height);
            if (frame is null) return;
            // Showing the frame waits for the drawing anyway; waiting here first leaves the read-back only the copy.
            ScreenReader.WaitForDrawing();
            start = Stopwatch.GetTimestamp();
            ScreenReader.Read(frame, screen.Width, screen.Height);
            RecordedFrames++;
        }
        catch (Exception fault) when (fault is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            _faults.Report("Reading the frame back for the recording failed", fault);
            sink.CannotRead(fault.Message);
            return;
        }
        sink.FrameRead(frame);
        RecordingTicks += Stopwatch.GetTimestamp() - start;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EndFrame();
        _captures.Finish(TimeSpan.FromSeconds(10));
        _roomCamera.Dispose();
        _world.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
        if (_ownsFonts) Fonts.Dispose();
    }
}
