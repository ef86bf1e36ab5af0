using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;

namespace Trundex.Platform.Gestures;

/// <summary>
/// The fingers' gestures of the current frame: drag, twist, pinch and their centre, over every
/// finger now on the screen. One per runtime, registered by the app's root; it reads the input once a frame, on
/// first use. A frame in which a finger comes or goes gives no drag, twist or pinch, so a finger
/// set down or lifted never makes the object jump. Fingers that came down on a UI element are left
/// out while <see cref="IgnoreFingersOverUi"/> is set (the default): sliders and buttons keep them.
/// </summary>
public sealed class FingerGestures
{
    private const int MaxFingers = 10;
    private readonly Runtime _runtime;
    private readonly Vector2[] _previous = new Vector2[MaxFingers];
    private readonly int[] _previousIds = new int[MaxFingers];
    private readonly Vector2[] _current = new Vector2[MaxFingers];
    private readonly int[] _currentIds = new int[MaxFingers];
    private readonly bool[] _overUi = new bool[MaxFingers];
    private int _previousCount;
    private int _currentCount;
    private int _frame = -1;
    private Camera? _camera;
    private Vector2 _drag;
    private float _twist;
    private float _pinch = 1;
    private Vector2 _centre;

    public FingerGestures(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// The scene's main camera, remembered while it stays the main camera: looking it up walks the
    /// whole scene (and allocates), which the gestures would otherwise do several times a frame.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            var c = _camera;
            if (c is not null && c.IsRunning && c.Object.Tag == Camera.MainTag && c.Object.ActiveInHierarchy) return c;
            return _camera = _runtime.MainCamera;
        }
    }

    public bool IgnoreFingersOverUi { get; set; } = true;

    /// <summary>The fingers' movement on screen this frame, in pixels (zero when none).</summary>
    public Vector2 DragDelta { get { Refresh(); return _drag; } }

    /// <summary>Degrees by which the fingers turned about their centre this frame, counter-clockwise on screen positive (zero with fewer than two).</summary>
    public float TwistDegrees { get { Refresh(); return _twist; } }

    /// <summary>The factor by which the fingers' spread changed this frame (1 when unchanged or with fewer than two).</summary>
    public float PinchScale { get { Refresh(); return _pinch; } }

    /// <summary>The average screen position of the fingers now down (zero when none).</summary>
    public Vector2 Centre { get { Refresh(); return _centre; } }

    public int FingerCount { get { Refresh(); return _currentCount; } }

    private void Refresh()
    {
        var frame = _runtime.Clock.FrameCount;
        if (frame == _frame) return;
        _frame = frame;

        Array.Copy(_current, _previous, _currentCount);
        Array.Copy(_currentIds, _previousIds, _currentCount);
        _previousCount = _currentCount;
        _currentCount = 0;

        var input = _runtime.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var id = touch.FingerId;
            if ((uint)id >= MaxFingers) continue;
            if (touch.Phase == TouchPhase.Began) _overUi[id] = IgnoreFingersOverUi && _runtime.EventSystem.IsPointerOverUi(touch.Position);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled || _overUi[id]) continue;
            _current[_currentCount] = touch.Position;
            _currentIds[_currentCount] = id;
            _currentCount++;
        }

        _centre = Average(_current, _currentCount);
        _drag = Vector2.Zero;
        _twist = 0;
        _pinch = 1;
        if (_currentCount == 0 || !SameFingers()) return;

        var before = Average(_previous, _previousCount);
        _drag = _centre - before;
        if (_currentCount < 2) return;

        // Twist and pinch from the first two fingers about the fingers' centre.
        var a0 = _previous[0] - before;
        var a1 = _current[0] - _centre;
        var turn = MathF.Atan2(-a1.Y, a1.X) - MathF.Atan2(-a0.Y, a0.X);
        if (turn > MathF.PI) turn -= 2 * MathF.PI;
        if (turn < -MathF.PI) turn += 2 * MathF.PI;
        if (a0.LengthSquared() > 1e-6f && a1.LengthSquared() > 1e-6f) _twist = turn * 180f / MathF.PI;

        var spreadBefore = Spread(_previous, _previousCount, before);
        var spreadNow = Spread(_current, _currentCount, _centre);
        if (spreadBefore > 1e-3f && spreadNow > 1e-3f) _pinch = spreadNow / spreadBefore;
    }

    private bool SameFingers()
    {
        if (_previousCount != _currentCount) return false;
        for (var i = 0; i < _currentCount; i++)
            if (_previousIds[i] != _currentIds[i]) return false;
        return true;
    }

    private static Vector2 Average(Vector2[] points, int count)
    {
        if (count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        for (var i = 0; i < count; i++) sum += points[i];
        return sum / count;
    }

    private static float Spread(Vector2[] points, int count, Vector2 centre)
    {
        var sum = 0f;
        for (var i = 0; i < count; i++) sum += Vector2.Distance(points[i], centre);
        return sum / count;
    }
}
