using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// What the retained UI paints this frame, back to front: canvases by sort order, each depth
/// first with parents before children. The host keeps one and collects it every frame from the
/// runtime's shared layout, which is laid out again only when the UI changed.
/// </summary>
public sealed class UiDrawList
{
    private readonly Dictionary<Graphic, Color> _tints = new();
    private readonly List<UiDrawItem> _items = new();

    public IReadOnlyList<UiDrawItem> Items => _items;

    public IReadOnlyList<UiDrawItem> Collect(Runtime runtime)
    {
        _items.Clear();
        _tints.Clear();
        var layout = runtime.UiLayout;
        var selectables = layout.Selectables;
        foreach (var selectable in selectables)
            if (selectable.TargetGraphic is { } target) _tints.TryAdd(target, selectable.CurrentTint);

        foreach (var node in layout.Nodes)
        {
            var color = node.Graphic.Color;
            if (_tints.TryGetValue(node.Graphic, out var tint)) color *= tint;
            color = color.WithAlpha(color.A * node.Alpha);
            _items.Add(new UiDrawItem(node.Graphic, node.Canvas, node.Layout.ScreenRect, node.Layout.Scale, color, node.Alpha));
        }
        return _items;
    }
}
