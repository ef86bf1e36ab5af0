/*
 * Names what a Gui pass handles; Repaint is queued last each frame.
 */
namespace Trundex.Engine.ImmediateUi;

public enum GuiEventKind { MouseDown, MouseUp, MouseDrag, KeyDown, Repaint }
