using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// The retained UI laid out once and shared by the event system's raycasts and the painter. It is
/// laid out again only when something it depends on changed since: a rectangle, the local scale
/// of a UI object, a canvas or canvas group setting, an object's activation or place in the
/// hierarchy, a UI component added, enabled, disabled or destroyed, or the window's size.
/// </summary>
internal sealed class UiLayoutPass(Runtime runtime)
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiTree.Node> _nodes = new();
    private readonly List<Selectable> _selectables = new();
    private bool _dirty = true;
    private int _width = -1, _height = -1;

    /// <summary>How many times the UI has been laid out since the runtime was made.</summary>
    public int LayoutCount { get; private set; }

    public void Invalidate() => _dirty = true;

    /// <summary>Whether a component of this kind takes part in the layout, so that its coming and going changes it.</summary>
    public static bool Affects(Component c) => c is Graphic or Canvas or CanvasGroup or Selectable or RectTransform or AspectRatioFitter;

    /// <summary>The graphics in draw order, back to front.</summary>
    public List<UiTree.Node> Nodes
    {
        get
        {
            Refresh();
            return _nodes;
        }
    }

    /// <summary>The running controls, in the same order.</summary>
    public List<Selectable> Selectables
    {
        get
        {
            Refresh();
            return _selectables;
        }
    }

    private void Refresh()
    {
        var screen = runtime.Screen;
        if (!_dirty && screen.Width == _width && screen.Height == _height) return;
        _dirty = false;
        _width = screen.Width;
        _height = screen.Height;
        LayoutCount++;
        UiTree.Collect(runtime, _canvases, _nodes, _selectables);
    }
}
