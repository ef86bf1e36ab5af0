/*
 * Checks when a button clicks, which state it shows and how that state tints its image, and how
 * UiEvent treats its listeners. Host builds one button inside a canvas group and keeps both in
 * fields, along with a click counter fed by the button's event. The tests then send pointer input
 * through the driver's frames and read those fields. Since xUnit makes a new instance for every
 * test case, the counter starts at zero each time.
 */
using System.Numerics;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class ButtonTests
{
    private static readonly Vector2 OnButton = new(50, 50);
    private Button _button = null!;
    private CanvasGroup _group = null!;
    private int _clicks;

    /// <summary>
    /// The fields are filled while the scene is built, so a test has to call this before it touches
    /// _button or _group.
    /// </summary>
    private TestDriver Host() => TestDriver.Ui(scene =>
    {
        var canvas = UiBlocks.Canvas(scene);
        _group = UiBlocks.Rect(canvas, "Panel", 0, 0, 500, 500).Object.AddComponent<CanvasGroup>();
        _button = UiBlocks.Button(_group, "Ok", 0, 0, 100, 100);
        _button.OnClick.AddListener(() => _clicks++);
    });

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(true, false, false, 1)] // a disabled group has no say
    public void Only_interactable_buttons_outside_non_interactable_groups_click(bool buttonInteractable, bool groupInteractable, bool groupEnabled, int clicks)
    {
        var host = Host();
        _button.Interactable = buttonInteractable;
        _group.Interactable = groupInteractable;
        _group.Enabled = groupEnabled;
        host.TapAcrossFrames(OnButton);
        Assert.Equal(clicks, _clicks);
        // After a tap that clicks, the pointer still rests on the button, hence Highlighted rather
        // than Normal. A button held back by its own flag or by an enabled group reads Disabled.
        Assert.Equal(clicks == 1 ? SelectionState.Highlighted : SelectionState.Disabled, _button.CurrentState);
    }

    [Fact]
    public void While_pointers_are_blocked_new_presses_reach_nothing_but_a_press_begun_before_still_clicks()
    {
        var host = Host();
        host.Events.PointersBlocked = true;
        host.TapAcrossFrames(OnButton);
        Assert.Equal(0, _clicks);

        // The block is checked when a press begins: this one goes down while pointers are free, so
        // its release clicks although the block is back on by then.
        host.Events.PointersBlocked = false;
        host.Frame(InputEvent.Down(OnButton));
        host.Events.PointersBlocked = true;
        host.Frame(InputEvent.Up(OnButton));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_state_follows_the_mouse_and_tints_the_painted_colour()
    {
        var host = Host();
        _button.GetComponent<Image>()!.Color = new Color(1, 0.5f, 0.5f);
        _button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        var drawList = new UiDrawList();
        // Collects again on every call, so it gives the colour for the button's state at that
        // moment.
        Color Painted() => drawList.Collect(host.Runtime).Single(i => i.Graphic.Name == "Ok").Color;

        Assert.Equal(SelectionState.Normal, _button.CurrentState);
        host.Frame(InputEvent.Move(OnButton));
        Assert.Equal(SelectionState.Highlighted, _button.CurrentState);
        // Down and the slide to (300, 300) arrive in one frame; the button ends at 100, so the
        // pointer is well off it.
        host.Frame(InputEvent.Down(OnButton), InputEvent.Move(new Vector2(300, 300)));
        Assert.Equal(SelectionState.Pressed, _button.CurrentState); // stays pressed after sliding off
        // The image colour times the pressed colour, channel by channel: 1 x 0.5, 0.5 x 0.5, 0.5 x
        // 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), Painted());
        host.Frame(InputEvent.Up(new Vector2(300, 300)));
        Assert.Equal(SelectionState.Normal, _button.CurrentState);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Moving_between_a_button_and_its_label_keeps_it_highlighted()
    {
        var host = Host();
        // The label covers the left half of the button, so x 20 is over the label, x 80 over the
        // bare button and x 300 over neither.
        UiBlocks.Rect(_button, "Label", 0, 0, 50, 100).Object.AddComponent<Text>();
        host.Frame(InputEvent.Move(new Vector2(20, 50)));
        Assert.Equal(SelectionState.Highlighted, _button.CurrentState);
        host.Frame(InputEvent.Move(new Vector2(80, 50)));
        Assert.Equal(SelectionState.Highlighted, _button.CurrentState);
        host.Frame(InputEvent.Move(new Vector2(20, 50)));
        Assert.Equal(SelectionState.Highlighted, _button.CurrentState);
        host.Frame(InputEvent.Move(new Vector2(300, 50)));
        Assert.Equal(SelectionState.Normal, _button.CurrentState);
    }

    [Fact]
    public void UiEvent_listeners_run_in_order_and_changes_during_a_call_apply_from_the_next()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        void Second() => calls.Add("second");
        // The first listener removes the second and adds a third while the event is being raised.
        // That call still goes through the listeners it began with, so "second" is heard and
        // "late" is not.
        e.AddListener(() => { calls.Add("first"); e.RemoveListener(Second); e.AddListener(() => calls.Add("late")); });
        e.AddListener(Second);
        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }
}
