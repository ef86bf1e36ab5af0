/*
 * Checks the ready-made buttons, sliders and progress bars of UiBuilder as a player meets them.
 * Each test builds one control on a fresh canvas, then taps, drags or measures it through the
 * driver. Parts are looked up by names derived from the control's own, such as "Go Label" or "Turn
 * Handle", so renaming a part in the builder breaks these tests.
 */
using System.Numerics;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class UiBuilderTests
{
    /// <summary>
    /// The common look; tests vary it using with, which makes a changed copy and leaves this one as
    /// it is.
    /// </summary>
    private static readonly ButtonLook Plain = new(new Color(0.2f, 0.2f, 0.2f, 1), Color.White);

    [Fact]
    public void A_tap_on_a_buttons_caption_reaches_the_button_and_a_tap_beside_it_does_not()
    {
        var clicks = 0;
        var host = TestDriver.Ui(scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            // Covers x 100 to 500 and y 100 to 300, so (300, 200) is its centre and x 550 lies 50
            // units past its right edge.
            UiBuilder.Button(canvas.Transform, "Go", Placement.At(0, 0, 100, 100, 400, 200), "Go on", () => clicks++, Plain);
        });
        var caption = host.Runtime.Find("Go Label")!.GetComponent<Text>()!;
        Assert.Equal("Go on", caption.Content);

        host.TapAcrossFrames(new Vector2(300, 200)); // on the caption
        host.TapAcrossFrames(new Vector2(550, 200)); // beside the button

        Assert.Equal(1, clicks);
        // The caption covers this point too, yet the button is the topmost hit, so the caption
        // does not catch the pointer itself.
        Assert.Equal("Go", host.RaycastAt(new Vector2(300, 200))[0].Object.Name);
    }

    /// <summary>
    /// The radius is 0.3 of the height: 100 gives 30, while 200 is capped at 120 and gives 36. A
    /// given radius is used unchanged.
    /// </summary>
    [Theory]
    [InlineData(200f, null, 36f)] // the height counts up to 120
    [InlineData(100f, null, 30f)]
    [InlineData(100f, 12f, 12f)]
    public void A_buttons_corners_are_rounded_from_its_height_unless_given(float height, float? given, float radius)
    {
        Button button = null!;
        _ = TestDriver.Ui(scene => button = UiBuilder.Button(UiBuilder.Canvas(scene, "Canvas").Transform, "B",
            Placement.At(0, 0, 0, 0, 300, height), "b", static () => { }, Plain with { CornerRadius = given }));

        Assert.Equal(radius, ((Image)button.TargetGraphic!).CornerRadius, 4);
    }

    [Fact]
    public void The_caption_inset_keeps_room_on_both_sides()
    {
        var host = TestDriver.Ui(scene => UiBuilder.Button(UiBuilder.Canvas(scene, "Canvas").Transform, "B",
            Placement.At(0, 0, 100, 0, 300, 100), "b", static () => { }, Plain with { CaptionInset = 10 }));

        // An inset of 10 moves the left edge from 100 to 110 and takes 10 from each side of the
        // width, 300 - 20 = 280.
        UiAssert.Rect(new Rect(110, 0, 280, 100), host.Events.FindUiRect("B Label")!.ScreenRect);
    }

    [Fact]
    public void Dragging_a_built_sliders_handle_moves_its_value_and_its_fill()
    {
        Slider slider = null!;
        var host = TestDriver.Ui(scene => slider = UiBuilder.Slider(UiBuilder.Canvas(scene, "Canvas").Transform, "Turn",
            Placement.At(0, 0, 0, 0, 1000, 100), "Turn", 0, 10, 2, new SliderLook(Color.White, 34, Color.White, Color.White, Color.White)));
        var track = host.Events.FindUiRect("Turn")!.ScreenRect; // the caption takes the left 200 units
        Assert.Equal(200, track.X, 3);
        Assert.Same(slider, host.Runtime.Find("Turn")!.GetComponent<Slider>());
        Assert.Equal(2, slider.Value);

        var handle = host.Events.FindUiRect("Turn Handle")!.ScreenRect.Center;
        // Three quarters along the 800 unit track is x 800, which on a range of 0 to 10 means 7.5.
        // Keeping the handle's y makes the drag purely horizontal.
        var end = new Vector2(track.X + track.Width * 0.75f, handle.Y);
        host.Frame(InputEvent.Down(handle));
        host.Frame(InputEvent.Move(end));
        host.Frame(InputEvent.Up(end));

        Assert.Equal(7.5f, slider.Value, 2);
        Assert.Equal(track.X + track.Width * 0.75f, host.Events.FindUiRect("Turn Fill")!.ScreenRect.XMax, 1);
    }

    [Fact]
    public void A_progress_bar_shows_its_value_and_a_tap_does_not_change_it()
    {
        Slider bar = null!;
        var host = TestDriver.Ui(scene => bar = UiBuilder.ProgressBar(UiBuilder.Canvas(scene, "Canvas").Transform, "Loading",
            Placement.At(0, 0, 0, 0, 800, 40), 0, 1, Color.White, Color.White));
        bar.Value = 0.25f;

        // If the bar took input, this tap would set it to 700 / 800 = 0.875.
        host.TapAcrossFrames(new Vector2(700, 20));

        Assert.Equal(0.25f, bar.Value);
        // A quarter of 800. The bar's fill is plainly named "Fill", without the control's name in
        // front.
        Assert.Equal(200, host.Events.FindUiRect("Fill")!.ScreenRect.Width, 1);
    }
}
