/*
 * Drives the AR tracker through a simulated room, with a phone moved by key events, and checks the
 * tracking code, the anchor, the camera frames and the light estimate. Most tests call Build,
 * which sets up room, phone and tracker and runs one frame, then use the returned Rig to press
 * keys and let time pass. Time moves on only when the host runs frames, so a test has to wait
 * before it reads a result that needs time. The order of StartMarkerlessTracking and the first
 * wait matters: started at once, the tracker reports searching first; started after a second in
 * view, it anchors immediately.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Tracking;

/// <summary>The tracker on the simulated camera: a phone in a 4 x 4 m room with a table, walked by keys.</summary>
public sealed class SimulatedTrackingTests
{
    /// <summary>
    /// Handles to everything a test pokes or reads after Build. Host is a plain settable field
    /// because the rig is made inside the scene callback, before the driver exists.
    /// </summary>
    private sealed class Rig
    {
        public required TestDriver Host;
        public required SceneObject Phone;
        public required HandheldPhone Walker;
        public required SceneObject Parent;
        public required SceneObject Content;
        public required RecordingTrackingListener Listener;
        public required Light Lamp;
        public required Light Torch;

        /// <summary>
        /// Looked up by runtime, so this is the same tracker that Build gave its platform layer.
        /// </summary>
        public ArTracker Tracker => ArTracker.Instance(Host.Runtime);

        /// <summary>
        /// Counts at 60 frames a second and rounds, so that a float product just under a whole
        /// number does not lose a frame: 0.15 s is 9 frames.
        /// </summary>
        public void Seconds(float seconds) => Host.Frames((int)MathF.Round(seconds * 60));

        /// <summary>
        /// Sends the presses in one frame of their own. The keys then stay down through later
        /// frames until Release, so holding for 0.9 s really spans 1 + 54 frames.
        /// </summary>
        public void Hold(params KeyCode[] keys)
        {
            var frame = new InputFrame();
            foreach (var k in keys) frame.Add(InputEvent.Pressed(k));
            Host.Frame(frame);
        }

        /// <summary>
        /// Also runs one frame. Keys left out here stay down, which lets a test swap one key while
        /// another is still held.
        /// </summary>
        public void Release(params KeyCode[] keys)
        {
            var frame = new InputFrame();
            foreach (var k in keys) frame.Add(InputEvent.Released(k));
            Host.Frame(frame);
        }

        /// <summary>Puts the phone somewhere at once (a jump the tracker sees as fast motion).</summary>
        public void Aim(Vector3 from, Vector3 at)
        {
            // Position comes before LookAt, because the direction is worked out from where the
            // phone stands. TakePose comes last, so that the walker goes on from the finished
            // pose.
            Phone.Transform.Position = from;
            Phone.Transform.LookAt(at);
            Walker.TakePose();
        }
    }

    private static Rig Build(Vector3 from, Vector3 at)
    {
        // Filled in by the callback, which ForScene has run by the time it returns; that is why
        // the rig can be used without a null check below.
        Rig? rig = null;
        var host = TestDriver.ForScene(s =>
        {
            // The platform layer is in place before any component that tracks is added to the
            // scene.
            var tracker = ArTracker.Instance(s.Runtime);
            tracker.SetPlatformLayer(new DesktopArPlatformLayer());
            // The low ambient leaves most of the light to the lamps. The light test depends on
            // this: dimming the lamp has to take at least 40 percent off the estimate.
            var room = new SimulatedRoom(new Vector3(-2, 0, -2), new Vector3(2, 2.5f, 2)) { Ambient = 0.1f };
            room.Surfaces.Add(new TrackableSurface("Floor", -2, -2, 2, 2, 0, 0.5f));
            room.Surfaces.Add(new TrackableSurface("Table", 0.5f, -0.5f, 1.5f, 0.5f, 0.45f, 0.5f));

            var lamp = s.CreateObject("Lamp").AddComponent<Light>();
            lamp.Transform.Position = new Vector3(0, 2.4f, 0);
            lamp.Range = 6;
            room.Lights.Add(lamp);

            // Content hangs under the parent, so its ActiveSelf shows whether the tracker displays
            // the model, while the listener on the parent records what is reported.
            var parent = s.CreateObject("Markerless parent");
            var listener = parent.AddComponent<RecordingTrackingListener>();
            var content = s.Runtime.CreateObject("Content", parent.Transform);

            var phone = s.CreateObject("Phone");
            phone.Tag = Camera.MainTag;
            phone.AddComponent<Camera>().FieldOfView = 60;
            // The torch is a child of the phone and so moves and aims with it. It is off but
            // already among the room's lights, so switching it on is enough to light the picture.
            var torch = s.Runtime.CreateObject("Torch", phone.Transform).AddComponent<Light>();
            torch.Kind = LightKind.Spot;
            torch.Intensity = 2;
            torch.Range = 4;
            torch.Enabled = false;
            room.Lights.Add(torch);
            // The pose is set before the walker is added, so the walker starts from it.
            phone.Transform.Position = from;
            phone.Transform.LookAt(at);
            var walker = phone.AddComponent<HandheldPhone>();
            walker.room = room;
            walker.torch = torch;
            phone.AddComponent<ArComponent>().markerlessParent = parent;
            rig = new Rig { Host = null!, Phone = phone, Walker = walker, Parent = parent, Content = content, Listener = listener, Lamp = lamp, Torch = torch };
        });
        rig!.Host = host;
        // Runs one frame so that the components are up before a test acts.
        host.Frame();
        return rig;
    }

    /// <summary>
    /// The phone looks down at the bare floor from 1.4 m, and tracking starts before the floor is
    /// known. This is the one case here that checks the whole sequence from searching to found.
    /// </summary>
    [Fact]
    public void A_surface_is_reported_only_after_it_has_been_in_view_a_moment_and_the_parent_stands_where_the_view_met_it()
    {
        var rig = Build(new Vector3(-1, 1.4f, 1.5f), new Vector3(-1, 0, 0));

        Assert.True(rig.Tracker.StartMarkerlessTracking());
        Assert.Equal(ArTrackingCode.Searching, rig.Tracker.TrackingCode);
        Assert.False(rig.Content.ActiveSelf);
        // Together with the next wait this brackets the time a surface needs: not known after 0.6
        // s, known after 1 s.
        rig.Seconds(0.6f);
        Assert.Equal(ArTrackingCode.Searching, rig.Tracker.TrackingCode);

        rig.Seconds(0.4f);
        Assert.Equal(ArTrackingCode.Tracking, rig.Tracker.TrackingCode);
        Assert.True(rig.Content.ActiveSelf);
        // One entry for each change, not for each frame: 2 is searching and 1 is tracking. The
        // flags run alongside, false while searching and true once found.
        Assert.Equal(new[] { 2, 1 }, rig.Listener.Codes);
        Assert.Equal(new[] { false, true }, rig.Listener.Flags);
        // Anchored on the floor where the centre of the view met it once it was known.
        var anchor = rig.Parent.Transform.Position;
        Assert.Equal(0f, anchor.Y, 3);
        Assert.InRange(Vector3.Distance(anchor, new Vector3(-1, 0, 0)), 0, 0.01f);
    }

    /// <summary>
    /// Guards the order within a frame: the phone moves first and the camera source reads the pose
    /// after it. A pose from the frame before would fail the exact comparison.
    /// </summary>
    [Fact]
    public void Each_frame_the_camera_source_gives_the_pose_the_phone_moved_to_in_that_frame_and_its_lens()
    {
        var rig = Build(new Vector3(-1, 1.4f, 1.5f), new Vector3(-0.6f, 0, -0.2f));
        var layer = (DesktopArPlatformLayer)rig.Tracker.PlatformLayer!;
        rig.Host.Runtime.Screen.Width = 540;
        rig.Host.Runtime.Screen.Height = 960;

        // Turning and walking together change both rotation and position, so a stale value of
        // either would show.
        rig.Hold(KeyCode.Q, KeyCode.W);
        var last = layer.LatestFrame!.Value.FrameCount;
        for (var i = 0; i < 5; i++)
        {
            var before = rig.Phone.Transform.Position;
            rig.Host.Frame();
            var frame = layer.LatestFrame!.Value;
            Assert.Equal(++last, frame.FrameCount); // one picture a frame
            Assert.NotEqual(before, frame.Position);
            Assert.Equal(rig.Phone.Transform.Position, frame.Position);
            Assert.Equal(rig.Phone.Transform.Rotation, frame.Rotation);
        }
        // The lens is the camera's 60 degree field of view with the screen's own aspect, 540 / 960
        // = 0.5625.
        Assert.Equal(new CameraIntrinsics(60, 540f / 960f), layer.LatestFrame!.Value.Intrinsics);
        Assert.Null(layer.LatestFrame!.Value.Picture);
        Assert.Equal("Simulated room", layer.Source!.Name);
    }

    /// <summary>
    /// The floor is already known when tracking starts, so the first code is 1 with no 2 before it.
    /// The full record is then found, lost, found: 1, 2, 1.
    /// </summary>
    [Fact]
    public void Turning_to_a_wall_loses_the_surface_and_turning_back_finds_it_with_the_anchor_kept()
    {
        var rig = Build(new Vector3(-1, 1.4f, 1.5f), new Vector3(-1, 0, 0));
        rig.Seconds(1);
        rig.Tracker.StartMarkerlessTracking();
        var anchor = rig.Parent.Transform.Position;
        Assert.Equal(ArTrackingCode.Tracking, rig.Tracker.TrackingCode);

        // The view starts about 43 degrees below level. 0.9 s at 75 degrees a second lifts it by
        // some 67, to about 24 above, where the 60 degree view no longer reaches the floor.
        rig.Hold(KeyCode.X); // tilt up at 75 degrees a second, slow enough to track
        rig.Seconds(0.9f);
        rig.Release(KeyCode.X);
        Assert.Equal(ArTrackingCode.Searching, rig.Tracker.TrackingCode);
        Assert.False(rig.Content.ActiveSelf);

        rig.Hold(KeyCode.Z);
        rig.Seconds(0.9f);
        rig.Release(KeyCode.Z);
        Assert.Equal(ArTrackingCode.Tracking, rig.Tracker.TrackingCode);
        Assert.True(rig.Content.ActiveSelf);
        // Exactly equal: finding the surface again must not anchor the parent anew, or the model
        // would jump.
        Assert.Equal(anchor, rig.Parent.Transform.Position);
        Assert.Equal(new[] { 1, 2, 1 }, rig.Listener.Codes);
    }

    /// <summary>
    /// Shift makes either movement hurried. Turning and walking have separate limits, so each is
    /// tried by itself.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Q)] // a hurried turn: 187 degrees a second
    [InlineData(KeyCode.W)] // a hurried walk: 2.75 m a second
    public void Moving_faster_than_the_limit_loses_tracking_until_the_phone_calms_down(KeyCode key)
    {
        var rig = Build(new Vector3(0.5f, 1.4f, 1.8f), new Vector3(-0.5f, 0, -0.5f));
        rig.Seconds(1);
        rig.Tracker.StartMarkerlessTracking();
        Assert.Equal(ArTrackingCode.Tracking, rig.Tracker.TrackingCode);

        rig.Hold(KeyCode.LeftShift, key);
        rig.Seconds(0.2f);
        Assert.Equal(ArTrackingCode.TooFast, rig.Tracker.TrackingCode);
        Assert.False(rig.Content.ActiveSelf);
        rig.Release(KeyCode.LeftShift, key);
        // Tracking does not come back as soon as the keys are up: 0.15 s later the phone still
        // counts as too fast, and after 0.45 s in all it no longer does.
        rig.Seconds(0.15f);
        Assert.Equal(ArTrackingCode.TooFast, rig.Tracker.TrackingCode);
        rig.Seconds(0.3f);
        Assert.NotEqual(ArTrackingCode.TooFast, rig.Tracker.TrackingCode);
        // Code 3 is too fast. It follows the first code directly, with no searching in between.
        Assert.Equal(3, rig.Listener.Codes[1]);
    }

    /// <summary>
    /// The phone first looks at the middle of the table, so the anchor has to take the table's name
    /// and height rather than those of the floor below.
    /// </summary>
    [Fact]
    public void A_restart_anchors_on_the_table_top_when_the_table_is_known_and_at_the_centre_of_the_view()
    {
        var rig = Build(new Vector3(1, 1.3f, 1.6f), new Vector3(1, 0.45f, 0));
        rig.Tracker.StartMarkerlessTracking();
        rig.Seconds(1);
        Assert.Equal(("Table", 0.45f), (rig.Tracker.Anchor!.Value.Surface, rig.Parent.Transform.Position.Y));

        // Over the floor: a restart moves the parent there.
        rig.Aim(new Vector3(-1, 1.3f, 1.6f), new Vector3(-1, 0, 0));
        // Long enough for the jump to stop counting as fast motion and for the floor to be in
        // view. Only the second start then moves the anchor.
        rig.Seconds(1.2f);
        rig.Tracker.StartMarkerlessTracking();
        Assert.Equal("Floor", rig.Tracker.Anchor!.Value.Surface);
        Assert.Equal(0f, rig.Parent.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The view is level and faces the far wall, so W leads straight to z = -2 while R lifts the
    /// phone to the ceiling at 2.5. Six seconds are more than both ways need, and the phone must
    /// rest at the clearance from each.
    /// </summary>
    [Fact]
    public void The_phone_walked_into_a_wall_or_through_the_ceiling_is_held_inside_the_room()
    {
        var rig = Build(new Vector3(0, 1.4f, 1.5f), new Vector3(0, 1.4f, -2));
        rig.Hold(KeyCode.W, KeyCode.R);
        rig.Seconds(6);
        var p = rig.Phone.Transform.Position;
        Assert.Equal(-2 + HandheldPhone.Clearance, p.Z, 3);
        Assert.Equal(2.5f - HandheldPhone.Clearance, p.Y, 3);
        Assert.True(float.IsFinite(p.X));
    }

    /// <summary>
    /// The phone faces the near wall from 0.8 m, close enough for the torch to count. Each reading
    /// waits a second or more so that the estimate can follow the change.
    /// </summary>
    [Fact]
    public void The_light_estimate_follows_the_room_a_dimmed_lamp_lowers_it_and_the_torch_lights_what_is_near()
    {
        var rig = Build(new Vector3(0, 1.2f, 1.2f), new Vector3(0, 1.2f, 2));
        rig.Seconds(1);
        float Estimate()
        {
            var value = -1f;
            Assert.True(rig.Tracker.GetLightEstimate(ref value));
            return value;
        }
        var lit = Estimate();

        rig.Lamp.Intensity = 0.2f;
        rig.Seconds(1.5f);
        var dimmed = Estimate();

        // Press and release go in separate frames and make a single switch of the torch.
        rig.Hold(KeyCode.T);
        rig.Release(KeyCode.T);
        rig.Seconds(1.5f);
        var torch = Estimate();

        Assert.True(rig.Torch.Enabled);
        Assert.True(rig.Tracker.TorchOn);
        // The bounds are relative to the earlier readings: at most 60 percent of the lit value
        // when dimmed, then at least 1.5 times the dimmed value with the torch.
        Assert.InRange(dimmed, 0.05f, lit * 0.6f);
        Assert.InRange(torch, dimmed * 1.5f, 3f);
    }
    [Fact]
    public void Once_anchored_the_parent_stays_put_while_the_phone_walks_on()
    {
        var rig = Build(new Vector3(-1, 1.4f, 1.5f), new Vector3(-1, 0, 0));
        rig.Seconds(1);
        rig.Tracker.StartMarkerlessTracking();
        var anchor = rig.Parent.Transform.Position;

        rig.Hold(KeyCode.W, KeyCode.A); // forward and to the left, slow enough to track
        rig.Seconds(0.5f);
        rig.Release(KeyCode.W, KeyCode.A);

        // Shows that the phone did move; without this an unmoved anchor would prove nothing.
        Assert.NotEqual(new Vector3(-1, 1.4f, 1.5f), rig.Phone.Transform.Position);
        Assert.Equal(ArTrackingCode.Tracking, rig.Tracker.TrackingCode);
        Assert.Equal(anchor, rig.Parent.Transform.Position);
    }

    /// <summary>
    /// Brackets the limit of 2 m a second from both sides, with walkSpeed set directly instead of
    /// holding shift.
    /// </summary>
    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(1.8f, false)]
    public void Walking_faster_than_two_metres_a_second_loses_tracking_without_hurrying(float speed, bool lost)
    {
        var rig = Build(new Vector3(0.5f, 1.4f, 1.8f), new Vector3(-0.5f, 0, -0.5f));
        rig.Seconds(1);
        rig.Tracker.StartMarkerlessTracking();
        rig.Walker.walkSpeed = speed;

        rig.Hold(KeyCode.W);
        rig.Seconds(0.2f);

        Assert.Equal(lost, rig.Tracker.TrackingCode == ArTrackingCode.TooFast);
    }

    /// <summary>
    /// About a second of sweeping is as long as a still phone needs to find the floor. It must not
    /// count, so the search starts over once the phone is calm.
    /// </summary>
    [Fact]
    public void Surfaces_are_not_found_while_a_fast_sweep_blurs_the_picture()
    {
        var rig = Build(new Vector3(-1, 1.4f, 1.5f), new Vector3(-1, 0, 0));
        rig.Tracker.StartMarkerlessTracking();

        // A hurried turn away and back, the floor in view all along: long enough to find it, were it sharp.
        rig.Hold(KeyCode.LeftShift, KeyCode.Q);
        rig.Seconds(0.5f);
        // Shift stays down while the turn reverses, so the sweep stays hurried both ways.
        rig.Release(KeyCode.Q);
        rig.Hold(KeyCode.E);
        rig.Seconds(0.5f);
        rig.Release(KeyCode.LeftShift, KeyCode.E);
        Assert.Equal(ArTrackingCode.TooFast, rig.Tracker.TrackingCode);

        rig.Seconds(0.4f); // calm again, but the floor has been seen sharp for a moment only
        Assert.Equal(ArTrackingCode.Searching, rig.Tracker.TrackingCode);
        rig.Seconds(1);
        Assert.Equal(ArTrackingCode.Tracking, rig.Tracker.TrackingCode);
    }

    /// <summary>
    /// The start is some 15 degrees below level, so without a stop three seconds would carry the
    /// view far past the vertical. Up is positive.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.X, 85f)]
    [InlineData(KeyCode.Z, -85f)]
    public void Tilting_stops_short_of_straight_up_or_down(KeyCode key, float pitch)
    {
        var rig = Build(new Vector3(0, 1.4f, 1.5f), new Vector3(0, 1, 0));
        rig.Hold(key);
        rig.Seconds(3); // 225 degrees at 75 a second

        Assert.Equal(pitch, rig.Walker.Heading.Pitch);
    }

    /// <summary>
    /// The view is level along -Z, so the whole step shows in Z. The second of waiting lets the
    /// step finish and would reveal any further drift.
    /// </summary>
    [Fact]
    public void One_notch_of_the_wheel_steps_a_quarter_of_a_metre_forward()
    {
        var rig = Build(new Vector3(0, 1.4f, 1.5f), new Vector3(0, 1.4f, -2));
        var start = rig.Phone.Transform.Position;

        rig.Host.Frame(new InputFrame().Add(InputEvent.Scroll(1)));
        rig.Seconds(1);

        var moved = rig.Phone.Transform.Position - start;
        Assert.Equal(-0.25f, moved.Z, 3);
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    [Fact]
    public void A_uniform_room_of_neutral_brightness_gives_a_light_estimate_of_one()
    {
        // Every surface reflects half of an even light of 1: the picture is mid-grey everywhere.
        var tracker = default(ArTracker);
        // Builds its own scene because Build adds lamps and a dim ambient. With no lights in the
        // room, each surface shows 1 x 0.5 = 0.5, which the estimate must read as 1.
        var host = TestDriver.ForScene(s =>
        {
            tracker = ArTracker.Instance(s.Runtime);
            tracker.SetPlatformLayer(new DesktopArPlatformLayer());
            var room = new SimulatedRoom(new Vector3(-2, 0, -2), new Vector3(2, 2.5f, 2)) { Ambient = 1, WallAlbedo = 0.5f };
            room.Surfaces.Add(new TrackableSurface("Floor", -2, -2, 2, 2, 0, 0.5f));
            var phone = s.CreateObject("Phone");
            phone.Tag = Camera.MainTag;
            phone.AddComponent<Camera>().FieldOfView = 60;
            phone.Transform.Position = new Vector3(0.3f, 1.3f, 1);
            phone.Transform.LookAt(new Vector3(-0.5f, 0.4f, -1));
            phone.AddComponent<HandheldPhone>().room = room;
            phone.AddComponent<ArComponent>().markerlessParent = s.CreateObject("Markerless parent");
        });
        host.Seconds(1);

        var estimate = -1f;
        Assert.True(tracker!.GetLightEstimate(ref estimate));
        Assert.Equal(1f, estimate, 0.02f);
    }
}
