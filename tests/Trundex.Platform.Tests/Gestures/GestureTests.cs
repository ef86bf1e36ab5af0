/*
 * Checks how finger input becomes a drag, twist, pinch and centre for each frame, and how such
 * values move, turn and size a scene object. Build makes a scene with a camera four units in front
 * of one object, plus a UI block on request, and wraps it in a Rig. Tests then either send finger
 * positions through Rig.Fingers, one frame per call, or call GestureMoves directly and compare
 * projected screen positions before and after. Finger state lives in the host between calls, so
 * the first Fingers call of a test only sets the starting point. Screen points are pixels with y
 * running down.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Platform.Gestures;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Gestures;

public sealed class GestureTests
{
    private sealed class Rig
    {
        public required TestDriver Host;
        public required SceneObject Thing;
        public required Camera Camera;
        public FingerGestures Gestures => Host.Runtime.Services.Get<FingerGestures>();

        /// <summary>Runs a frame with the fingers at these points (pointer i at points[i]) and reads the gestures.</summary>
        public (Vector2 Drag, float Twist, float Pinch, Vector2 Centre) Fingers(params Vector2[] points)
        {
            var frame = new InputFrame();
            // Each call sends Down and Move for each pointer, even one that is already down. The
            // repeated Down does not restart the drag: (300, 500) and then (310, 480) still reads
            // as (10, -20).
            for (var i = 0; i < points.Length; i++) frame.Add(InputEvent.Down(points[i], i)).Add(InputEvent.Move(points[i], i));
            Host.Frame(frame);
            return (Gestures.DragDelta, Gestures.TwistDegrees, Gestures.PinchScale, Gestures.Centre);
        }

        public Vector2 Screen(Vector3 world)
        {
            // The size has to match the host's screen, or pixel deltas passed to GestureMoves
            // could not be compared with these positions. A point without a projection makes Value
            // throw, which fails the test.
            var s = Camera.WorldToScreen(world, 540, 960)!.Value;
            return new Vector2(s.X, s.Y);
        }
    }

    /// <summary>
    /// With withCamera false the camera still exists and only lacks the main tag, so Rig.Camera is
    /// set either way.
    /// </summary>
    private static Rig Build(bool withCamera = true, bool withUiBlock = false)
    {
        // Filled in by the scene callback below, which has to run before ForScene returns; the
        // null-forgiving marks on the Rig rely on that.
        SceneObject? thing = null;
        Camera? camera = null;
        var host = TestDriver.ForScene(s =>
        {
            var cam = s.CreateObject("Camera");
            if (withCamera) cam.Tag = Camera.MainTag;
            camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 4);
            thing = s.CreateObject("Thing");
            thing.Transform.Position = new Vector3(0.5f, 0.2f, 0);
            if (withUiBlock)
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                var block = s.Runtime.CreateObject("Block", canvas.Transform);
                var rect = block.AddComponent<RectTransform>();
                // Anchors and pivot at zero pin the block's corner to the canvas origin, so its
                // 400 x 400 units cover the pixels from (0, 0) to (200, 200) at half scale.
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
                rect.SizeDelta = new Vector2(400, 400);
                block.AddComponent<Image>();
            }
        });
        return new Rig { Host = host, Thing = thing!, Camera = camera! };
    }

    [Fact]
    public void One_finger_gives_its_drag_and_its_position_and_neither_twist_nor_pinch()
    {
        var rig = Build();
        var first = rig.Fingers(new Vector2(300, 500));
        Assert.Equal((Vector2.Zero, 0f, 1f, new Vector2(300, 500)), first); // the frame a finger comes down moves nothing

        var next = rig.Fingers(new Vector2(310, 480));
        Assert.Equal((new Vector2(10, -20), 0f, 1f, new Vector2(310, 480)), next);
        // A frame without input keeps the finger down but clears the drag, because the delta
        // belongs to one frame and must not be applied twice.
        rig.Host.Frame();
        Assert.Equal(Vector2.Zero, rig.Gestures.DragDelta);
    }

    [Fact]
    public void Two_fingers_spreading_to_twice_their_distance_and_turning_a_quarter_give_a_pinch_of_two_and_ninety_degrees()
    {
        var rig = Build();
        var centre = new Vector2(270, 480);
        var pinch = 1f;
        var twist = 0f;
        // Eleven frames: the first puts the fingers down at radius 100 with pinch 1 and twist 0,
        // the other ten each turn 9 degrees and widen by 10 pixels. The pinch is a ratio to the
        // previous frame, so the values multiply: 110/100 * 120/110 * ... * 200/190 = 2. Twists
        // add up to 90.
        for (var i = 0; i <= 10; i++)
        {
            var radius = 100 * (1 + i / 10f);
            var angle = i / 10f * MathF.PI / 2; // counter-clockwise on screen
            // The sine is negated because screen y runs down. The fingers sit at opposite offsets,
            // so their centre stays put while they turn and spread.
            var offset = new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * radius;
            var g = rig.Fingers(centre + offset, centre - offset);
            pinch *= g.Pinch;
            twist += g.Twist;
            Assert.Equal(Vector2.Zero, g.Drag);
            Assert.Equal(centre.X, g.Centre.X, 3);
        }
        Assert.Equal(2f, pinch, 3);
        Assert.Equal(90f, twist, 2);
    }

    [Fact]
    public void A_finger_that_came_down_on_a_ui_element_is_left_out()
    {
        var rig = Build(withUiBlock: true);
        rig.Fingers(new Vector2(50, 50)); // on the block (the canvas is at half scale: 200 x 200 px)
        // Both points lie inside the block. Since the finger is left out, the centre reads zero
        // rather than (90, 80).
        var g = rig.Fingers(new Vector2(90, 80));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (g.Drag, g.Centre));
        Assert.Equal(0, rig.Gestures.FingerCount);
    }

    [Fact]
    public void Moving_an_object_shifts_its_screen_position_by_the_delta_at_the_same_depth()
    {
        var rig = Build();
        var before = rig.Screen(rig.Thing.Transform.Position);
        // Depth is the distance along the camera's forward axis, not the straight-line distance,
        // which does change when the object slides sideways.
        var depth = Vector3.Dot(rig.Thing.Transform.Position - rig.Camera.Transform.Position, rig.Camera.Transform.Forward);

        GestureMoves.MoveObject(rig.Thing.Transform, new Vector2(40, -25));

        var after = rig.Screen(rig.Thing.Transform.Position);
        Assert.Equal(before.X + 40, after.X, 2);
        Assert.Equal(before.Y - 25, after.Y, 2);
        Assert.Equal(depth, Vector3.Dot(rig.Thing.Transform.Position - rig.Camera.Transform.Position, rig.Camera.Transform.Forward), 4);
    }

    [Fact]
    public void Turning_about_the_viewing_axis_follows_a_counter_clockwise_twist_on_screen()
    {
        var rig = Build();
        GestureMoves.RotateObject(rig.Thing.Transform, 90);
        var turned = rig.Thing.Transform.TransformDirection(Axis.X); // the object's own +x, seen from the camera on +z
        // A quarter turn counter-clockwise on screen takes screen-right to screen-up (world +y here).
        Assert.Equal(1f, turned.Y, 4);
        Assert.Equal(0f, turned.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turn_of_an_object_already_turned_is_about_the_viewing_axis_in_the_world_not_its_own(bool aboutAPoint)
    {
        var rig = Build();
        var t = rig.Thing.Transform;
        // This tells the world axis from the object's own: after the quarter turn about y, own +z
        // lies along world +x, so a turn about own z would swing own +x off the viewing axis.
        t.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2); // own +x points away from the camera
        if (aboutAPoint) GestureMoves.RotateObjectRelative(t, 90, new Vector2(270, 480));
        else GestureMoves.RotateObject(t, 90);

        // Along the viewing axis, own +x stays put; own +y (screen-up) goes to screen-left.
        var x = t.TransformDirection(Axis.X);
        var y = t.TransformDirection(Axis.Y);
        // Rounding to four places absorbs the float error of the quaternion products before the
        // exact tuple comparison.
        Assert.Equal((0f, 0f, -1f), (MathF.Round(x.X, 4), MathF.Round(x.Y, 4), MathF.Round(x.Z, 4)));
        Assert.Equal((-1f, 0f, 0f), (MathF.Round(y.X, 4), MathF.Round(y.Y, 4), MathF.Round(y.Z, 4)));
    }

    [Fact]
    public void Scaling_about_a_point_moves_the_object_away_from_it_and_sizes_it_and_relative_turning_swings_it_round_the_point()
    {
        var rig = Build();
        var point = new Vector2(270, 480);
        var before = rig.Screen(rig.Thing.Transform.Position);

        GestureMoves.ScaleObjectRelative(rig.Thing.Transform, 2, point);
        var after = rig.Screen(rig.Thing.Transform.Position);
        // The offset from the point scales with the object: something 60 pixels right of the point
        // ends up 120 pixels right of it.
        Assert.Equal(point.X + (before.X - point.X) * 2, after.X, 1);
        Assert.Equal(point.Y + (before.Y - point.Y) * 2, after.Y, 1);
        Assert.Equal(new Vector3(2), rig.Thing.Transform.LocalScale);

        // Measured after the scaling, so the turn starts from the doubled offset. An offset of
        // (100, -40) would swing to (-40, -100).
        var offset = after - point;
        GestureMoves.RotateObjectRelative(rig.Thing.Transform, 90, point);
        var swung = rig.Screen(rig.Thing.Transform.Position) - point;
        // Counter-clockwise on a screen whose y runs down: (x, y) goes to (y, -x).
        Assert.Equal(offset.Y, swung.X, 1);
        Assert.Equal(-offset.X, swung.Y, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_factor_that_is_not_a_positive_number_changes_nothing_and_sizes_are_held_in_range(float factor)
    {
        var rig = Build();
        GestureMoves.ScaleObject(rig.Thing.Transform, factor);
        GestureMoves.ScaleObjectRelative(rig.Thing.Transform, factor, new Vector2(10, 10));
        Assert.Equal(Vector3.One, rig.Thing.Transform.LocalScale);

        // Forty halvings would leave about 1e-12 of the size, so the scale has to stop at MinScale
        // exactly.
        for (var i = 0; i < 40; i++) GestureMoves.ScaleObject(rig.Thing.Transform, 0.5f);
        Assert.Equal(new Vector3(GestureMoves.MinScale), rig.Thing.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_main_camera_or_an_object_nothing_happens()
    {
        // Without the main tag, scaling is skipped as well, although ScaleObject takes no screen
        // point. The calls with a null target must return without throwing.
        var rig = Build(withCamera: false);
        var t = rig.Thing.Transform;
        GestureMoves.MoveObject(t, new Vector2(30, 30));
        GestureMoves.RotateObject(t, 30);
        GestureMoves.ScaleObject(t, 2);
        GestureMoves.RotateObjectRelative(t, 30, Vector2.One);
        GestureMoves.ScaleObjectRelative(t, 2, Vector2.One);
        GestureMoves.MoveObject(null, new Vector2(3, 3));
        GestureMoves.ScaleObject(null, 2);

        Assert.Equal((new Vector3(0.5f, 0.2f, 0), Quaternion.Identity, Vector3.One), (t.Position, t.Rotation, t.LocalScale));
    }

    [Fact]
    public void A_ui_element_moves_its_anchored_position_in_canvas_units()
    {
        var rig = Build(withUiBlock: true);
        var block = rig.Host.Runtime.Find("Block")!.GetComponent<RectTransform>()!;
        GestureMoves.MoveObject(block.Transform, new Vector2(10, 20));
        // Pixels divide by the canvas scale: 10 / 0.5 = 20 and 20 / 0.5 = 40. Both signs are kept.
        Assert.Equal(new Vector2(20, 40), block.AnchoredPosition); // half-scale canvas on a 540 x 960 screen
    }
    /// <summary>
    /// The angle from one finger to the other differs by a half turn depending on which is taken
    /// first. Having both 170 to 190 and -10 to 10 makes one case cross the ±180 seam whichever way
    /// it is measured; a plain difference there gives -340 instead of 20.
    /// </summary>
    [Theory]
    [InlineData(170f, 190f, 20f)] // across the half turn: a small turn, not most of a turn the other way
    [InlineData(190f, 170f, -20f)]
    [InlineData(-10f, 10f, 20f)]
    public void A_twist_is_the_short_way_round_from_one_frame_to_the_next(float from, float to, float twist)
    {
        var rig = Build();
        var centre = new Vector2(270, 480);
        Vector2 At(float degrees) => new Vector2(MathF.Cos(degrees * MathF.PI / 180), -MathF.Sin(degrees * MathF.PI / 180)) * 120;
        rig.Fingers(centre + At(from), centre - At(from));

        var g = rig.Fingers(centre + At(to), centre - At(to));

        Assert.Equal(twist, g.Twist, 2);
    }

    [Fact]
    public void A_pinch_held_by_the_size_limit_slides_the_object_by_the_factor_applied()
    {
        var rig = Build();
        rig.Thing.Transform.LocalScale = new Vector3(80);
        var point = new Vector2(200, 400);
        var before = rig.Screen(rig.Thing.Transform.Position);

        GestureMoves.ScaleObjectRelative(rig.Thing.Transform, 2, point); // asks for 160, gets 100

        Assert.Equal(new Vector3(GestureMoves.MaxScale), rig.Thing.Transform.LocalScale);
        var after = rig.Screen(rig.Thing.Transform.Position);
        // The slide uses 100 / 80 = 1.25, the factor left after the limit. Using the requested 2
        // would push the object away further than it grew.
        Assert.Equal(point.X + (before.X - point.X) * 1.25f, after.X, 1);
        Assert.Equal(point.Y + (before.Y - point.Y) * 1.25f, after.Y, 1);
    }

    [Fact]
    public void A_cancelled_touch_is_no_finger()
    {
        var rig = Build();
        rig.Fingers(new Vector2(300, 500));
        rig.Fingers(new Vector2(320, 500));
        Assert.Equal(1, rig.Gestures.FingerCount);

        // Cancel ends the touch in the same frame, and the centre falls back to zero instead of
        // keeping the last position (320, 500).
        rig.Host.Frame(new InputFrame().Add(InputEvent.Cancel(0)));

        Assert.Equal(0, rig.Gestures.FingerCount);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rig.Gestures.DragDelta, rig.Gestures.Centre));
    }
}
