using System.Numerics;
using Raylib_cs;
using Trundex.Desktop.Fonts;
using Trundex.Engine.ImmediateUi;
using EngineColor = Trundex.Engine.Rendering.Color;
using Rect = Trundex.Engine.Rendering.Rect;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Paints the immediate-mode UI's controls: buttons as rounded, slightly see-through dark panels
/// (lighter while pressed) with centred text, labels as text from the rectangle's top left, wrapped
/// to its width. The command's colour tints panel and text alike.
/// </summary>
public sealed class ImmediateUiPainter
{
    /// <summary>Text size for controls whose style leaves it at 0.</summary>
    public const int DefaultFontSize = 14;

    private const float CornerRadius = 6f;
    private static readonly EngineColor Panel = new(0.10f, 0.11f, 0.13f, 0.78f);
    private static readonly EngineColor PanelPressed = new(0.30f, 0.32f, 0.37f, 0.88f);
    private static readonly EngineColor PanelEdge = new(1f, 1f, 1f, 0.16f);
    private static readonly EngineColor Text = EngineColor.White;

    private readonly FontLibrary _fonts;

    public ImmediateUiPainter(FontLibrary fonts) => _fonts = fonts;

    public void Paint(IReadOnlyList<GuiCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var command = commands[i];
            var size = command.FontSize > 0 ? command.FontSize : DefaultFontSize;
            switch (command.Kind)
            {
                case GuiCommandKind.Button: PaintButton(command, size); break;
                case GuiCommandKind.Box: PaintBox(command, size); break;
                default: PaintLabel(command, size); break;
            }
        }
    }

    private void PaintButton(GuiCommand command, int size)
    {
        var rect = ToRectangle(command.Rect);
        var shortest = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
        var roundness = Math.Clamp(2 * CornerRadius / shortest, 0f, 1f);
        var fill = (command.Pressed ? PanelPressed : Panel) * command.Color;
        Raylib.DrawRectangleRounded(rect, roundness, 8, fill.ToRaylib());
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, 1f, (PanelEdge * command.Color).ToRaylib());
        if (string.IsNullOrEmpty(command.Text)) return;
        var measured = _fonts.Measure(command.Text, size);
        var topLeft = new Vector2(command.Rect.X + (command.Rect.Width - measured.X) / 2, command.Rect.Y + (command.Rect.Height - measured.Y) / 2);
        _fonts.Draw(command.Text, Snap(topLeft), size, (Text * command.Color).ToRaylib());
    }

    /// <summary>A box is filled with its tint colour itself (white gives a light panel, a dark tint a scrim).</summary>
    private void PaintBox(GuiCommand command, int size)
    {
        var rect = ToRectangle(command.Rect);
        var shortest = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
        var roundness = Math.Clamp(2 * CornerRadius * 2 / shortest, 0f, 1f);
        Raylib.DrawRectangleRounded(rect, roundness, 8, command.Color.ToRaylib());
        if (string.IsNullOrEmpty(command.Text)) return;
        var measured = _fonts.Measure(command.Text, size);
        var topLeft = new Vector2(command.Rect.X + (command.Rect.Width - measured.X) / 2, command.Rect.Y + size * 0.5f);
        _fonts.Draw(command.Text, Snap(topLeft), size, Text.ToRaylib());
    }

    private void PaintLabel(GuiCommand command, int size)
    {
        if (string.IsNullOrEmpty(command.Text)) return;
        var text = TextWrap.Wrap(command.Text, command.Rect.Width, s => _fonts.Measure(s, size).X);
        _fonts.Draw(text, Snap(new Vector2(command.Rect.X, command.Rect.Y)), size, (Text * command.Color).ToRaylib());
    }

    // Text on whole pixels stays sharp.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
