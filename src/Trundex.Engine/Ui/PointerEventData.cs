using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// One pointer as the UI event system sees it. Positions are window pixels from the top left. The
/// event system keeps one of these per pointer and hands it to every handler it calls.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData() { }

    public PointerEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>0 is the mouse's left button and the first finger; 1 and up are further fingers.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the pointer's previous event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The object that took the current press (its pointer-down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press actually hit, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of the current press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>A drag begins once the pointer has moved the event system's drag threshold; a drag handler may turn that off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The topmost hit at the pointer's latest event.</summary>
    public RaycastResult CurrentRaycast { get; internal set; }

    /// <summary>The topmost hit when the current press began.</summary>
    public RaycastResult PressRaycast { get; internal set; }

    internal SceneObject? ClickTarget { get; set; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
