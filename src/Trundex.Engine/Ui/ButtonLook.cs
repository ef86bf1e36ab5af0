using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// How <see cref="UiBuilder.Button"/> draws a button: its background, its caption, and the corner
/// radius (by default 0.3 of its height, the height counted up to 120).
/// </summary>
/// <param name="CaptionInset">Canvas units kept free left and right of the caption.</param>
public readonly record struct ButtonLook(Color Background, Color Caption, int FontSize = 48, float? CornerRadius = null, float CaptionInset = 0);
