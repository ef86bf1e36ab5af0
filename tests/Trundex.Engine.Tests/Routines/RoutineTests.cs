/*
 * Checks when routines start, resume and end in relation to the updates and late steps of a frame.
 * The timing tests use a Host that writes entries such as "update@2" to a shared list, so both the
 * order and the frame number can be compared. Counter and Thrower count their steps instead, which
 * shows whether a routine is still being resumed. No frame has run when the driver is returned, so
 * a routine can be set up before frame 1.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Routines;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>An owner for routines given as lambdas; notes its updates and late steps in the shared list.</summary>
    private sealed class Host(List<string> calls) : Component
    {
        public Func<Host, IEnumerator<Wait?>>? StartInUpdateOfFrame2;
        /// <summary>
        /// The number of entries in the list when StartRoutine returned, or -1 as long as no
        /// routine was started from Update.
        /// </summary>
        public int StepsAtStartReturn = -1;

        public void Note(string text) => calls.Add($"{text}@{Runtime.Clock.FrameCount}");

        public override void Update()
        {
            Note("update");
            // Starting from inside an update puts the first step in the middle of a frame, after
            // that frame's "update" entry.
            if (Runtime.Clock.FrameCount == 2 && StartInUpdateOfFrame2 is not null)
            {
                StartRoutine(StartInUpdateOfFrame2(this));
                StepsAtStartReturn = calls.Count;
            }
        }

        public override void LateStep() => Note("late");
    }

    private static (TestDriver Test, Host Host, List<string> Calls) Make()
    {
        var calls = new List<string>();
        Host host = null!;
        // Host takes the list in its constructor, so a finished instance is added instead of
        // having the type created by AddComponent.
        var test = TestDriver.Started(s => host = s.CreateObject("Host").Add(new Host(calls)));
        return (test, host, calls);
    }

    [Fact]
    public void The_first_step_runs_within_the_start_call_and_a_yield_of_null_resumes_in_the_next_frame()
    {
        var (test, host, calls) = Make();
        static IEnumerator<Wait?> Body(Host h)
        {
            h.Note("first step");
            yield return null;
            h.Note("second step");
            yield return Wait.NextFrame;
            h.Note("third step");
        }
        host.StartInUpdateOfFrame2 = Body;

        test.Frames(4);

        // The first step must be the last entry at the moment StartRoutine returned. The list then
        // holds update@1, late@1, update@2 and first step@2, so index 3 plus 1 equals the count of
        // 4.
        Assert.Equal(calls.IndexOf("first step@2") + 1, host.StepsAtStartReturn);
        Assert.Equal(new[] { "first step@2", "second step@3", "third step@4" }, calls.Where(c => c.Contains("step")));
        // Together with the next check this places the resumed step between the updates and the
        // late steps of its frame.
        Assert.True(calls.IndexOf("update@3") < calls.IndexOf("second step@3"));
        Assert.True(calls.IndexOf("second step@3") < calls.IndexOf("late@3"));
    }

    [Fact]
    public void A_seconds_wait_counts_game_time_and_resumes_on_the_first_frame_at_or_past_its_end()
    {
        var (test, host, _) = Make();
        var frameTimes = new List<float>();
        var start = float.NaN;
        var resumedAt = float.NaN;
        IEnumerator<Wait?> Body()
        {
            start = host.Runtime.Clock.Time;
            yield return Wait.Seconds(2f);
            resumedAt = host.Runtime.Clock.Time;
        }

        test.Frames(7);
        host.StartRoutine(Body());
        test.Frames(60);
        test.Frames(50, 0f); // a paused game: no game time passes
        // The limit of 200 frames keeps a routine that never resumes from hanging the test.
        for (var i = 0; i < 200 && float.IsNaN(resumedAt); i++)
        {
            test.Frame();
            frameTimes.Add(test.Runtime.Clock.Time);
        }

        Assert.False(float.IsNaN(resumedAt));
        Assert.True(resumedAt >= start + 2f);
        // The frame before the resume was still too early, so the routine did not miss a frame.
        // This needs two recorded times, so the wait may not end before the loop has begun.
        Assert.True(frameTimes[^2] < start + 2f, $"It should have resumed at {frameTimes[^2]}.");
        Assert.Equal(frameTimes[^1], resumedAt);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_late_steps_of_the_same_frame()
    {
        var (test, host, calls) = Make();
        static IEnumerator<Wait?> Body(Host h)
        {
            yield return Wait.EndOfFrame;
            h.Note("end of frame");
            // This wait is made when frame 2 is already at its end, so it must last until the end
            // of frame 3 and not resume at once.
            yield return Wait.EndOfFrame;
            h.Note("end of next frame");
        }
        host.StartInUpdateOfFrame2 = Body;

        test.Frames(3);

        Assert.Equal(new[] { "update@1", "late@1", "update@2", "late@2", "end of frame@2", "update@3", "late@3", "end of next frame@3" }, calls);
    }

    [Fact]
    public void An_operation_wait_resumes_in_the_first_frame_after_the_operation_completes()
    {
        var (test, host, calls) = Make();
        var op = new AsyncOperation<string>();
        IEnumerator<Wait?> Body()
        {
            yield return Wait.Until(op);
            host.Note("resumed with " + op.Result);
        }
        host.StartRoutine(Body());
        test.Frames(3);
        Assert.DoesNotContain(calls, c => c.StartsWith("resumed"));

        test.Runtime.MainThread.Post(() => op.Succeed("done")); // as a worker reports back
        test.Frame();

        // Three frames passed without a resume, and the routine goes on in the very frame that
        // follows the post, number 4.
        Assert.Equal("resumed with done@4", Assert.Single(calls, c => c.StartsWith("resumed")));
    }

    private sealed class Counter : Component
    {
        public int Ticks;
        public bool Released;

        public IEnumerator<Wait?> Tick()
        {
            try
            {
                while (true)
                {
                    Ticks++;
                    yield return null;
                }
            }
            finally { Released = true; }
        }
    }

    [Fact]
    public void A_routine_ends_with_its_object_deactivated_or_destroyed_but_not_with_its_component_disabled()
    {
        Counter deactivated = null!, blinked = null!, disabled = null!, destroyed = null!;
        var test = TestDriver.Started(s =>
        {
            deactivated = s.CreateObject("Deactivated").AddComponent<Counter>();
            blinked = s.CreateObject("Blinked").AddComponent<Counter>();
            disabled = s.CreateObject("Disabled").AddComponent<Counter>();
            destroyed = s.CreateObject("Destroyed").AddComponent<Counter>();
        });
        var counters = new[] { deactivated, blinked, disabled, destroyed };
        var routines = counters.Select(c => c.StartRoutine(c.Tick())).ToArray();
        test.Frames(2);
        // One tick comes from the step inside StartRoutine and two from the frames.
        Assert.All(counters, c => Assert.Equal(3, c.Ticks));

        deactivated.Object.SetActive(false);
        blinked.Object.SetActive(false); // and back before any routine is resumed
        blinked.Object.SetActive(true);
        disabled.Enabled = false;
        destroyed.Object.Destroy();
        test.Frames(2);
        // Activating the object again must not bring its routine back.
        deactivated.Object.SetActive(true);
        test.Frames(2);

        // The disabled component's routine ran on for two more pairs of frames, 3 + 2 + 2 = 7; the
        // others stopped at 3.
        Assert.Equal(new[] { 3, 3, 7, 3 }, counters.Select(c => c.Ticks));
        Assert.Equal(new[] { true, true, false, true }, counters.Select(c => c.Released));
        Assert.Equal(new[] { true, true, false, true }, routines.Select(r => r.IsFinished));
    }

    private sealed class Thrower : Component
    {
        public int Ticks;

        public static IEnumerator<Wait?> Explode()
        {
            // The yield delays the exception to a later frame, so it is thrown while the runtime
            // resumes the routine and not inside the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("the routine broke");
        }

        public IEnumerator<Wait?> Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_stack_and_ends_while_the_others_go_on()
    {
        Thrower thrower = null!;
        var test = TestDriver.Started(s => thrower = s.CreateObject("Bomb").AddComponent<Thrower>());
        var broken = thrower.StartRoutine(Thrower.Explode());
        thrower.StartRoutine(thrower.Tick());

        test.Frames(4);

        var error = Assert.Single(test.Errors);
        Assert.Contains("the routine broke", error);
        Assert.Contains(nameof(Thrower), error);
        Assert.Contains("'Bomb'", error);
        Assert.Contains(nameof(Thrower.Explode), error); // a frame of the stack
        Assert.True(broken.IsFinished);
        // The second routine on the same component took one step at its start and one in each of
        // the four frames, including the one in which the other broke.
        Assert.Equal(5, thrower.Ticks);
    }
}
