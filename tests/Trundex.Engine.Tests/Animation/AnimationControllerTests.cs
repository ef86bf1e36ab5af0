/*
 * Tests the controller in its two roles: a store of named bools and ints, and a driver that eases
 * a number towards the target set by a bool. FollowBool hands each new number to a callback, here
 * the Add of a list, so the list shows both the values and how often they were applied. Frames are
 * stepped by hand, which makes the easing exact enough to compare with the formula.
 */
using Trundex.Engine.Animation;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Animation;

public sealed class AnimationControllerTests
{
    [Fact]
    public void Parameters_are_found_by_exact_name_only()
    {
        var test = TestDriver.Started(_ => { });
        var anim = test.Runtime.CreateObject("Panel").AddComponent<AnimationController>();

        anim.SetBool("Open", true);
        anim.SetInteger("Gear", 3);

        Assert.True(anim.GetBool("Open"));
        Assert.False(anim.GetBool("open"));
        Assert.False(anim.GetBool("Open "));
        Assert.Equal(3, anim.GetInteger("Gear"));
        Assert.Equal(0, anim.GetInteger("gear"));
        Assert.Equal(0, anim.GetInteger("Open")); // bools and ints are apart

        anim.SetBool("Open", false);
        Assert.False(anim.GetBool("Open"));
    }

    [Fact]
    public void A_bool_motion_snaps_to_its_first_target_on_enable_then_eases_over_its_seconds()
    {
        var test = TestDriver.Started(_ => { });
        var applied = new List<float>();
        var anim = new AnimationController().FollowBool("Open", 1f, applied.Add);
        // Set before the component joins an object, so the motion finds its target already at 1
        // when it is enabled.
        anim.SetBool("Open", true);
        test.Runtime.CreateObject("Panel").AddComponent(anim);

        Assert.Equal(new[] { 1f }, applied); // placed at once, no easing in from 0
        // A motion at rest does not call its callback again, so the list stays at one entry.
        test.Frames(5);
        Assert.Equal(new[] { 1f }, applied);
        Assert.False(anim.IsMoving);

        // Closing and opening again each ease over one second: 3t² - 2t³ of the way at time t.
        foreach (var (open, from, to) in new[] { (false, 1f, 0f), (true, 0f, 1f) })
        {
            applied.Clear();
            anim.SetBool("Open", open);
            // 15 frames are a quarter second: 3 * 0.0625 - 2 * 0.015625 = 0.15625 of the way, so
            // 0.84375 when closing and 0.15625 when opening. After 15 more the halfway value is
            // 0.5 in both directions.
            test.Frames(15, 1f / 60f);
            Assert.Equal(from + (to - from) * 0.15625f, applied[^1], 1e-3f);
            test.Frames(15, 1f / 60f);
            Assert.Equal(0.5f, applied[^1], 1e-3f);
            Assert.True(anim.IsMoving);
            // About 30 frames remain; the limit of 40 ends the loop should the motion never come
            // to rest.
            for (var i = 0; i < 40 && anim.IsMoving; i++) test.Frame(1f / 60f);

            Assert.False(anim.IsMoving);
            Assert.Equal(to, applied[^1]);
            // One value per frame makes 60 for a second, with one to spare either way because sums
            // of 1/60 are rounded.
            Assert.InRange(applied.Count, 59, 61);
            for (var i = 1; i < applied.Count; i++) Assert.True(open ? applied[i] >= applied[i - 1] : applied[i] <= applied[i - 1]);
        }
    }

    [Fact]
    public void A_motion_added_after_enable_is_placed_at_its_target_on_the_next_update()
    {
        var test = TestDriver.Started(_ => { });
        var anim = test.Runtime.CreateObject("Door").AddComponent<AnimationController>();
        var applied = new List<float>();
        // "Open" was never set and reads as false, so the motion is placed at 0 and not eased
        // there.
        anim.FollowBool("Open", 0.5f, applied.Add);

        test.Frame();

        Assert.Equal(new[] { 0f }, applied);
    }
}
