using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Engine.Ui;

/// <summary>
/// The root of a UI tree drawn over the window. Its elements are laid out on a reference
/// resolution and scaled to the window: scale = exp(lerp(ln(w / refW), ln(h / refH), match)), so
/// the canvas measures the window size divided by the scale in canvas units. Canvases with a
/// higher sort order draw on top and are hit first. A canvas below another canvas is laid out and
/// drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _match = 0.5f;
    private bool _expand;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>0 follows the window's width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
            InvalidateUiLayout();
        }
    }

    /// <summary>
    /// When set, the scale is the smaller of the two ratios, so that the whole reference resolution
    /// fits in any window and the canvas grows along the other axis (wide in a landscape window,
    /// tall in a narrow one); <see cref="MatchWidthOrHeight"/> is then not used.
    /// </summary>
    public bool ExpandToFitReference
    {
        get => _expand;
        set
        {
            _expand = value;
            InvalidateUiLayout();
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = ScreenSize;
            var reference = Vector2.Max(ReferenceResolution, new Vector2(1e-3f));
            var byWidth = screen.X / reference.X;
            var byHeight = screen.Y / reference.Y;
            if (ExpandToFitReference) return MathF.Min(byWidth, byHeight);
            // The exact ratio where the blend cannot change it, so that whole pixels stay whole.
            if (_match == 0 || byWidth == byHeight) return byWidth;
            if (_match == 1) return byHeight;
            var logWidth = MathF.Log(byWidth);
            return MathF.Exp(logWidth + (MathF.Log(byHeight) - logWidth) * _match);
        }
    }

    /// <summary>The canvas's size in canvas units: the window divided by the scale.</summary>
    public Vector2 Size => ScreenSize / Scale;

    public Rect Rect => new(0, 0, Size.X, Size.Y);

    /// <summary>False for a canvas placed below another canvas; that one is laid out by its outer canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.Object.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal UiLayout Layout => UiLayout.ForCanvas(ScreenSize, Scale);

    private Vector2 ScreenSize => new(Math.Max(1, Runtime.Screen.Width), Math.Max(1, Runtime.Screen.Height));

    protected internal override void OnCreated()
    {
        if (Object.GetComponent<RectTransform>() is null) Object.AddComponent<RectTransform>();
    }

    /// <summary>The outermost canvas at or above the object, or null when it is on none.</summary>
    internal static Canvas? RootOf(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            root = t.Object.GetComponent<Canvas>() ?? root;
        return root;
    }
}
