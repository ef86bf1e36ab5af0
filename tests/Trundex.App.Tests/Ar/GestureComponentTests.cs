/*
 * Plays synthetic finger frames into an ArRig and checks how the move, rotate and scale components
 * change one object. Build makes a scene with that object and the component under test, Screen
 * turns its position into pixels, and Spread plays a complete two-finger gesture. Tests of sliding
 * compare pixels before and after the gesture, so a reading of the start must be taken before any
 * input is sent.
 */
using System.Numerics;
using Trundex.App.Ar;
using Trundex.Engine.Core;
using Trundex.Engine.Input;

namespace Trundex.App.Tests.Ar;

public sealed class GestureComponentTests
{
    /// <summary>
    /// The object is created in the scene callback, so it is known only once the rig has been
    /// constructed.
    /// </summary>
    private static (ArRig Rig, SceneObject Thing) Build<T>() where T : Component, new()
    {
        SceneObject? thing = null;
        var rig = new ArRig((scene, _) =>
        {
            thing = scene.CreateObject("Thing");
            thing.Transform.Position = new Vector3(0.4f, 0.3f, 0);
            thing.AddComponent<T>();
        });
        return (rig, thing!);
    }

    /// <summary>
    /// The projection uses a 540 by 960 screen, the pixel space of the finger positions; a point
    /// with no projection throws here.
    /// </summary>
    private static Vector2 Screen(ArRig rig, SceneObject o)
    {
        var s = rig.Camera.WorldToScreen(o.Transform.Position, 540, 960)!.Value;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Two fingers about a point spreading from 100 to 200 px apart over ten frames, then lifted.</summary>
    private static void Spread(ArRig rig, Vector2 centre)
    {
        for (var i = 0; i <= 10; i++)
        {
            var half = new Vector2(50 + 5 * i, 0);
            var kind = i == 0 ? InputEventKind.PointerDown : InputEventKind.PointerMove;
            rig.Frame(new InputFrame().Add(new InputEvent(kind, centre + half)).Add(new InputEvent(kind, centre - half, 1)));
        }
        // The fingers lift at their last places, 100 px either side of the centre, so the lift
        // itself adds no spread.
        rig.Frame(new InputFrame().Add(InputEvent.Up(centre + new Vector2(100, 0))).Add(InputEvent.Up(centre - new Vector2(100, 0), 1)));
    }

    [Fact]
    public void One_finger_drags_the_object_along_on_screen_and_leaves_a_twist_and_pinch_component_alone()
    {
        var (rig, thing) = Build<SimpleMove>();
        thing.AddComponent<SimpleRotateScale>();
        var start = Screen(rig, thing);

        rig.Frame(new InputFrame().Add(InputEvent.Down(new Vector2(100, 100))));
        // Five moves of (12, -6) end at (160, 70), which is the (60, -30) offset expected below.
        for (var i = 1; i <= 5; i++) rig.Frame(new InputFrame().Add(InputEvent.Move(new Vector2(100 + 12 * i, 100 - 6 * i))));

        var now = Screen(rig, thing);
        Assert.Equal(start.X + 60, now.X, 1);
        Assert.Equal(start.Y - 30, now.Y, 1);
        Assert.Equal((Quaternion.Identity, Vector3.One), (thing.Transform.Rotation, thing.Transform.LocalScale));
    }

    [Fact]
    public void Fingers_spreading_to_twice_their_distance_double_the_size_and_leave_the_place()
    {
        var (rig, thing) = Build<SimpleRotateScale>();
        var before = thing.Transform.Position;
        Spread(rig, new Vector2(270, 700));

        Assert.Equal(2f, thing.Transform.LocalScale.X, 3);
        Assert.Equal(thing.Transform.LocalScale.X, thing.Transform.LocalScale.Y);
        Assert.Equal(before, thing.Transform.Position);
    }

    [Fact]
    public void About_the_point_between_the_fingers_a_spread_also_slides_the_object_away_from_that_point()
    {
        var (rig, thing) = Build<SimpleRotateScaleRelative>();
        var point = new Vector2(270, 700);
        var before = Screen(rig, thing) - point;
        Spread(rig, point);

        Assert.Equal(2f, thing.Transform.LocalScale.X, 3);
        var after = Screen(rig, thing) - point;
        // With the finger midpoint as origin, doubling the size must double the object's offset
        // too, here to the nearest pixel.
        Assert.Equal(before.X * 2, after.X, 0);
        Assert.Equal(before.Y * 2, after.Y, 0);
    }
}
