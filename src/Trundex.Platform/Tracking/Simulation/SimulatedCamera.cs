using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// The phone's camera looking into the simulated room. Each frame it samples the view on a coarse
/// grid of rays: a surface hit by some of them while the phone is steady counts as in view, and
/// once it has been in view for <see cref="DiscoverySeconds"/> it is found and stays found; the same
/// rays measure how bright the picture is.
/// </summary>
public sealed class SimulatedCamera : ICameraSource
{
    /// <summary>Seconds a surface must have been in view before the tracker knows it.</summary>
    public const float DiscoverySeconds = 0.8f;

    /// <summary>Surfaces further than this are too small in the picture to be found or tracked.</summary>
    public const float MaxTrackingDistance = 6f;

    /// <summary>A surface seen more edge-on than this (sine of the angle to it) shows too little texture to be found.</summary>
    public const float MinGrazing = 0.12f;

    /// <summary>The mean picture brightness that gives a light estimate of 1.</summary>
    public const float NeutralBrightness = 0.5f;

    private const int Columns = 6;
    private const int Rows = 8;
    private const float SmoothingSeconds = 0.25f;

    private readonly Transform _phone;
    private readonly Func<float> _fieldOfView;
    private readonly Func<float> _aspect;
    private readonly Log? _log;
    private readonly MotionWatch _motion = new();
    private float[] _seenSeconds = Array.Empty<float>();
    private bool[] _known = Array.Empty<bool>();
    private bool[] _inView = Array.Empty<bool>();
    private bool _hasBrightness;

    public SimulatedCamera(Transform phone, SimulatedRoom room, Func<float> fieldOfViewDegrees, Func<float> aspect, Log? log = null)
    {
        _phone = phone;
        Room = room;
        _fieldOfView = fieldOfViewDegrees;
        _aspect = aspect;
        _log = log;
        Resize();
    }

    public SimulatedRoom Room { get; }

    public string Name => "Simulated room";

    /// <summary>Samples the view from the phone's pose of this frame; the room is drawn by the renderer, so the frame carries no picture.</summary>
    public bool TryTakeFrame(float deltaSeconds, int frameCount, out CameraFrame frame)
    {
        Advance(deltaSeconds);
        frame = new CameraFrame(frameCount, _phone.Position, _phone.Rotation, new CameraIntrinsics(_fieldOfView(), Aspect()), null);
        return true;
    }

    public bool TooFast => _motion.TooFast;

    public MotionWatch Motion => _motion;

    /// <summary>The mean brightness of the latest pictures, 0 (black) to 1 (white), smoothed over a quarter second.</summary>
    public float Brightness { get; private set; }

    /// <summary>Whether a picture has been taken since the camera opened.</summary>
    public bool HasPicture => _hasBrightness;

    public bool IsKnown(string surface)
    {
        for (var i = 0; i < Room.Surfaces.Count; i++)
            if (Room.Surfaces[i].Name == surface) return i < _known.Length && _known[i];
        return false;
    }

    public void Advance(float deltaSeconds)
    {
        if (_known.Length != Room.Surfaces.Count) Resize();
        _motion.Observe(_phone.Position, _phone.Rotation, deltaSeconds);
        Array.Clear(_inView);

        var (origin, forward, right, up, tanY, tanX) = Frame();
        var light = 0f;
        for (var row = 0; row < Rows; row++)
            for (var column = 0; column < Columns; column++)
            {
                var sx = ((column + 0.5f) / Columns * 2 - 1) * tanX;
                var sy = (1 - (row + 0.5f) / Rows * 2) * tanY;
                var direction = Vector3.Normalize(forward + right * sx + up * sy);
                var hit = Room.Cast(origin, direction);
                if (!float.IsFinite(hit.Distance)) continue;
                light += hit.Window ? Room.WindowLuminance : MathF.Min(1, hit.Albedo * Room.Irradiance(hit.Point, hit.Normal));
                if (hit.Surface >= 0 && Trackable(hit, direction)) _inView[hit.Surface] = true;
            }

        var picture = light / (Rows * Columns);
        if (!_hasBrightness || deltaSeconds <= 0) Brightness = picture;
        else Brightness += (picture - Brightness) * MathF.Min(1, deltaSeconds / SmoothingSeconds);
        _hasBrightness = true;

        if (_motion.TooFast) return; // a blurred picture finds nothing
        for (var i = 0; i < _inView.Length; i++)
        {
            if (!_inView[i] || _known[i]) continue;
            _seenSeconds[i] += deltaSeconds;
            if (_seenSeconds[i] >= DiscoverySeconds)
            {
                _known[i] = true;
                _log?.Info($"ArTracker: found the surface '{Room.Surfaces[i].Name}'.");
            }
        }
    }

    public ArCameraView Look()
    {
        var (origin, forward, _, _, _, _) = Frame();
        var heading = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        var hit = Room.Cast(origin, forward);
        var onKnown = hit.Surface >= 0 && hit.Surface < _known.Length && _known[hit.Surface] && Trackable(hit, forward);
        return new ArCameraView(_motion.TooFast, onKnown, hit.Point, heading, onKnown ? Room.Surfaces[hit.Surface].Name : null);
    }

    /// <summary>Forgets what was found and the motion: a fresh camera session.</summary>
    public void Reset()
    {
        Resize();
        _motion.Reset();
        _hasBrightness = false;
    }

    private static bool Trackable(in RoomHit hit, Vector3 direction) =>
        hit.Distance <= MaxTrackingDistance && -direction.Y >= MinGrazing;

    private (Vector3 Origin, Vector3 Forward, Vector3 Right, Vector3 Up, float TanY, float TanX) Frame()
    {
        var rotation = _phone.Rotation;
        var tanY = MathF.Tan(Math.Clamp(_fieldOfView(), 1f, 170f) * 0.5f * MathF.PI / 180f);
        var aspect = Aspect();
        return (_phone.Position, Vector3.Transform(-Axis.Z, rotation), Vector3.Transform(Axis.X, rotation), Vector3.Transform(Axis.Y, rotation), tanY, tanY * aspect);
    }

    private float Aspect()
    {
        var aspect = _aspect();
        return aspect > 0 && float.IsFinite(aspect) ? aspect : 1;
    }

    private void Resize()
    {
        var n = Room.Surfaces.Count;
        _seenSeconds = new float[n];
        _known = new bool[n];
        _inView = new bool[n];
    }
}
