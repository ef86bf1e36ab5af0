using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// What the retained UI paints this frame, back to front: canvases by sort order, each depth
/// first with parents before children. The host keeps one and collects it every frame.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiTree.Node> _nodes = new();
    private readonly List<Selectable> _selectables = new();
    private readonly Dictionary<Graphic, Color> _tints = new();
    private readonly List<UiDrawItem> _items = new();

    public IReadOnlyList<UiDrawItem> Items => _items;

    public IReadOnlyList<UiDrawItem> Collect(Runtime runtime)
    {
        _items.Clear();
        _tints.Clear();
        UiTree.Collect(runtime, _canvases, _nodes, _selectables);
        foreach (var selectable in _selectables)
            if (selectable.TargetGraphic is { } target) _tints.TryAdd(target, selectable.CurrentTint);

        foreach (var node in _nodes)
        {
            var color = node.Graphic.Color;
            if (_tints.TryGetValue(node.Graphic, out var tint)) color *= tint;
            color = color.WithAlpha(color.A * node.Alpha);
            var layout = node.Layout;
            _items.Add(new UiDrawItem(node.Graphic, node.Canvas, layout.ScreenRect, layout.Scale, color, node.Alpha));
        }
        _nodes.Clear();
        _selectables.Clear();
        return _items;
    }
}
