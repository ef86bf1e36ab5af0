using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.ImmediateUi;

/// <summary>
/// The immediate-mode UI: components draw buttons and labels in their UI pass, in window pixels
/// from the top left. The pass runs once per UI event of the frame (press, release, drag, key) and
/// once more to repaint; a button reports a click in the pass of the release that ends a press
/// that began on it. Only the repaint pass records what is drawn.
/// </summary>
public sealed class Gui
{
    private readonly Runtime _runtime;
    private readonly List<GuiCommand> _commands = new();
    private readonly List<(GuiEventKind Kind, Vector2 Position)> _events = new();
    private int _eventIndex = -1;
    private int _controlCounter;
    private int _hotControl;
    private bool _used;

    internal Gui(Runtime runtime) => _runtime = runtime;

    public GuiSkin Skin { get; } = new();

    /// <summary>Tint of everything drawn after it is set, for the rest of the pass.</summary>
    public Color Color { get; set; } = Color.White;

    public GuiEventKind CurrentEvent { get; private set; } = GuiEventKind.Repaint;

    public Vector2 MousePosition { get; private set; }

    public IReadOnlyList<GuiCommand> Commands => _commands;

    internal bool HasCommands => _commands.Count > 0;

    internal void BeginFrame()
    {
        _commands.Clear();
        _events.Clear();
        var events = _runtime.Input.Events;
        for (var i = 0; i < events.Count; i++) // indexed: a foreach over the read-only list boxes an enumerator every frame
        {
            var e = events[i];
            if (e.Pointer != 0) continue;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: _events.Add((GuiEventKind.MouseDown, e.Position)); break;
                case InputEventKind.PointerUp: _events.Add((GuiEventKind.MouseUp, e.Position)); break;
                case InputEventKind.PointerMove when _runtime.Input.GetMouseButton(0) || _hotControl != 0: _events.Add((GuiEventKind.MouseDrag, e.Position)); break;
                case InputEventKind.KeyDown: _events.Add((GuiEventKind.KeyDown, _runtime.Input.MousePosition)); break;
            }
        }
        _events.Add((GuiEventKind.Repaint, _runtime.Input.MousePosition));
        _eventIndex = -1;
    }

    /// <summary>Moves to the next pass; false when the repaint pass is done.</summary>
    internal bool NextPass()
    {
        _eventIndex++;
        if (_eventIndex >= _events.Count)
        {
            // A press whose release no control took (its component went away) is forgotten.
            if (!_runtime.Input.GetMouseButton(0)) _hotControl = 0;
            return false;
        }
        (CurrentEvent, MousePosition) = _events[_eventIndex];
        _controlCounter = 0;
        _used = false;
        Color = Color.White;
        return true;
    }

    /// <summary>A push button; true in the pass in which a press that began on it is released over it.</summary>
    public bool Button(Rect rect, string text)
    {
        var id = ++_controlCounter;
        var inside = rect.Contains(MousePosition);
        switch (CurrentEvent)
        {
            case GuiEventKind.MouseDown when inside && !_used && _hotControl == 0:
                _hotControl = id;
                _used = true;
                return false;
            case GuiEventKind.MouseUp when _hotControl == id && !_used:
                _hotControl = 0;
                _used = true;
                return inside;
            case GuiEventKind.Repaint:
                _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, Skin.Button.FontSize, Color, _hotControl == id && inside));
                return false;
            default:
                return false;
        }
    }

    /// <summary>A filled panel (a card's background, a dimmed screen) with an optional caption at its top.</summary>
    public void Box(Rect rect, string text = "")
    {
        ++_controlCounter;
        if (CurrentEvent == GuiEventKind.Repaint)
            _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text, Skin.Label.FontSize, Color, false));
    }

    public void Label(Rect rect, string text)
    {
        ++_controlCounter;
        if (CurrentEvent == GuiEventKind.Repaint)
            _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, Skin.Label.FontSize, Color, false));
    }
}
