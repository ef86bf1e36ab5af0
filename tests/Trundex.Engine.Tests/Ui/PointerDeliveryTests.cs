/*
 * Checks which component receives each pointer event, and in what order. Host lays out panels
 * carrying recorders that write to one shared list, so a single comparison covers order, receiver
 * and position across elements. The tests send presses, moves and releases through driver frames,
 * several in one frame where that matters. The last test uses buttons and a ticking component
 * instead, to show that an exception in one handler stops neither later events nor updates.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Ui;

public class PointerDeliveryTests
{
    /// <summary>
    /// Notes every press, release and click it receives, as the object's name, the event and its x.
    /// </summary>
    private class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; set; } = new();

        /// <summary>
        /// Leaves out y, since the events sent here share the same one.
        /// </summary>
        protected void Note(string what, PointerEventData e) => Calls.Add($"{Name} {what} {e.Position.X}");

        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        public void OnPointerClick(PointerEventData e) => Note("click", e);
    }

    private sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => Note("begin", e);
        /// <summary>
        /// Notes the movement since the pointer's previous position, ahead of the current x.
        /// </summary>
        public void OnDrag(PointerEventData e) => Note($"drag(+{e.Delta.X})", e);
        public void OnEndDrag(PointerEventData e) => Note("end", e);
    }

    // A at x 0..100, B at x 200..300, D (which drags) at x 400..500, all y 0..100.
    // A has a child label that handles nothing.
    private readonly List<string> _calls = new();

    private TestDriver Host() => TestDriver.Ui(scene =>
    {
        var canvas = UiBlocks.Canvas(scene);
        // Fills the window behind the others and handles nothing, so a release at x 600 lands on
        // an element without a handler.
        UiBlocks.Panel(canvas, "Back", 0, 0, 1080, 1920);
        var a = UiBlocks.Panel(canvas, "A", 0, 0, 100, 100);
        a.Object.AddComponent<Recorder>().Calls = _calls;
        // Covers the whole of A, so a press on A meets the label first and has to climb to A's
        // recorder.
        UiBlocks.Rect(a, "A label", 0, 0, 100, 100).Object.AddComponent<Text>();
        UiBlocks.Panel(canvas, "B", 200, 0, 100, 100).Object.AddComponent<Recorder>().Calls = _calls;
        UiBlocks.Panel(canvas, "D", 400, 0, 100, 100).Object.AddComponent<DragRecorder>().Calls = _calls;
    });

    /// <summary>
    /// y 50 runs through the middle of all three panels, which leaves x to choose the target.
    /// </summary>
    private static InputEvent Down(float x, int pointer = 0) => InputEvent.Down(new Vector2(x, 50), pointer);
    private static InputEvent Move(float x, int pointer = 0) => InputEvent.Move(new Vector2(x, 50), pointer);
    private static InputEvent Up(float x, int pointer = 0) => InputEvent.Up(new Vector2(x, 50), pointer);

    [Theory]
    [InlineData(50f, new[] { "A down 10", "A up 50", "A click 50" })]     // released over the pressed element
    [InlineData(600f, new[] { "A down 10", "A up 600" })]                // released over the background
    [InlineData(250f, new[] { "A down 10", "A up 250" })]                // released over another handler: it gets nothing
    public void A_press_keeps_its_element_and_clicks_only_when_released_over_it(float releaseX, string[] expected)
    {
        var host = Host();
        host.Frame(Down(10));
        host.Frame(Up(releaseX));
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void A_press_on_a_child_goes_to_the_nearest_handler_above_it_and_nothing_reaches_elements_below()
    {
        var host = Host();
        host.Frame(Down(20), Up(20));
        Assert.Equal(new[] { "A down 20", "A up 20", "A click 20" }, _calls);
        host.Frame(Down(600), Up(600));
        // Still the three calls from before: the press on the background reached no recorder.
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_go_to_the_pressed_handler_until_release()
    {
        var host = Host();
        // 5 units from the press is not yet a drag; the next move, 20 units away, is.
        host.Frame(Down(410), Move(415));
        Assert.Equal(new[] { "D down 410" }, _calls);

        host.Frame(Move(430));
        host.Frame(Move(650));
        host.Frame(Up(660));
        // The first drag step counts from the last position, 415, not from the press at 410. D
        // keeps receiving at 650, far outside its panel. The release at 660 first delivers its own
        // movement of 10, then up, then end, and no click.
        Assert.Equal(new[]
        {
            "D down 410", "D begin 430", "D drag(+15) 430", "D drag(+220) 650", "D drag(+10) 660",
            "D up 660", "D end 660",
        }, _calls);
    }

    [Fact]
    public void A_cancelled_pointer_is_released_without_a_click()
    {
        var host = Host();
        host.Frame(Down(410), Move(440));
        // The cancel carries no position, so up and end report the last one, 440. That is still
        // over D, where a normal release could have clicked. The press on A afterwards shows that
        // the pointer is free again.
        host.Frame(InputEvent.Cancel());
        host.Frame(Down(20), Up(20));
        Assert.Equal(new[] { "D down 410", "D begin 440", "D drag(+30) 440", "D up 440", "D end 440", "A down 20", "A up 20", "A click 20" }, _calls);
    }

    [Fact]
    public void Each_finger_keeps_its_own_press()
    {
        var host = Host();
        host.Frame(Down(10, pointer: 0), Down(250, pointer: 1));
        // The second finger lifts first and clicks B; the first finger's press on A is untouched
        // and completes in the next frame.
        host.Frame(Up(250, pointer: 1));
        host.Frame(Up(10, pointer: 0));
        Assert.Equal(new[] { "A down 10", "B down 250", "B up 250", "B click 250", "A up 10", "A click 10" }, _calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_of_the_frame_goes_on()
    {
        var clicks = 0;
        var updates = 0;
        var host = TestDriver.Ui(scene =>
        {
            var canvas = UiBlocks.Canvas(scene);
            UiBlocks.Button(canvas, "Bad", 0, 0, 100, 100).OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            UiBlocks.Button(canvas, "Good", 200, 0, 100, 100).OnClick.AddListener(() => clicks++);
            scene.CreateObject("ticker").AddComponent<Ticker>().Tick = () => updates++;
        });
        // Both taps share one frame with the bad button first, so the good click and the one
        // update can only come from carrying on after the exception.
        host.Frame(Down(50), Up(50), Down(250), Up(250));

        var fault = Assert.Single(host.Log.Texts(LogLevel.Error));
        Assert.StartsWith("Button on 'Bad' failed in OnPointerClick: System.InvalidOperationException: boom", fault);
        Assert.Contains(" at ", fault); // with its stack
        Assert.Equal(1, clicks);
        Assert.Equal(1, updates);
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Does nothing until set, because the component is added before the test assigns its
        /// action.
        /// </summary>
        public Action Tick { get; set; } = () => { };
        public override void Update() => Tick();
    }
}
