/*
 * Checks the arithmetic that turns anchors, pivots, margins and scales into rectangles. The
 * expected numbers come from a canvas with a 1080 x 1920 reference, shown in windows of several
 * sizes. Rect is in the parent's space and in canvas units, while ScreenRect is in window pixels,
 * after the canvas scale and any local scales. The tests build a tree through TestDriver.Ui and
 * read these properties directly; several change a property first and expect the next read to
 * reflect it.
 */
using System.Numerics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class LayoutTests
{
    private RectTransform _corner = null!, _inset = null!, _scaledChild = null!;

    private TestDriver Host(int width, int height) => TestDriver.Ui(scene =>
    {
        var canvas = UiBlocks.Canvas(scene);
        // Anchor and pivot are both the far corner, so the offset runs back from it: at 1080 x
        // 1920 the left edge is 1080 - 20 - 200 = 860 and the top is 1920 - 30 - 100 = 1790.
        _corner = UiBlocks.Rect(canvas, "corner", 0, 0, 0, 0).Place(Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
        // The margins are left, top, right, bottom: the width is 1080 - 10 - 30 = 1040 and the
        // height 1920 - 20 - 40 = 1860.
        _inset = UiBlocks.Rect(canvas, "inset", 0, 0, 0, 0).Stretch(10, 20, 30, 40);
        // Sits on the centre of the inset, (530, 950). Scaled by 2 about that centre it covers 200
        // x 200 from (430, 850).
        _scaledChild = UiBlocks.Rect(_inset, "child", 0, 0, 0, 0).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        _scaledChild.Transform.LocalScale = new Vector3(2, 2, 1);
    }, width, height);

    [Theory]
    [InlineData(1080, 1920, 860, 1790, 200, 100)]
    [InlineData(540, 960, 430, 895, 100, 50)]
    [InlineData(1920, 1080, 1700, 950, 200, 100)] // landscape: width and height pull the scale equally, so it stays 1
    public void A_corner_anchored_element_keeps_its_margin_at_every_window_size(int width, int height, float x, float y, float w, float h)
    {
        var host = Host(width, height);
        UiAssert.Rect(new Rect(x, y, w, h), _corner.ScreenRect);
    }

    [Theory]
    [InlineData(1080, 1920, 10, 20, 1040, 1860, 430, 850, 200)]
    [InlineData(540, 960, 5, 10, 520, 930, 215, 425, 100)]
    public void Stretched_margins_and_a_scaled_child_follow_the_window(int width, int height,
        float x, float y, float w, float h, float childX, float childY, float childSize)
    {
        var host = Host(width, height);
        UiAssert.Rect(new Rect(x, y, w, h), _inset.ScreenRect);
        UiAssert.Rect(new Rect(childX, childY, childSize, childSize), _scaledChild.ScreenRect);
        Assert.Equal(new Vector2(100, 100), _scaledChild.Size); // the local scale does not change its own size
    }

    [Fact]
    public void Rect_is_in_the_parents_space_and_moves_with_the_parent_only_on_screen()
    {
        RectTransform parent = null!, child = null!;
        var host = TestDriver.Ui(scene =>
        {
            var canvas = UiBlocks.Canvas(scene);
            parent = UiBlocks.Rect(canvas, "parent", 100, 200, 400, 300);
            child = UiBlocks.Rect(parent, "child", 10, 20, 50, 60);
        });
        Assert.Equal(new Rect(10, 20, 50, 60), child.Rect);
        Assert.Equal(new Rect(110, 220, 50, 60), child.ScreenRect);

        // Moving the parent shifts the child's screen rectangle from (110, 220) to (115, 225),
        // while its Rect stays relative to the parent.
        parent.AnchoredPosition += new Vector2(5, 5);
        Assert.Equal(new Rect(10, 20, 50, 60), child.Rect);
        Assert.Equal(new Rect(115, 225, 50, 60), child.ScreenRect);
    }

    [Theory]
    [InlineData(0f, 0.5f, 1080f, 3840f)]
    [InlineData(1f, 1f, 540f, 1920f)]
    [InlineData(0.5f, 0.70710677f, 763.6753f, 2715.2898f)]
    public void Canvas_scale_blends_width_and_height_in_log_space(float match, float scale, float canvasWidth, float canvasHeight)
    {
        // The window is half the reference width and its full height, so match 0 gives 0.5 and
        // match 1 gives 1. Halfway in log space is the square root of 0.5 x 1, about 0.7071, where
        // a plain average would give 0.75. The canvas size is the window divided by the scale: 540
        // / 0.7071 is about 763.7.
        Canvas canvas = null!;
        var host = TestDriver.Ui(scene => canvas = UiBlocks.Canvas(scene), 540, 1920);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, canvas.Scale, 5);
        Assert.Equal(canvasWidth, canvas.Size.X, 2);
        Assert.Equal(canvasHeight, canvas.Size.Y, 2);
        var own = canvas.GetComponent<RectTransform>()!;
        // The canvas's own screen rectangle is the window in pixels, whatever the scale.
        Assert.Equal(new Rect(0, 0, 540, 1920), own.ScreenRect);
    }

    /// <summary>Portrait, square and landscape windows: the whole 1080 x 1920 reference fits, the canvas grows along the other axis.</summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(720, 720, 0.375f, 1920f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.333f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920f)]
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]
    public void An_expanding_canvas_always_holds_the_whole_reference_resolution(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        Canvas canvas = null!;
        _ = TestDriver.Ui(scene => canvas = UiBlocks.Canvas(scene), width, height);
        canvas.MatchWidthOrHeight = 0.3f; // not used while the canvas expands
        canvas.ExpandToFitReference = true;

        // The smaller of the two ratios wins: 1280 x 720 gives 1.185 and 0.375, so the scale is
        // 0.375 and the canvas is 1280 / 0.375 = 3413.3 wide and 1920 high.
        Assert.Equal(scale, canvas.Scale, 5);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
    }

    [Fact]
    public void A_zero_scale_makes_an_element_vanish_and_a_negative_one_flips_it_in_place()
    {
        Image image = null!;
        var host = TestDriver.Ui(scene => image = UiBlocks.Panel(UiBlocks.Canvas(scene), "panel", 100, 100, 200, 100));
        var rt = image.RectTransform!;
        // Moving the pivot alone would shift the panel. With the position set to its centre, (200,
        // 150), it covers the same area as before, and the flip then turns it about that centre.
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = new Vector2(200, 150);

        rt.Transform.LocalScale = new Vector3(1, -1, 1);
        Assert.Equal(new Rect(100, 100, 200, 100), rt.ScreenRect);
        Assert.Equal(-1, rt.ScreenScale.Y);

        rt.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0, rt.ScreenRect.Width);
        Assert.Empty(host.RaycastAt(new Vector2(200, 150)));
        // With a scale of zero the whole rectangle falls on one point, so there is no way back
        // from screen to local space and the conversion reports false.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(200, 150), out _));
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(35f, 0.25f)]
    [InlineData(110f, 1f)]
    [InlineData(150f, 1f)] // past the right edge: clamped by the caller's interpolation
    public void A_screen_point_converts_to_the_rect_space_about_its_pivot(float screenX, float fraction)
    {
        RectTransform bar = null!;
        // At half scale the bar covers x 10 to 110 on screen with its pivot row at y 25. Screen x
        // 35 is therefore (35 - 10) / 0.5 = 50 units in, a quarter of 200.
        var host = TestDriver.Ui(scene => bar = UiBlocks.Rect(UiBlocks.Canvas(scene), "bar", 0, 0, 0, 0)
            .Place(Vector2.Zero, new Vector2(0, 0.5f), new Vector2(20, 50), new Vector2(200, 20)), 540, 960);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(bar, new Vector2(screenX, 25), out var local));
        Assert.Equal(0, local.Y, 3); // the pivot's row
        // LocalRect is measured from the pivot, which lies on the left edge, so it runs from 0 to
        // 200.
        var rect = bar.LocalRect;
        Assert.Equal(0, rect.X);
        Assert.Equal(200, rect.XMax);
        Assert.Equal(fraction, Math.Clamp((local.X - rect.X) / (rect.XMax - rect.X), 0, 1), 4);
    }

    [Theory]
    [InlineData(AspectMode.None, 1.5f, 50, 75, 300, 50)]
    [InlineData(AspectMode.WidthControlsHeight, 1.5f, 50, 0, 300, 200)]
    [InlineData(AspectMode.HeightControlsWidth, 1.5f, 162.5f, 75, 75, 50)]
    [InlineData(AspectMode.FitInParent, 1.5f, 50, 0, 300, 200)]
    [InlineData(AspectMode.EnvelopeParent, 1.5f, 0, -33.333f, 400, 266.667f)]
    [InlineData(AspectMode.FitInParent, 4f, 0, 50, 400, 100)]
    [InlineData(AspectMode.WidthControlsHeight, float.NaN, 50, 75, 300, 50)] // no ratio yet: size left alone
    public void Aspect_ratio_fitter_modes(AspectMode mode, float ratio, float x, float y, float w, float h)
    {
        RectTransform fitted = null!;
        var host = TestDriver.Ui(scene =>
        {
            var parent = UiBlocks.Rect(UiBlocks.Canvas(scene), "parent", 0, 0, 400, 200);
            // Starts as 300 x 50 centred in a 400 x 200 parent, and the modes resize it about that
            // centre. With ratio 1.5, width in control gives a height of 300 / 1.5 = 200, and
            // height in control gives a width of 50 x 1.5 = 75. Enveloping fills the width of 400,
            // so the height becomes 266.667 and overhangs by 33.333 at top and bottom. Fitting
            // ratio 4 is limited by the width: 400 x 100.
            fitted = UiBlocks.Rect(parent, "video", 0, 0, 0, 0).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 50));
            var fitter = fitted.Object.AddComponent<AspectRatioFitter>();
            fitter.Mode = mode;
            fitter.AspectRatio = ratio;
        });
        UiAssert.Rect(new Rect(x, y, w, h), fitted.Rect);
    }
}
