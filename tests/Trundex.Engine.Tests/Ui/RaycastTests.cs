/*
 * Checks which UI elements a raycast at a point reports, and in what order, on headless scenes
 * built in code. Build makes a tree of two canvases in which the elements meant to be skipped also
 * cover the tested point, so an element missing from the result was left out by its own setting.
 * The tests then change the live scene through host.Runtime.Find and cast again without running a
 * frame, so the results have to follow the current state at once.
 */
using System.Numerics;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class RaycastTests
{
    private static readonly Vector2 Point = new(150, 150);

    // Two canvases; the one made first has the higher sort order. Everything covers Point except where noted.
    private static TestDriver Build(Action<Image>? tweakCard = null) => TestDriver.Ui(scene =>
    {
        // Made first but sorted at 5, so Overlay can only lead the hits if sort order outranks
        // creation order.
        var top = UiBlocks.Canvas(scene, "TopCanvas", sortOrder: 5);
        UiBlocks.Panel(top, "Overlay", 100, 100, 100, 100);
        UiBlocks.Panel(top, "Elsewhere", 500, 500, 100, 100);

        var main = UiBlocks.Canvas(scene, "MainCanvas");
        UiBlocks.Panel(main, "Back", 0, 0, 1080, 1920);
        var card = UiBlocks.Panel(main, "Card", 50, 50, 300, 300);
        var label = UiBlocks.Rect(card, "Label", 0, 0, 300, 300).Object.AddComponent<Text>();
        label.Content = "hello";
        // From here on each element spans 0 to 400 and comes after Card, so it would be listed
        // above Card if its exclusion failed.
        UiBlocks.Panel(main, "Ghost", 0, 0, 400, 400).RaycastTarget = false;
        UiBlocks.Panel(main, "Hidden", 0, 0, 400, 400).Object.SetActive(false);
        UiBlocks.Panel(main, "Switched off", 0, 0, 400, 400).Enabled = false;
        var glass = UiBlocks.Rect(main, "Glass", 0, 0, 400, 400).Object.AddComponent<CanvasGroup>();
        glass.BlocksRaycasts = false;
        UiBlocks.Panel(glass, "Behind glass", 0, 0, 400, 400);
        tweakCard?.Invoke(card);
    });

    [Fact]
    public void Lists_every_target_under_the_point_topmost_first()
    {
        var host = Build();
        var hits = host.RaycastAt(Point);

        Assert.Equal(new[] { "Overlay", "Label", "Card", "Back" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 5, 0, 0, 0 }, hits.Select(h => h.SortOrder));
        Assert.Equal("TopCanvas", hits[0].Canvas.Name);
        Assert.IsType<Text>(hits[1].Graphic);
        Assert.True(hits[1].Depth > hits[2].Depth && hits[2].Depth > hits[3].Depth);
    }

    [Fact]
    public void Sort_order_changes_are_seen_at_once_and_a_point_off_the_ui_hits_nothing()
    {
        var host = Build();
        // Below MainCanvas at 0, which moves Overlay from the first hit to the last.
        host.Runtime.Find("TopCanvas")!.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("Label", host.RaycastAt(Point)[0].Object.Name);
        Assert.Equal("Overlay", host.RaycastAt(Point)[^1].Object.Name);

        // Back is the one panel that reaches (1000, 1800); the others end at 600 or before.
        host.Runtime.Find("Back")!.SetActive(false);
        Assert.Empty(host.RaycastAt(new Vector2(1000, 1800)));
        Assert.False(host.Events.IsPointerOverUi(new Vector2(1000, 1800)));
        Assert.True(host.Events.IsPointerOverUi(Point));
    }

    [Fact]
    public void A_group_that_blocks_no_raycasts_hides_its_children_and_an_inactive_parent_hides_them_too()
    {
        // The group sits on Card itself, so Card's own image drops out together with its child
        // Label.
        var host = Build(card => card.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false);
        Assert.Equal(new[] { "Overlay", "Back" }, host.RaycastAt(Point).Select(h => h.Object.Name));

        host.Runtime.Find("Glass")!.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        Assert.Contains("Behind glass", host.RaycastAt(Point).Select(h => h.Object.Name));
        host.Runtime.Find("Glass")!.SetActive(false);
        Assert.DoesNotContain("Behind glass", host.RaycastAt(Point).Select(h => h.Object.Name));
    }

    [Fact]
    public void FindUiObject_finds_only_active_objects_with_a_rectangle()
    {
        var host = TestDriver.Ui(scene =>
        {
            var canvas = UiBlocks.Canvas(scene);
            // Two objects share the name. The inactive one comes first with its centre at x 5, the
            // active one spans 40 to 50, so 45 shows which was found.
            UiBlocks.Panel(canvas, "Refresh", 0, 0, 10, 10).Object.SetActive(false);
            UiBlocks.Panel(canvas, "Refresh", 40, 0, 10, 10);
            scene.CreateObject("Plain");
        });
        Assert.Equal(45, host.Events.FindUiRect("Refresh")!.ScreenRect.Center.X);
        Assert.Null(host.Events.FindUiObject("Plain"));
        Assert.Null(host.Events.FindUiObject("refresh"));
    }
}
