/*
 * Runs the menu item effect on a small canvas and reads the item's position and tint at chosen
 * moments. Item builds a panel with the picture child the effect needs, starts the flow and hands
 * back the parts to inspect. The timing tests step that flow by frames or seconds; the last test
 * builds its own canvas to put a faulty item beside a good one.
 */
using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.Testing;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Tests.ArFeatures;

/// <summary>The feature menu's slide-in: from 1,080 units left and invisible to its place and opaque in half a second, after its delay.</summary>
public class MenuItemEffectTests
{
    private static (TestDriver Flow, RectTransform Rect, Image Background, Image Picture) Item(float delay)
    {
        RectTransform rect = null!;
        Image background = null!, picture = null!;
        var flow = TestDriver.Flow(new SceneDefinition("Menu", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            // Placed and tinted by the editor: the effect starts from its own values regardless.
            background = UiBuilder.Panel(canvas.Transform, "Item", Placement.At(0.5f, 0.5f, 30, 40, 400, 200), Color.Red);
            rect = background.Object.GetComponent<RectTransform>()!;
            picture = UiBuilder.Panel(background.Transform, "Item Picture", Placement.Fill(20), new Color(0, 0, 1, 0.5f));
            // The delay is set while the scene is being built, before the flow starts and the
            // effect reads it.
            background.Object.AddComponent<MenuItemEffect>().delay = delay;
        }));
        flow.StartFlow();
        return (flow, rect, background, picture);
    }

    [Fact]
    public void Without_a_delay_the_item_is_half_way_and_half_transparent_at_a_quarter_second_and_in_place_at_half_a_second()
    {
        var (flow, rect, background, picture) = Item(0);
        // The starting values are already in force once the flow has started, so the editor's
        // position and red tint are gone before any further frame is run.
        Assert.Equal(new Vector2(-1080, 0), rect.AnchoredPosition);
        Assert.Equal(new Color(1, 1, 1, 0), background.Color);

        // Fifteen frames are a quarter of a second, half of the slide: -1080 × 0.5 = -540.
        flow.Frames(15);
        Assert.Equal(-540, rect.AnchoredPosition.X, 0.5f);
        Assert.Equal(0, rect.AnchoredPosition.Y);
        Assert.Equal(0.5f, background.Color.A, 0.002f);
        Assert.Equal(background.Color, picture.Color);
        Assert.Equal((1f, 1f, 1f), (picture.Color.R, picture.Color.G, picture.Color.B));

        // Together with the first fifteen this makes 31 frames, one more than the 30 in half a
        // second, so the end values have been set.
        flow.Frames(16);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(Color.White, background.Color);
        Assert.Equal(Color.White, picture.Color);

        // The routine has ended: nothing puts the item back any more.
        rect.AnchoredPosition = new Vector2(5, 5);
        flow.Frames(5);
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);
        Assert.Empty(flow.Errors);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.75f)]
    public void With_a_delay_the_item_waits_invisible_then_takes_the_same_half_second(float delay)
    {
        var (flow, rect, background, _) = Item(delay);

        // Stops 0.05 s before the delay runs out, when nothing may have moved yet.
        flow.Seconds(delay - 0.05f);
        Assert.Equal((-1080f, 0f), (rect.AnchoredPosition.X, background.Color.A));

        // This brings the clock to the delay plus a quarter second. The item moves 36 units a
        // frame, so the tolerance of 20 absorbs a start that falls between frames.
        flow.Seconds(0.05f + 0.25f);
        Assert.Equal(-540, rect.AnchoredPosition.X, 20f); // within a frame of half way
        flow.Seconds(0.3f);
        Assert.Equal((Vector2.Zero, 1f), (rect.AnchoredPosition, background.Color.A));
    }

    [Fact]
    public void An_item_without_a_picture_child_is_a_scene_fault_logged_by_the_engine_and_the_frame_goes_on()
    {
        var flow = TestDriver.Flow(new SceneDefinition("Menu", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            // This item has no child to serve as its picture. It is built before the good one, so
            // its fault must not keep the good one from running.
            UiBuilder.Panel(canvas.Transform, "Lonely Item", Placement.Fill(), Color.White).Object.AddComponent<MenuItemEffect>();
            var good = UiBuilder.Panel(canvas.Transform, "Good Item", Placement.Fill(), Color.White);
            UiBuilder.Panel(good.Transform, "Good Picture", Placement.Fill(), Color.White);
            good.Object.AddComponent<MenuItemEffect>();
        }));
        flow.StartFlow();
        // Forty frames are two thirds of a second, long enough for the good item to arrive and for
        // a fault repeated on each frame to show as more than one error.
        flow.Frames(40);
        Assert.Single(flow.Errors);
        Assert.Equal(Vector2.Zero, flow.Get<RectTransform>("Good Item").AnchoredPosition);
    }
}
