/*
 * Picks the branch in InputState.ApplyEvent, where the pointer kinds share the default case.
 */
namespace Trundex.Engine.Input;

public enum InputEventKind { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, PointerCancel, Scroll }
