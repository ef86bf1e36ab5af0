/*
 * Drives Ar3DUIScript from its opening hint through placement, resets and the return to the hint,
 * and times its logo. Build makes the named objects the script works with and replaces its wall
 * clock by Placement.Now, while frame time comes from the rig. The two clocks are separate: resets
 * are judged by Now, which moves only when a test moves it, and the logo by summed frame lengths.
 * Tests of resets call StartPlacement first, because the reset button is hidden until the hint has
 * been pressed.
 */
using System.Numerics;
using Trundex.App.Ar;
using Trundex.Engine.Ui;

namespace Trundex.App.Tests.Ar;

public sealed class PlacementUiTests
{
    private sealed class Placement
    {
        public required ArRig Rig;
        public DateTime Now = new(2026, 5, 1, 12, 0, 0);
        public Ar3DUIScript Ui => Rig.Get("Placement").GetComponent<Ar3DUIScript>()!;

        /// <summary>
        /// Relies on Find returning null for an inactive object, so a hidden object and a missing
        /// one look the same.
        /// </summary>
        public bool Shown(string name) => Rig.Runtime.Find(name) is not null;

        public void Reset(double secondsLater)
        {
            // The clock moves before the tap, because the script notes the time of a reset while
            // the tap is being handled.
            Now = Now.AddSeconds(secondsLater);
            Rig.Tap("Refresh");
        }
    }

    /// <summary>The hint in the middle of the screen (so a press can miss it), the reset button at the top, and the four plain objects.</summary>
    private static Placement Build(float firstFrame = ArRig.Step)
    {
        Placement? placement = null;
        var rig = new ArRig((scene, r) =>
        {
            r.Panel("Location", 140, 600, 800, 700);
            r.Panel("Refresh", 700, 40, 300, 120).Object.AddComponent<Button>();
            // The logo is no raycast target, so it cannot take presses meant for the interface.
            r.Panel("LogoBrand", 340, 1500, 400, 200).RaycastTarget = false;
            foreach (var name in new[] { "Model", "Arrows", "Node" }) scene.CreateObject(name);
            scene.CreateObject("Placement").AddComponent<Ar3DUIScript>();
        }, firstFrame);
        placement = new Placement { Rig = rig };
        // The lambda reads Now at each call, so later changes reach the script. It is set after
        // the rig has already run its first frame.
        placement.Ui.WallClock = () => placement.Now;
        return placement;
    }

    private static void StartPlacement(Placement p)
    {
        p.Rig.Tap("Location");
        // The frames after the tap let the requested tracking start happen, so later counts begin
        // from a settled state.
        p.Rig.Frames(2);
    }

    [Fact]
    public void The_scene_opens_on_the_hint_and_the_first_press_on_it_shows_the_model_and_starts_tracking_next_frame()
    {
        var p = Build();
        Assert.Equal((true, false, false, true, true, true), (p.Shown("Location"), p.Shown("Refresh"), p.Shown("Model"), p.Shown("LogoBrand"), p.Shown("Arrows"), p.Shown("Node")));

        p.Rig.Tap("Location");
        Assert.Equal((false, true, true), (p.Shown("Location"), p.Shown("Refresh"), p.Shown("Model")));
        Assert.Equal(2, p.Ui.MarklessState);
        // The tap only records the request as state 2; the next frame's update starts tracking and
        // puts the state back to 0.
        Assert.Equal(0, p.Rig.Layer.Starts);
        p.Rig.Frame();
        Assert.Equal((0, 1), (p.Ui.MarklessState, p.Rig.Layer.Starts));
        Assert.True(p.Ui.isTouchUI);
        Assert.False(p.Ui.isTouchStart);
    }

    [Fact]
    public void A_press_beside_the_hint_leaves_it_and_starts_nothing()
    {
        var p = Build();
        // This point lies outside the hint panel, so the press is no UI press and isTouchStart
        // stays set, ready for a later one.
        p.Rig.Tap(new Vector2(20, 300));
        p.Rig.Frames(2);

        Assert.True(p.Shown("Location"));
        Assert.False(p.Ui.isTouchUI);
        Assert.True(p.Ui.isTouchStart);
        Assert.Equal(0, p.Rig.Layer.Starts);
    }

    [Fact]
    public void A_reset_hides_node_and_arrows_for_one_frame_while_it_restarts_tracking_twice()
    {
        var p = Build();
        StartPlacement(p);
        var starts = p.Rig.Layer.Starts;

        // The click comes with the frame's input, before the updates: that same frame hides and restarts.
        p.Reset(1);
        Assert.True(p.Ui.isTouchReset);
        Assert.True(p.Ui.isTouchUI); // the reset button is a UI press too, but starts nothing more
        Assert.Equal(2, p.Ui.MarklessState);
        Assert.Equal((false, false, starts + 1), (p.Shown("Node"), p.Shown("Arrows"), p.Rig.Layer.Starts));
        p.Rig.Frame();
        Assert.Equal((true, true, starts + 2), (p.Shown("Node"), p.Shown("Arrows"), p.Rig.Layer.Starts));
    }

    /// <summary>
    /// Each gap is the wait before one reset, and a reset is compared with the one two before it.
    /// For 1.0, 4.95, 4.95 the third follows the first by 9.9 s and returns to the hint; 5.0 + 5.0
    /// is exactly 10 s and does not, so the limit is exclusive. The first gap has no effect on the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 4.95, 4.95 }, true)] // first and third 9.9 s apart
    [InlineData(new[] { 1.0, 5.0, 5.0 }, false)] // 10.0 s apart
    [InlineData(new[] { 1.0, 1.0, 12.0, 2.0 }, false)] // the fourth is compared with the second: 14 s
    [InlineData(new[] { 1.0, 1.0, 12.0, 2.0, 1.0 }, true)] // the fifth with the third: 3 s
    [InlineData(new[] { 1.0, 1.0 }, false)]
    public void Three_resets_within_ten_seconds_of_one_another_return_to_the_hint(double[] gaps, bool hint)
    {
        var p = Build();
        StartPlacement(p);

        foreach (var gap in gaps)
        {
            p.Reset(gap);
            // Two frames let the one-frame hiding of node and arrows end, so the visibility
            // checked below is the settled one.
            p.Rig.Frames(2);
        }

        Assert.Equal(hint, p.Shown("Location"));
        Assert.Equal(!hint, p.Shown("Model"));
        Assert.Equal(!hint, p.Shown("Node"));
        Assert.Equal(!hint, p.Shown("Refresh"));
        Assert.Equal(hint, p.Ui.isTouchStart);
        // A return to the hint empties the history and its count; otherwise there is one entry per
        // reset, with ids running from 1.
        Assert.Equal(hint ? 0 : gaps.Length, p.Ui.refreshCount);
        Assert.Equal(p.Ui.refreshCount, p.Ui.TimeCounts.Count);
        Assert.Equal(Enumerable.Range(1, p.Ui.refreshCount), p.Ui.TimeCounts.Select(t => t.id));
    }

    [Fact]
    public void After_a_return_to_the_hint_the_next_press_takes_the_restart_path()
    {
        var p = Build();
        StartPlacement(p);
        // Three resets one second apart span two seconds, which is enough to return to the hint.
        for (var i = 0; i < 3; i++) p.Reset(1);
        p.Rig.Frames(2);
        Assert.True(p.Shown("Location"));
        var starts = p.Rig.Layer.Starts;

        p.Rig.Tap("Location");
        // The first press of a scene gave state 2; this one gives 1, which hides the node for a
        // frame and starts tracking twice, as a reset does.
        Assert.Equal(1, p.Ui.MarklessState);
        p.Rig.Frame();
        Assert.Equal((false, starts + 1), (p.Shown("Node"), p.Rig.Layer.Starts));
        p.Rig.Frame();
        Assert.Equal((true, true, starts + 2), (p.Shown("Node"), p.Shown("Arrows"), p.Rig.Layer.Starts));
    }

    [Fact]
    public void The_logo_stays_until_the_summed_frame_time_reaches_four_seconds()
    {
        var p = Build();
        var start = p.Ui.LogoTime;
        var left = 3.99f - start;
        // Whole quarter-second frames go first and one shorter frame fills the rest. From a start
        // of 1/60 s, 15 quarters reach about 3.767 and the last frame adds about 0.223.
        var quarters = (int)(left / 0.25f);
        p.Rig.Frames(quarters, 0.25f);
        p.Rig.Frame(seconds: 3.99f - p.Ui.LogoTime);
        Assert.Equal(3.99f, p.Ui.LogoTime, 4);
        Assert.True(p.Shown("LogoBrand"));

        // The extra 0.0001 s carries the sum past 4 in spite of float rounding.
        p.Rig.Frame(seconds: 0.0101f);
        Assert.False(p.Shown("LogoBrand"));
        Assert.False(p.Ui.IsShowingLogo);
    }

    [Fact]
    public void Sixteen_quarter_second_frames_sum_to_exactly_four_seconds_and_the_sixteenth_hides_the_logo()
    {
        // The first frame counts towards the logo time, so 1 + 14 quarters make 3.75. Quarters are
        // exact in binary, which allows equality without a tolerance and shows that reaching 4 is
        // enough to hide the logo.
        var p = Build(firstFrame: 0.25f);
        p.Rig.Frames(14, 0.25f);
        Assert.Equal(3.75f, p.Ui.LogoTime);
        Assert.True(p.Shown("LogoBrand"));

        p.Rig.Frame(seconds: 0.25f);
        Assert.Equal(4f, p.Ui.LogoTime);
        Assert.False(p.Shown("LogoBrand"));
    }

    [Fact]
    public void A_scene_without_the_named_objects_logs_the_fault_and_keeps_running()
    {
        var rig = new ArRig((scene, r) => scene.CreateObject("Placement").AddComponent<Ar3DUIScript>());
        rig.Frames(3);

        Assert.Contains(rig.Errors, e => e.Contains("\"Refresh\""));
        // Three frames here and the one run while the rig is built make four, so the fault stopped
        // none of them.
        Assert.Equal(4, rig.Runtime.Clock.FrameCount);
    }
}
