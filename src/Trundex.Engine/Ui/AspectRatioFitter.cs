using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Engine.Ui;

/// <summary>
/// Keeps its element's rectangle at a width-to-height ratio. The fitted size replaces the size
/// that the anchors and size delta give whenever the layout is read; in the fit and envelope modes
/// the element also ignores its anchors and offset and sits on the parent's matching pivot point.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    private const float MinRatio = 0.001f, MaxRatio = 1000f;
    private AspectMode _mode = AspectMode.None;
    private float _aspectRatio = 1f;

    public AspectMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            InvalidateUiLayout();
        }
    }

    /// <summary>Width divided by height. A ratio that is not a positive number leaves the size alone.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            _aspectRatio = value;
            InvalidateUiLayout();
        }
    }

    private bool TryRatio(out float ratio)
    {
        ratio = Math.Clamp(AspectRatio, MinRatio, MaxRatio);
        return AspectRatio > 0 && float.IsFinite(AspectRatio);
    }

    internal Vector2 FitOwnAxis(Vector2 size)
    {
        if (!TryRatio(out var ratio)) return size;
        return Mode switch
        {
            AspectMode.WidthControlsHeight => new Vector2(size.X, size.X / ratio),
            AspectMode.HeightControlsWidth => new Vector2(size.Y * ratio, size.Y),
            _ => size,
        };
    }

    internal bool TryFitInParent(Vector2 parent, out Vector2 size)
    {
        size = default;
        if (Mode is not (AspectMode.FitInParent or AspectMode.EnvelopeParent) || !TryRatio(out var ratio)) return false;
        var byHeight = new Vector2(parent.Y * ratio, parent.Y);
        var byWidth = new Vector2(parent.X, parent.X / ratio);
        var widthIsShort = byWidth.Y <= parent.Y;
        size = Mode == AspectMode.FitInParent
            ? (widthIsShort ? byWidth : byHeight)
            : (widthIsShort ? byHeight : byWidth);
        return true;
    }
}
