/*
 * Covers the slider's value rules, its pointer handling and the layout of its fill and handle.
 * Host builds a live slider on a 1000 unit track and stores its parts in the fields, so a test
 * calls Host before it touches them. Pointer tests feed input through host.Frame and read the
 * value back, while the others set properties directly. Changes announced by the slider collect in
 * _told, which shows both what was reported and what stayed silent.
 */
using System.Numerics;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class SliderTests
{
    private Slider _slider = null!;
    private RectTransform _fill = null!, _handle = null!;
    /// <summary>
    /// Values passed to OnValueChanged, in order. xUnit makes a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<float> _told = new();

    // The track runs from x 40 to x 1040 at y 0..100; fill and handle are children of the slider.
    private TestDriver Host() => TestDriver.Ui(scene =>
    {
        var canvas = UiBlocks.Canvas(scene);
        var track = UiBlocks.Panel(canvas, "Track", 40, 0, 1000, 100);
        _slider = track.Object.AddComponent<Slider>();
        _fill = UiBlocks.Panel(track, "Fill", 0, 0, 0, 0).RectTransform!;
        _handle = UiBlocks.Panel(track, "Handle", 0, 0, 0, 0).RectTransform!;
        _handle.SizeDelta = new Vector2(20, 0);
        // With the pivot in the middle, the handle's centre marks the value's position whatever
        // its width.
        _handle.Pivot = new Vector2(0.5f);
        _slider.FillRect = _fill;
        _slider.HandleRect = _handle;
        _slider.OnValueChanged.AddListener(_told.Add);
    });

    /// <summary>
    /// The NaN row matters because NaN fails every ordered comparison; it has to end up as the
    /// minimum, here -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(-5f, 5f, false, 2.25f, 2.25f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(-5f, 5f, false, float.NaN, -5f)]
    public void Values_are_clamped_to_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float input, float stored)
    {
        // The range is set before Value, since the value is clamped against the limits in force.
        // No scene is needed for this.
        var slider = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        slider.Value = input;
        Assert.Equal(stored, slider.Value);
    }

    [Fact]
    public void Listeners_hear_only_real_changes_from_code_inside_the_setter()
    {
        var host = Host();
        var order = new List<string>();
        _slider.OnValueChanged.AddListener(v => order.Add($"listener {v}"));

        _slider.Value = 0.5f;
        // Marks the moment the setter returned; "listener 0.5" standing before it proves that
        // listeners run inside the setter.
        order.Add("after");
        _slider.Value = 0.5f;
        _slider.Value = 7f;   // clamped to 1: a change
        _slider.Value = 9f;   // clamped to 1 again: no change
        // Stores 0.25 silently, so 0.25 is missing from _told, yet it is the value that
        // WholeNumbers then rounds.
        _slider.SetValueWithoutNotify(0.25f);
        _slider.WholeNumbers = true; // rounds 0.25 to 0: a change

        Assert.Equal(new[] { 0.5f, 1f, 0f }, _told);
        Assert.Equal(new[] { "listener 0.5", "after", "listener 1", "listener 0" }, order);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_along_the_track()
    {
        var host = Host();
        _slider.MinValue = 0;
        _slider.MaxValue = 100;
        // The track starts at 40 and is 1000 wide, so x 290 gives (290 - 40) / 1000 = 0.25, or 25
        // on a range of 0 to 100.
        host.Frame(InputEvent.Down(new Vector2(290, 50)));
        Assert.Equal(25, _slider.Value, 3);

        host.Frame(InputEvent.Move(new Vector2(293, 80))); // drags at once, no threshold
        Assert.Equal(25.3f, _slider.Value, 3);
        // The pointer has left the track on both axes; the drag still holds, and the value stops
        // at the maximum.
        host.Frame(InputEvent.Move(new Vector2(5000, 900)));
        Assert.Equal(100, _slider.Value);
        // The release brings a new position, left of the track, and that position counts as well.
        host.Frame(InputEvent.Up(new Vector2(-10, 900)));
        Assert.Equal(0, _slider.Value);
        Assert.Equal(new[] { 25f, 25.3f, 100f, 0f }, _told.Select(v => MathF.Round(v, 3)));
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 290f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 290f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 290f, 0.3f)]
    [InlineData(SliderDirection.BottomToTop, 290f, 0.7f)]
    public void The_direction_decides_which_end_is_the_minimum(SliderDirection direction, float x, float expected)
    {
        var host = Host();
        _slider.Direction = direction;
        // Vertical directions read only y: 30 of 100 is 0.3 from the top and 0.7 from the bottom.
        // Horizontal ones read x, 0.25 from the left.
        host.Frame(InputEvent.Down(new Vector2(x, 30)));
        Assert.Equal(expected, _slider.NormalizedValue, 4);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var host = Host();
        _slider.Value = 0.3f;
        UiAssert.Rect(new Trundex.Engine.Rendering.Rect(40, 0, 300, 100), _fill.ScreenRect);
        Assert.Equal(340, _handle.ScreenRect.Center.X, 3);

        _slider.Direction = SliderDirection.RightToLeft;
        // Mirrored, the 300 unit fill ends at the track's right edge, 1040, so it starts at 740,
        // where the handle sits.
        UiAssert.Rect(new Trundex.Engine.Rendering.Rect(740, 0, 300, 100), _fill.ScreenRect);
        Assert.Equal(740, _handle.ScreenRect.Center.X, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer_but_not_code()
    {
        var host = Host();
        _slider.Interactable = false;
        host.Frame(InputEvent.Down(new Vector2(540, 50)), InputEvent.Move(new Vector2(700, 50)));
        Assert.Equal(0, _slider.Value);
        _slider.Value = 0.4f;
        Assert.Equal(new[] { 0.4f }, _told);
    }

    /// <summary>A slider whose rest is in its middle fills from there, to either side, and not at all at rest.</summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.5f, 0.5f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, -1f, 0f, 0.5f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 0.5f, 0.5f)]
    [InlineData(SliderDirection.RightToLeft, 0.5f, 0.25f, 0.5f)]
    public void A_fill_from_a_value_spans_from_that_value_to_the_current_one(SliderDirection direction, float value, float from, float to)
    {
        // Called for the fields it fills; the host itself is not needed.
        _ = Host();
        _slider.MinValue = -1;
        _slider.MaxValue = 1;
        _slider.Direction = direction;
        _slider.FillFromValue = 0;
        _slider.Value = value;

        // Anchors are fractions of the track. On -1 to 1, the rest value 0 lies at 0.5 and the
        // value 0.5 at (0.5 + 1) / 2 = 0.75; RightToLeft mirrors that to 0.25.
        Assert.Equal(from, _fill.AnchorMin.X, 4);
        Assert.Equal(to, _fill.AnchorMax.X, 4);
    }
}
