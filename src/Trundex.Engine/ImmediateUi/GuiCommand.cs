using Trundex.Engine.Rendering;

namespace Trundex.Engine.ImmediateUi;

/// <summary>One control drawn in the repaint pass, in window pixels from the top left.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, int FontSize, Color Color, bool Pressed);
