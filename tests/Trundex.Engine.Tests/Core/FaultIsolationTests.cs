/*
 * Shows how far a fault in a component's hook reaches: the rest of that one call is lost, and
 * nothing else. The first test lets an update throw in each frame beside sound components and
 * checks counters and log. The second puts the fault into one hook after another and follows a
 * component from creation to destruction through a shared list of calls.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public sealed class FaultIsolationTests
{
    private sealed class Faulty : Component
    {
        public int Calls;
        public int PastTheThrow;
        public int LateSteps;

        public override void Update()
        {
            // Counted on both sides of the throw: Calls shows that the update is entered again in
            // each frame, PastTheThrow that it never gets beyond the fault.
            Calls++;
            Explode();
            PastTheThrow++;
        }

        /// <summary>
        /// A later phase of the same component, to show that it is not switched off by its failed
        /// update.
        /// </summary>
        public override void LateStep() => LateSteps++;

        /// <summary>
        /// Throws from a method of its own, so the log must hold the stack down to here and not
        /// just the name of the hook.
        /// </summary>
        private static void Explode() => throw new InvalidOperationException("the wheel came off");
    }

    private sealed class Healthy : Component
    {
        public int Calls;
        public override void Update() => Calls++;
    }

    [Fact]
    public void A_throwing_update_is_logged_with_its_stack_skips_only_the_rest_of_that_call_and_runs_again_next_frame()
    {
        Faulty faulty = null!;
        Healthy before = null!, after = null!, sameObject = null!;
        // Sound components stand before, on and after the faulty object, which covers each
        // position that a broken update loop could skip.
        var test = TestDriver.Started(s =>
        {
            before = s.CreateObject("Before").AddComponent<Healthy>();
            var wheel = s.CreateObject("Front wheel");
            faulty = wheel.AddComponent<Faulty>();
            sameObject = wheel.AddComponent<Healthy>();
            after = s.CreateObject("After").AddComponent<Healthy>();
        });

        test.Frames(3);

        Assert.Equal(3, faulty.Calls);
        Assert.Equal(0, faulty.PastTheThrow);
        Assert.Equal(3, faulty.LateSteps);
        Assert.All(new[] { before, sameObject, after }, h => Assert.Equal(3, h.Calls));

        var lines = test.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One error per frame, marked with the frame it came from: a repeated fault is not merged
        // into the first.
        Assert.Equal(new[] { 1, 2, 3 }, lines.Select(l => l.Frame));
        var text = lines[0].Text;
        Assert.Contains(nameof(Faulty), text);
        Assert.Contains("'Front wheel'", text);
        Assert.Contains("Update", text);
        Assert.Contains("the wheel came off", text);
        Assert.Contains(nameof(InvalidOperationException), text);
        Assert.Contains("Faulty.Explode", text.Replace('+', '.')); // the stack, down to the throwing method
    }

    /// <summary>Notes each call, then throws in the one hook it is told to.</summary>
    private sealed class ThrowsIn(string hook, List<string> calls) : Component
    {
        private void Note(string name)
        {
            // Noted before the throw, so the list of calls is the same whichever hook fails.
            calls.Add(name);
            if (name == hook) throw new InvalidOperationException("fault in " + name);
        }

        protected internal override void OnCreated() => Note(nameof(OnCreated));
        protected internal override void OnEnabled() => Note(nameof(OnEnabled));
        protected internal override void OnStarted() => Note(nameof(OnStarted));
        public override void FixedStep() => Note(nameof(FixedStep));
        public override void Update() => Note(nameof(Update));
        public override void LateStep() => Note(nameof(LateStep));
        public override void OnUiPass() => Note(nameof(OnUiPass));
        protected internal override void OnDisabled() => Note(nameof(OnDisabled));
        protected internal override void OnDestroyed() => Note(nameof(OnDestroyed));
    }

    [Theory]
    [InlineData("OnCreated")]
    [InlineData("OnEnabled")]
    [InlineData("OnStarted")]
    [InlineData("FixedStep")]
    [InlineData("Update")]
    [InlineData("LateStep")]
    [InlineData("OnUiPass")]
    [InlineData("OnDisabled")]
    [InlineData("OnDestroyed")]
    public void A_fault_in_any_hook_is_logged_once_and_the_later_hooks_still_come(string hook)
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s => s.CreateObject("Gearbox").Add(new ThrowsIn(hook, calls)));
        // This frame is long enough for one fixed step and, as the expected list shows, brings
        // just one.
        test.Frame(1f / 64f);
        test.Get("Gearbox").Destroy();
        // A frame without time, after which the object has been disabled and destroyed. Nothing
        // else is added to the list, so it gets no further update on the way out.
        test.Frame(0f);

        // The same list for each hook: even a fault in OnCreated does not keep the component from
        // being enabled, started and updated.
        Assert.Equal(new[] { "OnCreated", "OnEnabled", "OnStarted", "FixedStep", "Update", "LateStep", "OnUiPass", "OnDisabled", "OnDestroyed" }, calls);
        // The message names the class, the object and the hook, so the fault can be placed without
        // reading the stack.
        var error = Assert.Single(test.Errors);
        Assert.Contains($"{nameof(ThrowsIn)} on 'Gearbox' failed in {hook}", error);
        Assert.Contains("fault in " + hook, error);
    }
}
