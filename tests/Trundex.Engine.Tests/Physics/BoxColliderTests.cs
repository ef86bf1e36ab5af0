/*
 * Checks the ray test of a BoxCollider and the screen test built on a camera, using one flat box
 * that is moved, turned and scaled. FlatBox builds that scene, and the tests then aim at the box
 * from above, away from it, or through the middle and near a corner of the screen. The expected
 * numbers are in world units, so they hold only if the object's whole transform is applied.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Physics;
using Trundex.Engine.Rendering;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Physics;

public sealed class BoxColliderTests
{
    /// <summary>A flat 2 x 1 box (the x-z plane) on an object moved, turned a quarter about y and scaled by 0.5.</summary>
    private static (TestDriver Test, BoxCollider Box) FlatBox()
    {
        // The scene callback runs inside TestDriver.Started and fills this in, so it is no longer
        // null at the return.
        BoxCollider? box = null;
        var test = TestDriver.Started(scene =>
        {
            var obj = scene.CreateObject("Surface");
            obj.Transform.Position = new Vector3(1, 2, -3);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2);
            obj.Transform.LocalScale = new Vector3(0.5f);
            box = obj.AddComponent<BoxCollider>();
            // Scaled by 0.5 the box measures 1 by 0.5, and the quarter turn lays the longer side
            // along world z. The zero height puts it flat at y 2.
            box.Size = new Vector3(2, 0, 1);
        });
        return (test, box!);
    }

    // The box spans world x 0.75..1.25 and z -3.5..-2.5 (its local x runs along world -z once turned).
    [Theory]
    [InlineData(1.0f, -3.0f, true)]
    [InlineData(1.2f, -3.45f, true)]
    [InlineData(1.3f, -3.0f, false)]
    [InlineData(1.0f, -3.55f, false)]
    public void A_ray_down_onto_the_turned_scaled_box_hits_it_only_inside_its_world_outline(float x, float z, bool hits)
    {
        var (test, box) = FlatBox();
        using var _ = test;
        var distance = box.Raycast(new Vector3(x, 5, z), -Axis.Y);
        Assert.Equal(hits, distance is not null);
        // The ray starts at y 5 and meets the flat box at y 2, hence a distance of 3.
        if (hits) Assert.Equal(3f, distance!.Value, 4);
    }

    [Fact]
    public void A_box_behind_the_ray_or_on_a_deactivated_object_is_not_hit()
    {
        var (test, box) = FlatBox();
        using var _ = test;
        // The ray starts above the box and points up, so its line meets the box only behind the
        // start.
        Assert.Null(box.Raycast(new Vector3(1, 5, -3), Axis.Y));
        Assert.Equal(3f, box.Raycast(new Vector3(1, 5, -3), new Vector3(0, -2, 0))!.Value, 4); // the distance is in world units, whatever the direction's length
        box.Object.SetActive(false);
        Assert.Null(box.Raycast(new Vector3(1, 5, -3), -Axis.Y));
    }

    [Fact]
    public void A_press_on_the_screen_finds_the_box_under_it_through_the_main_camera()
    {
        var (test, box) = FlatBox();
        using var _ = test;
        var cameraObject = test.Runtime.CreateObject("Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(1, 5, -3);
        // The target is 0.0001 off in z, which keeps the view from being exactly parallel to the y
        // axis; a look-at that takes y as up has no defined roll there.
        cameraObject.Transform.LookAt(new Vector3(1, 2, -3.0001f));
        test.Frame();
        var (w, h) = (test.Runtime.Screen.Width, test.Runtime.Screen.Height);
        Assert.True(box.IsUnder(new Vector2(w / 2f, h / 2f)));
        Assert.False(box.IsUnder(new Vector2(5, 5)));
    }
}
