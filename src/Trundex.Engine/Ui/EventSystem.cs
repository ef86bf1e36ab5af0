using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.Engine.Ui;

/// <summary>
/// The UI event system: raycasts pointer positions against the retained UI and delivers pointer
/// events to the elements hit, in the input step of the frame.
///
/// A press goes to the nearest object, from the topmost hit up its parents, that has a
/// pointer-down handler (else a click handler); that object keeps the press and gets the release
/// wherever the pointer is by then. A click goes to the nearest click handler of the press when
/// the release is over that same handler. Drags go to the nearest drag handler of the press, once
/// the pointer has moved <see cref="DragThreshold"/> pixels (at once if the handler turns the
/// threshold off). Enter and exit follow the topmost hit and its parents. A cancelled pointer is
/// released without a click. Every handler call is guarded: a fault is logged and the frame goes on.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Component> _receivers = new();

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>How far, in window pixels, a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Lists every UI graphic under the data's position, topmost first: higher canvas sort order
    /// first, then later in the draw order. Graphics that are no raycast targets, on inactive
    /// objects, disabled, or below a canvas group that does not block raycasts are left out.
    /// </summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        Raycast(data.Position, results);
    }

    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint, null);

    /// <summary>Adds the hits to <paramref name="results"/> topmost first; without a list, stops at the first. True when anything was hit.</summary>
    private bool Raycast(Vector2 point, List<RaycastResult>? results)
    {
        var hit = false;
        var nodes = _runtime.UiLayout.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.Graphic.RaycastTarget || !node.BlocksRaycasts || !node.Layout.ScreenRect.Contains(point)) continue;
            hit = true;
            if (results is null) break;
            results.Add(new RaycastResult(node.Graphic.Object, node.Graphic, node.Canvas, node.Canvas.SortOrder, i));
        }
        return hit;
    }

    /// <summary>Whether the mouse (the first finger) is over a UI element.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(_runtime.Input.MousePosition);

    /// <summary>The object <see cref="Runtime.Find"/> gives for this name among those that have a rectangle, or null.</summary>
    public SceneObject? FindUiObject(string name) => _runtime.FindWith<RectTransform>(name);

    /// <summary>The rectangle of <see cref="FindUiObject"/>, or null.</summary>
    public RectTransform? FindUiRect(string name) => FindUiObject(name)?.GetComponent<RectTransform>();

    /// <summary>
    /// While set, new presses reach no UI element (a modal overlay of the immediate-mode UI holds the
    /// screen); a press that began before still moves and ends where it began.
    /// </summary>
    public bool PointersBlocked { get; set; }

    /// <summary>Delivers this frame's pointer events (called by the runtime in the input step).</summary>
    internal void ProcessInput()
    {
        var events = _runtime.Input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown when !PointersBlocked: Press(Pointer(e), e.Position); break;
                case InputEventKind.PointerMove: Move(Pointer(e), e.Position); break;
                case InputEventKind.PointerUp: Release(Pointer(e), e.Position); break;
                case InputEventKind.PointerCancel: Cancel(Pointer(e)); break;
            }
        }
    }

    private PointerEventData Pointer(in InputEvent e)
    {
        if (!_pointers.TryGetValue(e.Pointer, out var data))
        {
            data = new PointerEventData(this) { PointerId = e.Pointer, Position = e.Position };
            _pointers.Add(e.Pointer, data);
        }
        return data;
    }

    private void Press(PointerEventData data, Vector2 position)
    {
        if (data.IsPressed) { Move(data, position); return; }
        MoveTo(data, position);
        var hit = TopHit(data);
        Hover(data, hit);

        data.IsPressed = true;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = position;
        data.PressRaycast = data.CurrentRaycast;
        data.RawPointerPress = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        data.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = down ?? data.ClickTarget;
        data.PointerDrag = FindHandler<IDragHandler>(hit);

        if (down is not null) Deliver<IPointerDownHandler>(down, data, nameof(IPointerDownHandler.OnPointerDown), static (h, d) => h.OnPointerDown(d));
        if (data.PointerDrag is { } drag)
            Deliver<IInitializePotentialDragHandler>(drag, data, nameof(IInitializePotentialDragHandler.OnInitializePotentialDrag), static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        MoveTo(data, position);
        Hover(data, TopHit(data));
        if (!data.IsPressed || data.PointerDrag is not { } drag || data.Delta == Vector2.Zero) return;
        if (!data.IsDragging)
        {
            var moved = Vector2.DistanceSquared(position, data.PressPosition) >= DragThreshold * DragThreshold;
            if (data.UseDragThreshold && !moved) return;
            data.IsDragging = true;
            Deliver<IBeginDragHandler>(drag, data, nameof(IBeginDragHandler.OnBeginDrag), static (h, d) => h.OnBeginDrag(d));
        }
        Deliver<IDragHandler>(drag, data, nameof(IDragHandler.OnDrag), static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, Vector2 position)
    {
        if (position != data.Position) Move(data, position);
        if (!data.IsPressed) return;
        var hit = TopHit(data);
        var clickOver = FindHandler<IPointerClickHandler>(hit);
        var press = data.PointerPress;
        var click = data.ClickTarget;
        var drag = data.IsDragging ? data.PointerDrag : null;

        if (press is not null) Deliver<IPointerUpHandler>(press, data, nameof(IPointerUpHandler.OnPointerUp), static (h, d) => h.OnPointerUp(d));
        if (click is not null && click == clickOver)
            Deliver<IPointerClickHandler>(click, data, nameof(IPointerClickHandler.OnPointerClick), static (h, d) => h.OnPointerClick(d));
        if (drag is not null) Deliver<IEndDragHandler>(drag, data, nameof(IEndDragHandler.OnEndDrag), static (h, d) => h.OnEndDrag(d));
        EndPress(data);

        // The mouse stays where it is and keeps hovering; a lifted finger leaves.
        Hover(data, data.PointerId == 0 ? hit : null);
    }

    private void Cancel(PointerEventData data)
    {
        if (data.IsPressed)
        {
            var drag = data.IsDragging ? data.PointerDrag : null;
            if (data.PointerPress is { } press) Deliver<IPointerUpHandler>(press, data, nameof(IPointerUpHandler.OnPointerUp), static (h, d) => h.OnPointerUp(d));
            if (drag is not null) Deliver<IEndDragHandler>(drag, data, nameof(IEndDragHandler.OnEndDrag), static (h, d) => h.OnEndDrag(d));
            EndPress(data);
        }
        Hover(data, null);
    }

    private static void MoveTo(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
    }

    private static void EndPress(PointerEventData data)
    {
        data.IsPressed = false;
        data.IsDragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.ClickTarget = null;
        data.PointerDrag = null;
    }

    private SceneObject? TopHit(PointerEventData data)
    {
        RaycastAll(data, _hits);
        data.CurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return data.CurrentRaycast.IsValid ? data.CurrentRaycast.Object : null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over, below their common parent.</summary>
    private void Hover(PointerEventData data, SceneObject? over)
    {
        var old = data.PointerEnter;
        if (old == over) return;
        var common = CommonAncestor(old, over);
        data.PointerEnter = over;
        for (var t = old?.Transform; t is not null && t.Object != common; t = t.Parent)
            Deliver<IPointerExitHandler>(t.Object, data, nameof(IPointerExitHandler.OnPointerExit), static (h, d) => h.OnPointerExit(d));
        for (var t = over?.Transform; t is not null && t.Object != common; t = t.Parent)
            Deliver<IPointerEnterHandler>(t.Object, data, nameof(IPointerEnterHandler.OnPointerEnter), static (h, d) => h.OnPointerEnter(d));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = b.Transform; t is not null; t = t.Parent)
            for (var u = a.Transform; u is not null; u = u.Parent)
                if (u == t) return t.Object;
        return null;
    }

    private static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsRunning) return t.Object;
        }
        return null;
    }

    private void Deliver<T>(SceneObject target, PointerEventData data, string hook, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var first = _receivers.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsRunning) _receivers.Add(components[i]);
        var end = _receivers.Count;
        for (var i = first; i < end; i++)
        {
            var receiver = _receivers[i];
            if (!receiver.IsRunning) continue; // an earlier handler switched it off
            // Guarded here rather than through Runtime.Guard: a closure and the message would be made on every delivery.
            try { call((T)(object)receiver, data); }
            catch (Exception fault) { _runtime.Log.Fault($"{receiver.GetType().Name} on '{target.Name}' failed in {hook}", fault); }
        }
        _receivers.RemoveRange(first, end - first);
    }
}
