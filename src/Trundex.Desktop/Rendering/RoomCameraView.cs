using System.Diagnostics;
using Raylib_cs;
using Trundex.Desktop.Capture;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;
using Camera = Trundex.Engine.Rendering.Camera;
using Transform = Trundex.Engine.Core.Transform;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The phone's camera picture of the simulated room, drawn by the window: when the tracker wants a
/// frame and one is due at the camera's rate, the room and its pictures (not the UI, not the AR
/// content) are drawn off-screen at 640 x 480 from the phone's camera with its lens, just after
/// the window's frame is shown, so that the GPU draws it while the next frame is made. Its pixels
/// are read back in the next frame, once the GPU has drawn them, and handed to the tracker, whose
/// worker turns them grey. Window thread.
/// </summary>
public sealed class RoomCameraView : IDisposable
{
    private const int Width = RenderedRoomSource.FrameWidth;
    private const int Height = RenderedRoomSource.FrameHeight;

    /// <summary>
    /// Frames without a tracker that wants the room after which the off-screen view is let go
    /// (some 10 MiB with the driver's copy); the next wanted frame makes it again.
    /// </summary>
    public const int IdleFramesBeforeRelease = 120;

    private int _idleFrames;
    private readonly List<MeshRenderer> _filmed = new();
    private readonly LightSet _lights = new();
    private readonly FencedReadBack _read = new(Width, Height);
    private RenderTexture2D _target;
    private bool _loaded;
    private Drawing? _drawing;

    /// <summary>A frame drawn and not yet collected: where it goes and how it was seen.</summary>
    private sealed record Drawing(RenderedRoomSource Source, PinholeIntrinsics Lens, CameraPose Pose);

    /// <summary>Off, no frame is drawn and the tracker waits (to measure what drawing them costs).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Drop();
        }
    }

    private bool _enabled = true;

    /// <summary>True while the off-screen view is held.</summary>
    public bool Holds => _loaded;

    /// <summary>Frames handed to the tracker.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The window thread's time for the frames, in stopwatch ticks: drawing, waiting and copying out.</summary>
    public long Ticks => Split.Draw + Split.Wait + Split.Read;

    public RoomCameraSplit Split { get; } = new();

    /// <summary>Has the runtime's simulated rooms filmed by the window rather than composed on the CPU.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.Services.Find<IArPlatformLayer>() is DesktopArPlatformLayer layer) layer.RoomCamera = room => new RenderedRoomSource(room);
    }

    /// <summary>
    /// Hands the frame drawn after the last one to the tracker. Between frames, after one is shown:
    /// the GPU has drawn the picture then (it was queued before the frame shown), and nothing else
    /// is queued that reading it would wait for.
    /// </summary>
    internal void Collect()
    {
        if (_drawing is not { } drawing) return;
        // Taken first: a read that fails loses this frame, not the camera.
        _drawing = null;
        var start = Stopwatch.GetTimestamp();
        _read.Ready(wait: true);
        var waited = Stopwatch.GetTimestamp();
        var buffer = drawing.Source.TakeBuffer();
        _read.Read(_target.Id, buffer);
        drawing.Source.Deliver(buffer, drawing.Lens, drawing.Pose);
        FramesDrawn++;
        Split.Wait += waited - start;
        Split.Read += Stopwatch.GetTimestamp() - waited;
    }

    /// <summary>Draws the room for the tracker if it wants a frame and one is due. Between frames, after <see cref="Collect"/>.</summary>
    internal void DrawIfDue(Runtime runtime, SceneContents contents, WorldRenderer world, System.Numerics.Vector3 ambient, float time)
    {
        if (!Enabled || _drawing is not null) return;
        var tracker = runtime.Services.Find<ArTracker>();
        if (tracker?.ImageTargets?.SceneSource is not RenderedRoomSource source)
        {
            // No scene films the room: the menu, or any scene without the tracker's room.
            if (Holds && ++_idleFrames > IdleFramesBeforeRelease) Release();
            return;
        }
        _idleFrames = 0;
        if (!source.IsDue(time)) return;
        if (tracker.Settings?.CameraObject is not { IsDestroyed: false } phone || phone.GetComponent<Camera>() is not { } camera) return;
        var start = Stopwatch.GetTimestamp();
        source.Drawing(time);
        CollectFilmed(contents.Renderers, source.Room.Filmed);
        if (!_loaded)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
            _loaded = true;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        try
        {
            Raylib.ClearBackground(camera.Background.ToRaylib());
            var view = ViewProjection.For(camera, (float)Width / Height);
            _lights.Fill(contents.Lights, camera.Transform.Position, view.View * view.FullDepthProjection);
            world.Draw(camera, view, _lights, ambient, _filmed, time);
            Rlgl.DrawRenderBatchActive();
            _read.Drawn();
        }
        finally { Raylib.EndTextureMode(); }
        _filmed.Clear();
        var pose = new CameraPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, (float)Width / Height);
        // The GPU puts the view's centre on the corner between the four middle pixels, half a pixel
        // before the centre of the frame's middle pixel.
        var lens = PinholeIntrinsics.FromVerticalFieldOfView(Width, Height, camera.FieldOfView);
        _drawing = new Drawing(source, lens with { Cx = (Width - 1) / 2.0, Cy = (Height - 1) / 2.0 }, pose);
        Split.Draw += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The renderers under the filmed root that are still there: what a real camera would see of the room.</summary>
    private void CollectFilmed(List<MeshRenderer> renderers, Transform? filmed)
    {
        _filmed.Clear();
        if (filmed is null) return;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsDestroyed) continue;
            for (var t = renderers[i].Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t, filmed))
                {
                    _filmed.Add(renderers[i]);
                    break;
                }
        }
    }

    private void Drop()
    {
        _drawing = null;
        if (_loaded) _read.Drop();
    }

    private void Release()
    {
        Drop();
        if (_loaded)
        {
            _read.Dispose();
            Raylib.UnloadRenderTexture(_target);
        }
        _loaded = false;
        _idleFrames = 0;
    }

    public void Dispose() => Release();
}
