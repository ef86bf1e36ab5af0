using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.Engine.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Paints_canvases_by_sort_order_and_each_tree_parents_first()
    {
        var host = new UiHost(scene =>
        {
            var front = UiHost.Canvas(scene, "Front", sortOrder: 2);
            UiHost.Panel(front, "front panel", 0, 0, 10, 10);
            var back = UiHost.Canvas(scene, "Back");
            var parent = UiHost.Panel(back, "parent", 0, 0, 10, 10);
            UiHost.Panel(parent, "child", 0, 0, 10, 10);
            UiHost.Rect(parent, "no graphic", 0, 0, 10, 10);
            UiHost.Panel(back, "sibling", 0, 0, 10, 10);
            UiHost.Panel(back, "off", 0, 0, 10, 10).Object.SetActive(false);
            var nested = UiHost.Rect(back, "nested canvas", 0, 0, 10, 10).Object.AddComponent<Canvas>();
            nested.SortOrder = 99; // drawn with its outer canvas
            UiHost.Panel(nested, "in nested", 0, 0, 10, 10);
        });
        var items = new UiDrawList().Collect(host.Runtime);
        Assert.Equal(new[] { "parent", "child", "sibling", "in nested", "front panel" }, items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        CanvasGroup outer = null!;
        var host = new UiHost(scene =>
        {
            var canvas = UiHost.Canvas(scene);
            outer = UiHost.Rect(canvas, "outer", 0, 0, 100, 100).Object.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            var inner = UiHost.Rect(outer, "inner", 0, 0, 100, 100).Object.AddComponent<CanvasGroup>();
            inner.Alpha = 0.4f;
            UiHost.Panel(inner, "deep", 0, 0, 10, 10).Color = new Color(1, 0, 0, 0.5f);
            UiHost.Panel(outer, "shallow", 0, 0, 10, 10);
            UiHost.Panel(canvas, "outside", 0, 0, 10, 10);
            var off = UiHost.Rect(canvas, "off", 0, 0, 100, 100).Object.AddComponent<CanvasGroup>();
            off.Alpha = 0;
            off.Enabled = false;
            UiHost.Panel(off, "under a disabled group", 0, 0, 10, 10);
        });
        var drawList = new UiDrawList();
        float AlphaOf(string name) => drawList.Collect(host.Runtime).Single(i => i.Graphic.Name == name).Color.A;

        Assert.Equal(0.1f, AlphaOf("deep"), 5);
        Assert.Equal(0.5f, AlphaOf("shallow"), 5);
        Assert.Equal(1f, AlphaOf("outside"));
        Assert.Equal(1f, AlphaOf("under a disabled group"));
        Assert.Equal(0.2f, drawList.Collect(host.Runtime).Single(i => i.Graphic.Name == "deep").Alpha, 5);

        outer.Alpha = 0;
        Assert.Equal(0f, AlphaOf("deep"));
    }

    [Fact]
    public void Items_carry_the_screen_rectangle_and_the_pixel_scale_for_text()
    {
        var host = new UiHost(scene => UiHost.Rect(UiHost.Canvas(scene), "label", 100, 200, 300, 50).Object.AddComponent<Text>(), 540, 960);
        var item = Assert.Single(new UiDrawList().Collect(host.Runtime));
        UiAssert.Rect(new Rect(50, 100, 150, 25), item.ScreenRect);
        Assert.Equal(0.5f, item.Scale.Y);
    }
}
