/*
 * Checks what UiDrawList.Collect returns for a UI: which graphics, in what order, and with what
 * colour, alpha, screen rectangle and scale. Each test builds a small tree through TestDriver.Ui
 * and collects from the runtime, without any frame being run by the test itself. The items come in
 * painting order, so a later one lies on top of an earlier one.
 */
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Paints_canvases_by_sort_order_and_each_tree_parents_first()
    {
        var host = TestDriver.Ui(scene =>
        {
            var front = UiBlocks.Canvas(scene, "Front", sortOrder: 2);
            UiBlocks.Panel(front, "front panel", 0, 0, 10, 10);
            var back = UiBlocks.Canvas(scene, "Back");
            var parent = UiBlocks.Panel(back, "parent", 0, 0, 10, 10);
            UiBlocks.Panel(parent, "child", 0, 0, 10, 10);
            // Neither this bare rectangle nor the inactive panel below may appear in the list.
            UiBlocks.Rect(parent, "no graphic", 0, 0, 10, 10);
            UiBlocks.Panel(back, "sibling", 0, 0, 10, 10);
            UiBlocks.Panel(back, "off", 0, 0, 10, 10).Object.SetActive(false);
            var nested = UiBlocks.Rect(back, "nested canvas", 0, 0, 10, 10).Object.AddComponent<Canvas>();
            // If 99 counted, "in nested" would come after "front panel", whose canvas has order 2.
            nested.SortOrder = 99; // drawn with its outer canvas
            UiBlocks.Panel(nested, "in nested", 0, 0, 10, 10);
        });
        var items = new UiDrawList().Collect(host.Runtime);
        Assert.Equal(new[] { "parent", "child", "sibling", "in nested", "front panel" }, items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        CanvasGroup outer = null!;
        var host = TestDriver.Ui(scene =>
        {
            var canvas = UiBlocks.Canvas(scene);
            outer = UiBlocks.Rect(canvas, "outer", 0, 0, 100, 100).Object.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            var inner = UiBlocks.Rect(outer, "inner", 0, 0, 100, 100).Object.AddComponent<CanvasGroup>();
            inner.Alpha = 0.4f;
            UiBlocks.Panel(inner, "deep", 0, 0, 10, 10).Color = new Color(1, 0, 0, 0.5f);
            UiBlocks.Panel(outer, "shallow", 0, 0, 10, 10);
            UiBlocks.Panel(canvas, "outside", 0, 0, 10, 10);
            var off = UiBlocks.Rect(canvas, "off", 0, 0, 100, 100).Object.AddComponent<CanvasGroup>();
            // Alpha 0 would hide the panel below if the group counted; being disabled, it leaves
            // the panel at 1.
            off.Alpha = 0;
            off.Enabled = false;
            UiBlocks.Panel(off, "under a disabled group", 0, 0, 10, 10);
        });
        var drawList = new UiDrawList();
        float AlphaOf(string name) => drawList.Collect(host.Runtime).Single(i => i.Graphic.Name == name).Color.A;

        // "deep" gets 0.5 from outer, 0.4 from inner and 0.5 from its own colour: 0.1. The item's
        // Alpha, checked further down, holds the groups' share alone: 0.5 x 0.4 = 0.2.
        Assert.Equal(0.1f, AlphaOf("deep"), 5);
        Assert.Equal(0.5f, AlphaOf("shallow"), 5);
        Assert.Equal(1f, AlphaOf("outside"));
        Assert.Equal(1f, AlphaOf("under a disabled group"));
        Assert.Equal(0.2f, drawList.Collect(host.Runtime).Single(i => i.Graphic.Name == "deep").Alpha, 5);

        // Changed after earlier collects, so the same draw list has to pick up the new value.
        outer.Alpha = 0;
        Assert.Equal(0f, AlphaOf("deep"));
    }

    [Fact]
    public void Items_carry_the_screen_rectangle_and_the_pixel_scale_for_text()
    {
        // A 540 x 960 window is half the 1080 x 1920 reference, so position, size and text scale
        // are all halved.
        var host = TestDriver.Ui(scene => UiBlocks.Rect(UiBlocks.Canvas(scene), "label", 100, 200, 300, 50).Object.AddComponent<Text>(), 540, 960);
        var item = Assert.Single(new UiDrawList().Collect(host.Runtime));
        UiAssert.Rect(new Rect(50, 100, 150, 25), item.ScreenRect);
        Assert.Equal(0.5f, item.Scale.Y);
    }
}
