/*
 * Covers the life of a component: created, enabled, started, updated, disabled and destroyed.
 * Recorder components write labelled entries into a list that each test owns, and the test clears
 * the list between stages so that it compares just the calls of the step it is about. Two helper
 * components, Spawner and Killer, act from inside an update in frame 2, to show what happens when
 * the scene changes while a phase is running.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Writes "label:hook" for every lifecycle call and every update and late step.</summary>
    private sealed class Recorder(List<string> calls, string label) : Component
    {
        protected internal override void OnCreated() => calls.Add(label + ":created");
        protected internal override void OnEnabled() => calls.Add(label + ":enabled");
        protected internal override void OnStarted() => calls.Add(label + ":started");
        public override void Update() => calls.Add(label + ":update");
        public override void LateStep() => calls.Add(label + ":late");
        protected internal override void OnDisabled() => calls.Add(label + ":disabled");
        protected internal override void OnDestroyed() => calls.Add(label + ":destroyed");
    }

    /// <summary>
    /// Drops the label so that a test can compare phases without fixing the order of objects:
    /// "a:created" becomes "created".
    /// </summary>
    private static string Hook(string call) => call[(call.IndexOf(':') + 1)..];

    [Fact]
    public void A_scene_batch_is_all_created_then_all_enabled_before_any_is_started()
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s =>
        {
            var a = s.CreateObject("A");
            a.Add(new Recorder(calls, "a"));
            s.Runtime.CreateObject("C", a.Transform).Add(new Recorder(calls, "c"));
            s.CreateObject("B").Add(new Recorder(calls, "b"));
        });
        // Counting three of each hook in a row proves the phases do not interleave. The labels are
        // sorted in the next check, so the order of objects within a phase is left open.
        Assert.Equal(new[] { "created", "created", "created", "enabled", "enabled", "enabled" }, calls.Select(Hook));
        Assert.Equal(new[] { "a", "b", "c" }, calls.Take(3).Select(c => c[..1]).Order());

        calls.Clear();
        test.Frame();
        Assert.Equal(new[] { "started", "started", "started", "update", "update", "update", "late", "late", "late" }, calls.Select(Hook));
    }

    private sealed class Spawner(List<string> calls) : Component
    {
        public override void Update()
        {
            // Acts once, in the second frame, when the scene's own first-frame start calls are
            // already over.
            if (Runtime.Clock.FrameCount != 2) return;
            Object.Add(new Recorder(calls, "new"));
            calls.Add("spawner: added");
        }
    }

    /// <summary>
    /// The entry "spawner: added" comes after "new:created" and "new:enabled", which shows that
    /// both hooks run inside the call to Add. The new component has no update in frame 2, although
    /// it was added during that frame's update phase.
    /// </summary>
    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_and_started_before_its_first_update_next_frame()
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s => s.CreateObject("Host").Add(new Spawner(calls)));
        test.Frame();
        for (var frame = 2; frame <= 3; frame++)
        {
            calls.Add("frame " + frame);
            test.Frame();
        }

        Assert.Equal(new[]
        {
            "frame 2", "new:created", "new:enabled", "spawner: added",
            "frame 3", "new:started", "new:update", "new:late",
        }, calls);
    }

    [Fact]
    public void An_inactive_object_gets_no_calls_and_reactivation_enables_without_creating_or_starting_again()
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s =>
        {
            var parent = s.CreateObject("Parent");
            parent.Add(new Recorder(calls, "parent"));
            s.Runtime.CreateObject("Child", parent.Transform).Add(new Recorder(calls, "child"));
        });
        // Uses up the start calls, so that a "started" entry after reactivation could only mean a
        // second start.
        test.Frame();
        var parent = test.Get("Parent");

        calls.Clear();
        // The hooks run inside SetActive, parent before child, with no frame needed. The child's
        // own active flag is not touched; it goes quiet because its parent does.
        parent.SetActive(false);
        Assert.Equal(new[] { "parent:disabled", "child:disabled" }, calls);

        calls.Clear();
        test.Frames(3);
        Assert.Empty(calls);

        parent.SetActive(true);
        test.Frame();
        Assert.Equal(new[] { "parent:enabled", "child:enabled", "parent:update", "child:update", "parent:late", "child:late" }, calls);
    }

    [Fact]
    public void A_disabled_component_on_an_active_object_is_created_but_neither_enabled_nor_started_until_enabled()
    {
        var calls = new List<string>();
        Recorder idle = null!;
        var test = TestDriver.Started(s =>
        {
            idle = s.CreateObject("Lamp").Add(new Recorder(calls, "idle"));
            // Set while the scene is still being built, before the batch is enabled; this is why
            // creation is the one call the component gets.
            idle.Enabled = false;
        });
        test.Frames(2);
        Assert.Equal(new[] { "idle:created" }, calls);

        // Also when added at run time already disabled.
        var late = test.Get("Lamp").Add(new Recorder(calls, "late") { Enabled = false });
        test.Frame();
        Assert.Equal(new[] { "idle:created", "late:created" }, calls);

        calls.Clear();
        // Enabling calls the enabled hook during the assignment, but the start waits for the next
        // frame and comes just before the first update.
        idle.Enabled = true;
        late.Enabled = true;
        Assert.Equal(new[] { "idle:enabled", "late:enabled" }, calls);
        test.Frame();
        Assert.Equal(new[] { "idle:enabled", "late:enabled", "idle:started", "late:started", "idle:update", "late:update", "idle:late", "late:late" }, calls);
    }

    private sealed class Killer(List<string> calls) : Component
    {
        public override void Update()
        {
            if (Runtime.Clock.FrameCount != 2) return;
            // Destroying the object takes its child along, while the next line destroys one
            // component and leaves its object alive. GetComponent returns the first recorder on
            // Loner, so "loner" goes and "friend" stays.
            Find("Victim")!.Destroy();
            Find("Loner")!.GetComponent<Recorder>()!.Destroy();
            calls.Add("killer: asked");
        }
    }

    [Fact]
    public void Destruction_asked_for_in_a_phase_takes_effect_when_the_phase_ends_and_takes_the_children_along()
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s =>
        {
            s.CreateObject("Killer").Add(new Killer(calls));
            var victim = s.CreateObject("Victim");
            victim.Add(new Recorder(calls, "victim"));
            // Never enabled, so it must later report "destroyed" without a "disabled" before it.
            victim.Add(new Recorder(calls, "off")).Enabled = false;
            s.Runtime.CreateObject("Kid", victim.Transform).Add(new Recorder(calls, "kid"));
            var dormant = s.Runtime.CreateObject("Dormant", victim.Transform);
            // Made inactive before the recorder is added, so that the recorder never runs and its
            // destruction must pass without a call.
            dormant.SetActive(false);
            dormant.Add(new Recorder(calls, "dormant"));
            var loner = s.CreateObject("Loner");
            loner.Add(new Recorder(calls, "loner"));
            loner.Add(new Recorder(calls, "friend"));
        });
        test.Frame();
        calls.Clear();

        test.Frame();

        // The phase goes on to its end: the victims still update in this frame.
        var asked = calls.IndexOf("killer: asked");
        // Cuts out the entries between the request and the last update. Killer was created first,
        // so its update precedes those of its victims and they all fall into this slice.
        var updates = calls.Take(calls.FindLastIndex(c => c.EndsWith(":update")) + 1).Skip(asked + 1).ToList();
        Assert.Equal(new[] { "victim:update", "kid:update", "loner:update", "friend:update" }, updates);

        var afterUpdates = calls.Skip(asked + 1 + updates.Count).ToList();
        // Sorted, because the order among different components is not part of the rule; late
        // entries are checked on their own below.
        Assert.Equal(
            new[] { "kid:destroyed", "kid:disabled", "loner:destroyed", "loner:disabled", "off:destroyed", "victim:destroyed", "victim:disabled" },
            afterUpdates.Where(c => !c.EndsWith(":late")).Order());
        // For one component the order does matter: disabled comes before destroyed. The comparison
        // above has already proved that both entries exist, so neither index can be -1.
        foreach (var label in new[] { "kid", "victim", "loner" })
            Assert.True(afterUpdates.IndexOf(label + ":disabled") < afterUpdates.IndexOf(label + ":destroyed"));
        // The late phase follows the update phase, so components destroyed at the end of the
        // updates no longer take part in it.
        Assert.Equal(new[] { "friend:late" }, afterUpdates.Where(c => c.EndsWith(":late")));
        Assert.DoesNotContain(calls, c => c.StartsWith("dormant"));

        Assert.Null(test.Runtime.Find("Victim"));
        Assert.Null(test.Runtime.Find("Kid"));
        var loner = test.Get("Loner");
        Assert.Single(loner.Components.OfType<Recorder>());

        calls.Clear();
        test.Frame();
        Assert.Equal(new[] { "friend:update", "friend:late" }, calls);
    }
}
