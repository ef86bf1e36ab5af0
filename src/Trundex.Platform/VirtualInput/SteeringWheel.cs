using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Ui;

namespace Trundex.Platform.VirtualInput;

/// <summary>
/// An on-screen steering wheel feeding a virtual axis: the finger turns it about its centre (a
/// clockwise turn steers right), up to <see cref="MaxAngle"/> either way, and let go it springs
/// back to straight ahead. The axis reads the wheel's angle as a share of the maximum. The knob,
/// if given, rides the rim to show the wheel's turn, or the turn the keys give while no finger is on it.
/// </summary>
public sealed class SteeringWheel : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    private AxisFeed? _feed;
    private bool _held;
    private int _pointer = -1;
    private float _lastFingerAngle;

    public string AxisName { get; set; } = "Horizontal";

    /// <summary>Degrees the wheel turns from straight ahead to full lock.</summary>
    public float MaxAngle { get; set; } = 120f;

    /// <summary>Degrees per second the wheel springs back once let go.</summary>
    public float ReturnSpeed { get; set; } = 400f;

    /// <summary>Marker on the rim; its anchored position follows the wheel's turn.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Distance of the knob from the wheel's centre, in canvas units.</summary>
    public float KnobRadius { get; set; } = 110f;

    /// <summary>The wheel's turn in degrees; positive to the right.</summary>
    public float Angle { get; private set; }

    /// <summary>
    /// The turn the wheel shows: its own while a finger holds it or it springs back; otherwise the
    /// steering that the axis's other feeds give (the arrow keys), so the wheel turns with them.
    /// </summary>
    public float ShownAngle { get; private set; }

    public bool IsHeld => _held;

    protected override void OnEnabled() => _feed ??= Runtime.Services.Get<VirtualAxes>().Feed(AxisName);

    protected override void OnDisabled()
    {
        _held = false;
        _pointer = -1;
        Angle = 0;
        ShowKnob();
        _feed?.Close();
        _feed = null;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_held) return; // one finger steers
        _held = true;
        _pointer = eventData.PointerId;
        _lastFingerAngle = FingerAngle(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_held || eventData.PointerId != _pointer) return;
        var angle = FingerAngle(eventData.Position);
        var turn = angle - _lastFingerAngle;
        if (turn > 180) turn -= 360;
        if (turn < -180) turn += 360;
        _lastFingerAngle = angle;
        SetAngle(Angle + turn);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer) return;
        _held = false;
        _pointer = -1;
    }

    public override void Update()
    {
        if (!_held && Angle != 0)
        {
            var step = ReturnSpeed * Runtime.Clock.DeltaTime;
            SetAngle(MathF.Abs(Angle) <= step ? 0 : Angle - MathF.Sign(Angle) * step);
        }
        ShowKnob();
    }

    private void SetAngle(float degrees)
    {
        Angle = Math.Clamp(float.IsFinite(degrees) ? degrees : 0, -MaxAngle, MaxAngle);
        if (_feed is not null) _feed.Value = MaxAngle > 0 ? Angle / MaxAngle : 0;
        ShowKnob();
    }

    private void ShowKnob()
    {
        var others = _feed is null ? 0 : Runtime.Services.Get<VirtualAxes>().GetAxis(AxisName) - _feed.Value;
        ShownAngle = _held || Angle != 0 || !float.IsFinite(others) ? Angle : Math.Clamp(others, -1, 1) * MaxAngle;
        if (Knob is null) return;
        var radians = ShownAngle * (MathF.PI / 180f);
        Knob.AnchoredPosition = new Vector2(MathF.Sin(radians) * KnobRadius, -MathF.Cos(radians) * KnobRadius);
    }

    /// <summary>The finger's angle about the wheel's centre, clockwise from straight up, in degrees (screen y grows downwards).</summary>
    private float FingerAngle(Vector2 screen)
    {
        var rect = GetComponent<RectTransform>()?.ScreenRect;
        var centre = rect is { } r ? new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) : screen;
        var d = screen - centre;
        return MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
    }
}
