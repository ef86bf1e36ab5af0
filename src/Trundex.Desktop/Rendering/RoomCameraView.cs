using System.Diagnostics;
using System.Numerics;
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
/// frame, the room and its pictures (not the UI, not the AR content) are drawn off-screen at
/// 640 x 480 from the phone's camera with its lens, read back into a reused buffer and handed to
/// the tracker in grey. Window thread, inside the frame's drawing.
/// </summary>
public sealed class RoomCameraView : IDisposable
{
    private const int Width = RenderedRoomSource.FrameWidth;
    private const int Height = RenderedRoomSource.FrameHeight;

    /// <summary>
    /// The view is drawn at twice the frame's size and averaged down, as a camera's sensor
    /// integrates its light: drawn at the frame's size, a detailed picture's texels alias into
    /// pixels that shift from frame to frame, and the recognised pose with them.
    /// </summary>
    private const int Oversample = 2;

    /// <summary>
    /// Frames without a tracker that wants the room after which the off-screen view and its
    /// read-back buffer are let go (some 14 MiB with the driver's copy); the next wanted frame makes them again.
    /// </summary>
    public const int IdleFramesBeforeRelease = 120;

    private byte[]? _bgra;
    private int _idleFrames;
    private readonly List<MeshRenderer> _filmed = new();
    private readonly LightSet _lights = new();
    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>Off, no frame is drawn and the tracker waits (to measure what drawing them costs).</summary>
    public bool Enabled { get; set; } = true;

    public int FramesDrawn { get; private set; }

    /// <summary>True while the off-screen view and its buffer are held.</summary>
    public bool Holds => _loaded || _bgra is not null;

    /// <summary>The window thread's time for the frames drawn, in stopwatch ticks: drawing, read-back and the grey copy.</summary>
    public long Ticks { get; private set; }

    /// <summary>Has the runtime's simulated rooms filmed by the window rather than composed on the CPU.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.Services.Find<IArPlatformLayer>() is DesktopArPlatformLayer layer) layer.RoomCamera = room => new RenderedRoomSource(room);
    }

    internal unsafe void DrawIfWanted(Runtime runtime, SceneContents contents, WorldRenderer world, Vector3 ambient, float time)
    {
        if (!Enabled) return;
        var tracker = runtime.Services.Find<ArTracker>();
        if (tracker?.ImageTargets?.SceneSource is not RenderedRoomSource source)
        {
            // No scene films the room: the menu, or any scene without the tracker's room.
            if (Holds && ++_idleFrames > IdleFramesBeforeRelease) Release();
            return;
        }
        _idleFrames = 0;
        if (!source.Wanted) return;
        if (tracker.Settings?.CameraObject is not { IsDestroyed: false } phone || phone.GetComponent<Camera>() is not { } camera) return;
        var start = Stopwatch.GetTimestamp();
        _bgra ??= new byte[Width * Oversample * Height * Oversample * 4];
        Collect(contents.Renderers, source.Room.Filmed);
        if (!_loaded)
        {
            _target = Raylib.LoadRenderTexture(Width * Oversample, Height * Oversample);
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
            fixed (byte* pixels = _bgra) GlPixels.ReadBgra(0, 0, Width * Oversample, Height * Oversample, pixels);
        }
        finally { Raylib.EndTextureMode(); }
        var grey = Grey(_bgra);
        var pose = new CameraPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, (float)Width / Height);
        // The GPU puts the view's centre on the corner between the four middle pixels, half a pixel
        // before the centre of the frame's middle pixel.
        var lens = PinholeIntrinsics.FromVerticalFieldOfView(Width, Height, camera.FieldOfView);
        source.Deliver(grey, lens with { Cx = (Width - 1) / 2.0, Cy = (Height - 1) / 2.0 }, pose);
        FramesDrawn++;
        Ticks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The renderers under the filmed root: what a real camera would see of the room.</summary>
    private void Collect(List<MeshRenderer> renderers, Transform? filmed)
    {
        _filmed.Clear();
        if (filmed is null) return;
        for (var i = 0; i < renderers.Count; i++)
            for (var t = renderers[i].Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t, filmed))
                {
                    _filmed.Add(renderers[i]);
                    break;
                }
    }

    /// <summary>BGRA rows from the bottom, each 2 x 2 block averaged, to grey rows from the top (a new array: the worker keeps it).</summary>
    private static byte[] Grey(byte[] bgra)
    {
        const int stride = Width * Oversample * 4;
        var grey = new byte[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            var row = (Height - 1 - y) * Oversample * stride;
            var to = y * Width;
            for (var x = 0; x < Width; x++)
            {
                var a = row + x * Oversample * 4;
                var b = a + stride;
                var blue = bgra[a] + bgra[a + 4] + bgra[b] + bgra[b + 4];
                var green = bgra[a + 1] + bgra[a + 5] + bgra[b + 1] + bgra[b + 5];
                var red = bgra[a + 2] + bgra[a + 6] + bgra[b + 2] + bgra[b + 6];
                grey[to + x] = (byte)((29 * blue + 150 * green + 77 * red + 512) >> 10);
            }
        }
        return grey;
    }

    private void Release()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
        _bgra = null;
        _idleFrames = 0;
    }

    public void Dispose() => Release();
}
