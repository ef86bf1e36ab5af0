using System.Numerics;

namespace Trundex.Engine.Ui;

/// <summary>
/// A value between a minimum and a maximum, set by pressing and dragging along the slider or from
/// code. Whenever the stored value really changes, <see cref="OnValueChanged"/> runs inside the
/// call that changed it, whoever made the change. The fill rectangle spans from the start to the
/// value and the handle sits at the value (both through their anchors, in their parent's rectangle).
/// The pointer is measured along the handle's parent rectangle (or the fill's, or else the slider's own).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private float? _fillFrom;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    /// <summary>Clamped to the range and rounded when whole numbers are asked for.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>
    /// The value the fill starts from; none: the slider's start. A slider whose rest lies in its
    /// middle (a spring-back joystick) fills from there towards either end.
    /// </summary>
    public float? FillFromValue
    {
        get => _fillFrom;
        set { _fillFrom = value; UpdateVisuals(); }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float input, bool notify)
    {
        var value = Clamp(input);
        if (value == _value) { UpdateVisuals(); return; }
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private float Clamp(float input)
    {
        var low = Math.Min(_minValue, _maxValue);
        var high = Math.Max(_minValue, _maxValue);
        var value = float.IsNaN(input) ? low : Math.Clamp(input, low, high);
        return _wholeNumbers ? MathF.Round(value) : value;
    }

    private bool IsVertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    // Along the screen: left and top are 0. Right-to-left and bottom-to-top run the other way.
    private bool IsReversed => _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var along = IsReversed ? 1 - n : n;
        var axis = IsVertical ? 1 : 0;
        if (_fillRect is not null)
        {
            var (from, to) = IsReversed ? (along, 1f) : (0f, along);
            if (_fillFrom is { } origin && MaxValue > MinValue)
            {
                var start = Math.Clamp((origin - MinValue) / (MaxValue - MinValue), 0f, 1f);
                if (IsReversed) start = 1 - start;
                (from, to) = (MathF.Min(start, along), MathF.Max(start, along));
            }
            _fillRect.SetAnchors(With(Vector2.Zero, axis, from), With(Vector2.One, axis, to));
        }
        if (_handleRect is not null)
            _handleRect.SetAnchors(With(Vector2.Zero, axis, along), With(Vector2.One, axis, along));
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = (_handleRect ?? _fillRect)?.Object.Transform.Parent?.Object.GetComponent<RectTransform>()
            ?? Object.GetComponent<RectTransform>();
        if (track is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, out var local)) return;
        var rect = track.LocalRect;
        var (position, start, length) = IsVertical ? (local.Y, rect.Y, rect.Height) : (local.X, rect.X, rect.Width);
        if (length <= 0) return;
        var along = Math.Clamp((position - start) / length, 0f, 1f);
        NormalizedValue = IsReversed ? 1 - along : along;
    }
}
