using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>Something a canvas paints in its element's rectangle; also what pointer raycasts hit.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Object.GetComponent<RectTransform>();

    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => Canvas.RootOf(Object);
}
