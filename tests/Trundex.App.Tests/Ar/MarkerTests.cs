/*
 * Runs a tarvokmarkercenter through its timed reveal, placing, moving again and sharing, and reads
 * the outcome from object visibility, the log and the counters of the rig's platform layer. Build
 * wires the component to a hidden marker, a hidden icon, a container and the object that carries
 * MarkerlessUI. Time advances only through rig.Frames, at 60 frames a second unless a test gives a
 * length, so frame counts stand for durations: 110 frames fall short of the two-second reveal and
 * 125 pass it. A last test checks the MarkerlessTracking listener without a rig.
 */
using System.Globalization;
using System.Numerics;
using Trundex.App.Ar;
using Trundex.Engine.Core;

namespace Trundex.App.Tests.Ar;

public sealed class MarkerTests
{
    /// <summary>
    /// The container gets a scale and a turn unlike the marker's, so a test can tell whether
    /// placing copies more than the position. Passing false leaves the Markerless object in place
    /// but without its MarkerlessUI.
    /// </summary>
    private static (ArRig Rig, tarvokmarkercenter Centre, SceneObject Marker, SceneObject Icon, SceneObject Container) Build(bool withMarkerlessUi = true)
    {
        tarvokmarkercenter? centre = null;
        var rig = new ArRig((scene, _) =>
        {
            var marker = scene.CreateObject("Marker");
            marker.Transform.Position = new Vector3(1, 0.45f, -2);
            marker.SetActive(false);
            var icon = scene.CreateObject("Icon");
            icon.SetActive(false);
            var container = scene.CreateObject("paraentgm");
            container.Transform.LocalScale = new Vector3(0.2f);
            container.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
            var ui = scene.CreateObject("Markerless");
            if (withMarkerlessUi) ui.AddComponent<MarkerlessUI>();
            centre = scene.CreateObject("Marker Centre").AddComponent<tarvokmarkercenter>();
            (centre.tarvokmarker, centre.showicon, centre.paraentgm, centre.markarlessGobj) = (marker, icon, container, ui);
        });
        return (rig, centre!, centre!.tarvokmarker!, centre.showicon!, centre.paraentgm!);
    }

    /// <summary>
    /// Takes the seconds from the end of a log line; the invariant culture keeps the decimal point
    /// readable on a machine with another locale.
    /// </summary>
    private static float Stamp(string line, string prefix)
    {
        Assert.StartsWith(prefix, line);
        return float.Parse(line[prefix.Length..], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Two_seconds_after_the_start_the_marker_and_icon_show_and_tracking_restarts_every_fixed_step()
    {
        var (rig, centre, marker, icon, _) = Build();
        var started = Stamp(rig.Log.Texts().Single(t => t.StartsWith("Started", StringComparison.Ordinal)), "Started Coroutine at timestamp : ");
        // 110 frames are about 1.83 s, so nothing may have been revealed or restarted yet.
        rig.Frames(110);
        Assert.Equal((0, false, false, 0), (centre.marktarvokcheak, marker.ActiveSelf, icon.ActiveSelf, rig.Layer.Starts));

        rig.Frames(15);
        var finished = Stamp(rig.Log.Texts().Single(t => t.StartsWith("Finished", StringComparison.Ordinal)), "Finished Coroutine at timestamp : ");
        // The reveal can end only on a frame, so it may overshoot two seconds by up to a frame;
        // half a frame more allows for rounding.
        Assert.InRange(finished - started, 2f, 2f + 1.5f / 60);
        Assert.Equal((1, true, true), (centre.marktarvokcheak, marker.ActiveSelf, icon.ActiveSelf));

        var before = rig.Layer.Starts;
        rig.Frames(60);
        // Fixed steps of 1/64 s: one second restarts tracking 64 times.
        Assert.InRange(rig.Layer.Starts - before, 63, 65);
    }

    [Fact]
    public void However_many_fixed_steps_restart_tracking_in_a_frame_the_tracker_looks_at_the_view_once()
    {
        var (rig, centre, _, _, _) = Build();
        rig.Frames(125);
        Assert.Equal(1, centre.marktarvokcheak);

        var (starts, looks) = (rig.Layer.Starts, rig.Layer.Looks);
        // 3/64 s is exact in binary, so no remainder builds up between frames: ten frames give
        // exactly 30 restarts but ten looks.
        rig.Frames(10, seconds: 3f / 64f); // three fixed steps a frame
        Assert.Equal(30, rig.Layer.Starts - starts);
        Assert.Equal(10, rig.Layer.Looks - looks);
    }

    [Fact]
    public void Placing_moves_only_the_containers_position_hides_the_marker_and_stops_the_restarts()
    {
        var (rig, centre, marker, _, container) = Build();
        rig.Frames(125);

        centre.startArk();
        // Counted after startArk, so any restart in the next 30 frames would show as a difference.
        var starts = rig.Layer.Starts;
        rig.Frames(30);

        Assert.Equal(new Vector3(1, 0.45f, -2), container.Transform.Position);
        Assert.Equal(new Vector3(0.2f), container.Transform.LocalScale);
        Assert.Equal(35f, container.Transform.LocalEulerAngles.Y, 3);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(starts, rig.Layer.Starts);

        // moveAr undoes the placing: the marker shows again and the restarts resume.
        centre.moveAr();
        rig.Frames(10);
        Assert.True(marker.ActiveSelf);
        Assert.True(rig.Layer.Starts > starts);
    }

    [Fact]
    public void Placing_before_the_reveal_ends_still_makes_the_marker_live_when_the_two_seconds_are_up()
    {
        var (rig, centre, marker, icon, container) = Build();
        rig.Frames(30);
        // Half a second in, placing already moves the container, but it does not cancel the
        // running reveal, which ends within the 100 frames that follow.
        centre.startArk();
        Assert.Equal(new Vector3(1, 0.45f, -2), container.Transform.Position);

        rig.Frames(100);
        Assert.Equal((1, true, true), (centre.marktarvokcheak, marker.ActiveSelf, icon.ActiveSelf));
    }

    [Fact]
    public void After_a_share_each_of_two_quick_calls_runs_its_own_reveal()
    {
        var (rig, centre, marker, _, _) = Build();
        rig.Frames(125);
        centre.startArk();
        centre.aftershare();
        Assert.Equal((1, true), (centre.marktarvokcheak, marker.ActiveSelf));
        rig.Frames(30);
        centre.aftershare();
        // The second call comes 30 frames after the first, and 130 more frames take both past two
        // seconds. With the reveal from the scene's start that makes three starts and three
        // finishes; a call that replaced the one before would leave only two finishes.
        rig.Frames(130);

        Assert.Equal(3, rig.Log.Texts().Count(t => t.StartsWith("Finished Coroutine at timestamp : ", StringComparison.Ordinal)));
        Assert.Equal(3, rig.Log.Texts().Count(t => t.StartsWith("Started Coroutine at timestamp : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_MarkerlessUI_on_its_object_each_fixed_step_logs_the_fault_and_the_frames_go_on()
    {
        var (rig, _, marker, _, _) = Build(withMarkerlessUi: false);
        rig.Frames(130);

        Assert.True(marker.ActiveSelf);
        Assert.Contains(rig.Errors, e => e.Contains("MarkerlessUI"));
        // The fault comes before the platform layer is reached, so no start is counted, while the
        // reveal itself has still shown the marker.
        Assert.Equal(0, rig.Layer.Starts);
    }

    [Fact]
    public void The_listener_holds_the_latest_code_and_flag_and_minus_one_before_any()
    {
        var listener = new MarkerlessTracking();
        Assert.Equal((-1, false), (listener.GetTrackingState(), listener.GetActive()));
        // The code and the flag are set in turn to show that neither call disturbs the other's
        // value.
        listener.UpdateTracking(3);
        listener.SetActive(false);
        listener.UpdateTracking(1);
        listener.SetActive(true);
        Assert.Equal((1, true), (listener.GetTrackingState(), listener.GetActive()));
    }
}
