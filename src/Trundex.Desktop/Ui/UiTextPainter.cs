using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Trundex.Engine.Ui;
using Text = Trundex.Engine.Ui.Text;
using EngineRect = Trundex.Engine.Rendering.Rect;

namespace Trundex.Desktop.Ui;

/// <summary>Draws a UI text: wrapped inside its rectangle, each line aligned, at font size × the element's scale.</summary>
internal sealed class UiTextPainter
{
    private const float LineSpacing = 1.15f;
    private readonly Font _font;
    private readonly ConditionalWeakTable<Text, Layout> _layouts = new();
    private float? _defaultFontSpacing;

    private sealed class Layout
    {
        public string Content = "";
        public float Size, Width;
        public bool Wrap;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
        public readonly List<byte[]> Utf8 = new(); // null-terminated, so drawing a line allocates nothing
    }

    public UiTextPainter(Font font) => _font = font;

    public void Paint(Text text, EngineRect rect, float scale, Color color)
    {
        var size = text.FontSize * scale;
        if (size < 1 || text.Content.Length == 0) return;
        var spacing = Spacing(size);
        var layout = LayoutOf(text, size, rect.Width, spacing);

        var lineHeight = size * LineSpacing;
        var blockHeight = lineHeight * (layout.Lines.Count - 1) + size;
        var (column, row) = Placement(text.Alignment);
        var y = rect.Y + (rect.Height - blockHeight) * row;
        var boldOffset = text.Bold ? MathF.Max(1, size / 30) : 0;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var x = rect.X + (rect.Width - layout.Widths[i]) * column;
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            Draw(layout.Utf8[i], at, size, spacing, color);
            if (boldOffset > 0) Draw(layout.Utf8[i], at + new Vector2(boldOffset, 0), size, spacing, color);
        }
    }

    private Layout LayoutOf(Text text, float size, float width, float spacing)
    {
        var layout = _layouts.GetOrCreateValue(text);
        if (layout.Content == text.Content && layout.Size == size && layout.Width == width && layout.Wrap == text.WordWrap && layout.Lines.Count > 0)
            return layout;
        Relayout(layout, text, size, width, spacing);
        return layout;
    }

    // Apart from LayoutOf: the measuring closure captures the size, and a captured parameter costs an
    // allocation on every call of its method, also when the cached layout is returned.
    private void Relayout(Layout layout, Text text, float size, float width, float spacing)
    {
        layout.Content = text.Content;
        layout.Size = size;
        layout.Width = width;
        layout.Wrap = text.WordWrap;
        TextLines.Wrap(text.Content, width, text.WordWrap, s => Raylib.MeasureTextEx(_font, s, size, spacing).X, layout.Lines);
        layout.Widths.Clear();
        layout.Utf8.Clear();
        foreach (var line in layout.Lines)
        {
            layout.Widths.Add(Raylib.MeasureTextEx(_font, line, size, spacing).X);
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            layout.Utf8.Add(bytes);
        }
    }

    private unsafe void Draw(byte[] utf8, Vector2 at, float size, float spacing, Color color)
    {
        fixed (byte* text = utf8) Raylib.DrawTextEx(_font, (sbyte*)text, at, size, spacing, color);
    }

    // The built-in bitmap font needs the spacing raylib's own DrawText gives it; loaded fonts carry theirs.
    private float Spacing(float size)
    {
        _defaultFontSpacing ??= _font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? 0.1f : 0f;
        return size * _defaultFontSpacing.Value;
    }

    /// <summary>Horizontal and vertical placement as fractions of the free space: 0 start, 0.5 centre, 1 end.</summary>
    private static (float Column, float Row) Placement(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };
}
