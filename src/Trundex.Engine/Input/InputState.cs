/*
 * Folds the host's raw events into state that can be polled during a frame. Apply must run before
 * the frame's readers: it clears the one-frame flags, replays the events in order through
 * ApplyEvent, then copies pointer 0 into MousePosition and packs the active pointers into touches.
 * Held keys and pointer positions carry over from frame to frame, while down, up and scroll last
 * only until the next Apply.
 */
using System.Numerics;

namespace Trundex.Engine.Input;

/// <summary>
/// The input of the current frame as components read it: keys held, gone down or up this frame,
/// the mouse (which is also the first finger) and the fingers. Positions are window pixels from
/// the top left.
/// </summary>
public sealed class InputState
{
    private const int MaxPointers = 10;
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private readonly Touch[] _touches = new Touch[MaxPointers];
    private readonly List<InputEvent> _events = new();
    private int _touchCount;

    private struct Pointer
    {
        /// <summary>
        /// Held outlives the frame; Apply resets the other flags. FramePosition is where the
        /// pointer stood at the frame's start, or at its press, and touch movement is measured from
        /// it.
        /// </summary>
        public bool Held, WentDown, WentUp, Canceled, Moved;
        public Vector2 Position, FramePosition;
    }

    public Vector2 MousePosition { get; private set; }

    /// <summary>The wheel's notches this frame (y: away from the user is positive).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public bool AnyKeyDown => _down.Count > 0 || _pointers[0].WentDown;

    /// <summary>This frame's raw events, in order (the UI event system and the immediate-mode UI read them).</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public bool GetKey(KeyCode key) => key != KeyCode.None && _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => key != KeyCode.None && _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => key != KeyCode.None && _up.Contains(key);

    /// <summary>Button 0 is the left button (the first finger), button 1 the right one.</summary>
    public bool GetMouseButton(int button) => button == 0 ? _pointers[0].Held : button == 1 && GetKey(KeyCode.Mouse1);

    public bool GetMouseButtonDown(int button) => button == 0 ? _pointers[0].WentDown : button == 1 && GetKeyDown(KeyCode.Mouse1);

    public bool GetMouseButtonUp(int button) => button == 0 ? _pointers[0].WentUp : button == 1 && GetKeyUp(KeyCode.Mouse1);

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        // The unsigned cast also rejects negative indexes. The check matters because slots past
        // the count still hold touches from earlier frames.
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touchCount} touches.");
        return _touches[index];
    }

    /// <summary>
    /// A null frame counts as one without events: one-frame state is cleared, but held keys and
    /// pointers stay held.
    /// </summary>
    internal void Apply(InputFrame? frame)
    {
        _down.Clear();
        _up.Clear();
        _events.Clear();
        MouseScrollDelta = Vector2.Zero;
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            p.WentDown = p.WentUp = p.Canceled = p.Moved = false;
            p.FramePosition = p.Position;
        }

        if (frame is not null)
        {
            foreach (var e in frame.Events)
            {
                _events.Add(e);
                ApplyEvent(e);
            }
        }

        MousePosition = _pointers[0].Position;
        BuildTouches();
    }

    private void ApplyEvent(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (e.Key == KeyCode.None) break;
                // Add returns false for a key already held, so repeated KeyDown events report one
                // press. A key pressed and released within one frame ends up in both _down and
                // _up.
                if (_held.Add(e.Key)) _down.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (_held.Remove(e.Key)) _up.Add(e.Key);
                break;
            case InputEventKind.Scroll:
                // Notches add up, so 1 and -3 give -2; a NaN or infinity would spoil the whole
                // sum.
                if (float.IsFinite(e.Position.Y)) MouseScrollDelta += e.Position;
                break;
            default:
                // A negative pointer becomes a huge unsigned number, so this one test drops
                // everything outside 0 to 9.
                if ((uint)e.Pointer >= MaxPointers) break;
                ref var p = ref _pointers[e.Pointer];
                if (e.Kind == InputEventKind.PointerCancel)
                {
                    // A cancel sets no WentUp, so GetMouseButtonUp stays false for it.
                    if (p.Held) { p.Held = false; p.Canceled = true; }
                    break;
                }
                if (p.Position != e.Position) p.Moved = true;
                p.Position = e.Position;
                if (e.Kind == InputEventKind.PointerDown && !p.Held) { p.Held = true; p.WentDown = true; p.FramePosition = e.Position; }
                else if (e.Kind == InputEventKind.PointerUp && p.Held) { p.Held = false; p.WentUp = true; }
                break;
        }
    }

    private void BuildTouches()
    {
        _touchCount = 0;
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            // A lifted or canceled pointer is listed for one last frame. Touches are packed: with
            // pointers 0 and 2 active, GetTouch(1) returns pointer 2.
            if (!p.Held && !p.WentUp && !p.Canceled) continue;
            // The order decides ties: a tap that starts and ends within one frame reports Ended,
            // not Began.
            var phase = p.Canceled ? TouchPhase.Canceled
                : p.WentUp ? TouchPhase.Ended
                : p.WentDown ? TouchPhase.Began
                : p.Position != p.FramePosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            var delta = p.WentDown ? Vector2.Zero : p.Position - p.FramePosition;
            _touches[_touchCount++] = new Touch(i, p.Position, delta, phase);
        }
    }
}
