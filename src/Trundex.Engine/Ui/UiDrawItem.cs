using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// One graphic to paint, in order. <see cref="Color"/> is final: the graphic's colour times its
/// control's state tint, with the alpha of the canvas groups above it multiplied in.
/// <see cref="Scale"/> is window pixels per canvas unit on each axis (negative when flipped): a text's
/// pixel size is its font size times <c>|Scale.Y|</c>.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect ScreenRect, Vector2 Scale, Color Color, float Alpha);
