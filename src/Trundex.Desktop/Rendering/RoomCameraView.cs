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

    private readonly byte[] _bgra = new byte[Width * Height * 4];
    private readonly List<MeshRenderer> _filmed = new();
    private readonly LightSet _lights = new();
    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>Off, no frame is drawn and the tracker waits (to measure what drawing them costs).</summary>
    public bool Enabled { get; set; } = true;

    public int FramesDrawn { get; private set; }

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
        if (tracker?.ImageTargets?.SceneSource is not RenderedRoomSource { Wanted: true } source) return;
        if (tracker.Settings?.CameraObject is not { IsDestroyed: false } phone || phone.GetComponent<Camera>() is not { } camera) return;
        var start = Stopwatch.GetTimestamp();
        Collect(contents.Renderers, source.Room.Filmed);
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
            fixed (byte* pixels = _bgra) GlPixels.ReadBgra(0, 0, Width, Height, pixels);
        }
        finally { Raylib.EndTextureMode(); }
        var grey = Grey(_bgra);
        var pose = new CameraPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, (float)Width / Height);
        source.Deliver(grey, PinholeIntrinsics.FromVerticalFieldOfView(Width, Height, camera.FieldOfView), pose);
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

    /// <summary>BGRA rows from the bottom to grey rows from the top (a new array: the worker keeps it).</summary>
    private static byte[] Grey(byte[] bgra)
    {
        var grey = new byte[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            var from = (Height - 1 - y) * Width * 4;
            var to = y * Width;
            for (var x = 0; x < Width; x++, from += 4)
                grey[to + x] = (byte)((29 * bgra[from] + 150 * bgra[from + 1] + 77 * bgra[from + 2] + 128) >> 8);
        }
        return grey;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
