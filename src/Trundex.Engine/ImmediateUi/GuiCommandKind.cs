/*
 * Tells which Gui method recorded a command: Button, Label or Box.
 */
namespace Trundex.Engine.ImmediateUi;

public enum GuiCommandKind { Button, Label, Box }
