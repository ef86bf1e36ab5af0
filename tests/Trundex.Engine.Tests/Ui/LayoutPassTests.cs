/*
 * Guards the shared layout from both sides: it must not be stale after a change, and it must not
 * be redone without one. The first test raycasts once so that a layout exists, makes a single
 * change, then raycasts and paints again with no frame in between. The second test counts layouts
 * through LayoutCount over frames full of pointer events. Both use the scene from Build, where
 * three panels overlap at one point.
 */
using System.Numerics;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

/// <summary>The raycasts and the painter share one layout, laid out again only when the UI changed.</summary>
public class LayoutPassTests
{
    private static readonly Vector2 Point = new(250, 250);

    // "Card" (100..300) covers Point over "Back"; "Cover" covers it too, on a canvas sorted below.
    private static TestDriver Build() => TestDriver.Ui(scene =>
    {
        var main = UiBlocks.Canvas(scene, "Main");
        UiBlocks.Panel(main, "Back", 0, 0, 1080, 1920);
        var card = UiBlocks.Panel(main, "Card", 100, 100, 200, 200);
        // Here for the change that lets pointers through; until then it leaves the card as the
        // topmost hit.
        card.Object.AddComponent<CanvasGroup>();
        // An inactive root, used as the new parent in one of the changes.
        scene.CreateObject("Shelf").SetActive(false);
        var under = UiBlocks.Canvas(scene, "Under", sortOrder: -1);
        UiBlocks.Panel(under, "Cover", 0, 0, 1080, 1920);
    });

    /// <summary>
    /// Each row holds the change, the name then hit first at Point, and the name then painted
    /// topmost there. They differ for the group that lets pointers through: the card is still
    /// painted but no longer hit.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "rectangle moved", "Back", "Back" },
        { "local scale", "Back", "Back" },
        { "object deactivated", "Back", "Back" },
        { "graphic disabled", "Back", "Back" },
        { "object pending destroy", "Back", "Back" },
        { "group lets pointers through", "Back", "Card" },
        { "moved below an inactive object", "Back", "Back" },
        { "window resized", "Back", "Back" },
        { "canvas sorted on top", "Cover", "Cover" },
        { "graphic added", "Card Badge", "Card Badge" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_raycast_is_seen_by_the_next_raycast_and_the_paint(string change, string hitAfter, string paintedAfter)
    {
        var host = Build();
        // Needed for more than the check: it makes the layout that the change below has to
        // outdate.
        Assert.Equal("Card", host.RaycastAt(Point)[0].Object.Name);
        var card = host.Runtime.Find("Card")!;

        switch (change)
        {
            case "rectangle moved": card.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500, 500); break;
            // Shrinks the card from 200 to 20 units a side, too small to reach Point.
            case "local scale": card.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1); break;
            case "object deactivated": card.SetActive(false); break;
            case "graphic disabled": card.GetComponent<Image>()!.Enabled = false; break;
            case "object pending destroy": card.Destroy(); break;
            case "group lets pointers through": card.GetComponent<CanvasGroup>()!.BlocksRaycasts = false; break;
            case "moved below an inactive object":
                // Looked up among the scene's roots because Find returns active objects, and the
                // shelf is inactive.
                card.Transform.SetParent(host.Runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Shelf").Transform);
                break;
            case "window resized": host.Resize(540, 960); break; // the card now ends at 150
            // Raises this canvas from -1 to above the main one, so its full-size "Cover" comes out
            // on top.
            case "canvas sorted on top": host.Runtime.Find("Under")!.GetComponent<Canvas>()!.SortOrder = 5; break;
            // The badge is a child of the card and fills it, and a child is painted after its
            // parent.
            case "graphic added": UiBlocks.Panel(card.GetComponent<Image>()!, "Card Badge", 0, 0, 200, 200); break;
        }

        Assert.Equal(hitAfter, host.RaycastAt(Point)[0].Object.Name);
        var painted = new UiDrawList().Collect(host.Runtime);
        Assert.Equal(paintedAfter, painted.Last(i => i.ScreenRect.Contains(Point)).Graphic.Name); // drawn last is on top
    }

    [Fact]
    public void A_frame_with_several_pointer_events_and_a_paint_lays_the_UI_out_once_and_a_steady_one_not_at_all()
    {
        var host = Build();
        var drawList = new UiDrawList();
        var layout = host.Runtime.UiLayout;
        void PointerFrameAndPaint()
        {
            host.Frame(InputEvent.Move(Point), InputEvent.Down(Point), InputEvent.Move(Point + new Vector2(30, 0)), InputEvent.Up(Point + new Vector2(30, 0)));
            Assert.NotEmpty(drawList.Collect(host.Runtime));
        }

        host.Resize(1000, 1800);
        // Read after the resize, so the one layout counted next is the one the resize made
        // necessary, shared by four pointer events and the paint.
        var before = layout.LayoutCount;
        PointerFrameAndPaint();
        Assert.Equal(before + 1, layout.LayoutCount);

        // Nothing in the scene changes in these two rounds, so the count has to stand still.
        PointerFrameAndPaint();
        PointerFrameAndPaint();
        Assert.Equal(before + 1, layout.LayoutCount);
    }
}
