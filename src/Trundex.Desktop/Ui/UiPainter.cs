using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Ui;
using EngineColor = Trundex.Engine.Rendering.Color;
using EngineRect = Trundex.Engine.Rendering.Rect;
using UiImage = Trundex.Engine.Ui.Image;

namespace Trundex.Desktop.Ui;

/// <summary>
/// Paints the retained UI of all loaded scenes over the 3D world, between BeginDrawing and
/// EndDrawing: panels (square or rounded), sprites, fills, raw textures and text, in the engine's
/// draw order with its final colours (state tints and canvas-group alpha already applied).
/// </summary>
public sealed class UiPainter
{
    private readonly TextureCache _textures;
    private readonly UiDrawList _drawList = new();
    private readonly UiTextPainter _text;
    private readonly ConditionalWeakTable<Graphic, object> _faulted = new();

    public UiPainter(Font font, TextureCache textures)
    {
        _textures = textures;
        _text = new UiTextPainter(font);
    }

    /// <summary>Elements painted in the last frame (those wholly off-screen or invisible are not).</summary>
    public int Painted { get; private set; }

    public void Paint(Runtime runtime)
    {
        Painted = 0;
        var items = _drawList.Collect(runtime);
        var screen = new EngineRect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        for (var i = 0; i < items.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var item = items[i];
            if (item.Color.A <= 0 || item.ScreenRect.Width <= 0 || item.ScreenRect.Height <= 0) continue;
            // Panels slid away are parked off-screen; painting them costs as much as painting them in view.
            if (!MayShow(item, screen)) continue;
            Painted++;
            try
            {
                Paint(item);
            }
            catch (Exception fault) when (fault is not OutOfMemoryException)
            {
                // One line per broken element, not one per frame; the rest of the UI still paints.
                if (_faulted.TryAdd(item.Graphic, fault))
                    runtime.Log.Fault($"Painting {item.Graphic.GetType().Name} on '{item.Graphic.Name}' failed", fault);
            }
        }
    }

    private static bool MayShow(in UiDrawItem item, EngineRect screen)
    {
        var r = item.ScreenRect;
        // Text may run over its rectangle (too many lines, a word wider than it), so allow for some.
        var (mx, my) = item.Graphic is Text text ? (r.Width, r.Height + text.FontSize * MathF.Abs(item.Scale.Y) * 2) : (0f, 0f);
        return r.XMax + mx > screen.X && r.X - mx < screen.XMax && r.YMax + my > screen.Y && r.Y - my < screen.YMax;
    }

    private void Paint(in UiDrawItem item)
    {
        var color = ToRaylib(item.Color);
        switch (item.Graphic)
        {
            case UiImage image: PaintImage(image, item, color); break;
            case RawImage raw: PaintRawImage(raw, item, color); break;
            case Text text: _text.Paint(text, item.ScreenRect, MathF.Abs(item.Scale.Y), color); break;
        }
    }

    private void PaintImage(UiImage image, in UiDrawItem item, Color color)
    {
        var fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0) return;
        var rect = item.ScreenRect;
        if (image.Sprite is not { } sprite)
        {
            var radius = image.CornerRadius * MathF.Min(MathF.Abs(item.Scale.X), MathF.Abs(item.Scale.Y));
            PaintPanel(rect, fill, radius, color);
            return;
        }
        var region = sprite.Region;
        if (image.PreserveAspect) rect = ImageGeometry.FitAspect(rect, region.Width, region.Height);
        var (dest, source) = ImageGeometry.Fill(rect, region, fill, item.Scale);
        Raylib.DrawTexturePro(_textures.Get(sprite.Texture), ToRaylib(source), ToRaylib(dest), Vector2.Zero, 0, color);
    }

    private static void PaintPanel(EngineRect rect, float fill, float radius, Color color)
    {
        var shown = rect with { Width = rect.Width * fill };
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(ToRaylib(shown), color);
            return;
        }
        var roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        if (fill >= 1)
        {
            Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 0, color);
            return;
        }
        // A part-filled rounded bar keeps the whole bar's corners: draw it all, cut at the fill.
        Raylib.BeginScissorMode((int)MathF.Floor(shown.X), (int)MathF.Floor(shown.Y), (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 0, color);
        Raylib.EndScissorMode();
    }

    private void PaintRawImage(RawImage raw, in UiDrawItem item, Color color)
    {
        if (raw.Texture is not { } texture)
        {
            Raylib.DrawRectangleRec(ToRaylib(item.ScreenRect), color);
            return;
        }
        var uv = raw.UvRect;
        var source = new EngineRect(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        var (dest, shown) = ImageGeometry.Fill(item.ScreenRect, source, 1f, item.Scale);
        Raylib.DrawTexturePro(_textures.Get(texture), ToRaylib(shown), ToRaylib(dest), Vector2.Zero, 0, color);
    }

    private static Rectangle ToRaylib(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
