using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// A control that reacts to pointers: it knows whether a pointer is over it or pressing it, and
/// tints its target graphic for that state when the UI is painted. A control that is not
/// interactable, or sits below a canvas group that is not, still blocks pointers but ignores them.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _pointerInside;
    private bool _pointerDown;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } ? _targetGraphic : Object?.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint that painting multiplies the target graphic's colour by.</summary>
    public Color CurrentTint => CurrentState switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>True when the control is interactable, running, and no canvas group above it forbids it.</summary>
    public bool IsInteractable() => Interactable && IsRunning && CanvasGroup.AllowInteraction(Object);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    protected internal override void OnDisabled()
    {
        _pointerDown = false;
        _pointerInside = false;
    }
}
