/*
 * Builds UI objects in layers: Canvas makes a root, Rect makes a placed child under a given
 * component, and Panel and Button each add their component to the object from the layer below, so
 * a result can be the parent of the next call.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.Testing;

/// <summary>Small builders for UI trees placed by their top-left corners, in canvas units from the parent's top-left corner.</summary>
public static class UiBlocks
{
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.Runtime.CreateObject(name, parent.Transform);
        return obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
    }

    public static Image Panel(Component parent, string name, float x, float y, float width, float height) =>
        Rect(parent, name, x, y, width, height).Object.AddComponent<Image>();

    /// <summary>
    /// The button shares one object with its Image and RectTransform, so moving or removing that
    /// object affects all three.
    /// </summary>
    public static Button Button(Component parent, string name, float x, float y, float width, float height) =>
        Panel(parent, name, x, y, width, height).Object.AddComponent<Button>();
}
