/*
 * Pins down the order of steps inside one frame and how elapsed time turns into fixed steps.
 * Recording components, a device and a presenter append to one shared list of strings, which is
 * then compared with the whole expected sequence, so a moved, missing or repeated call fails the
 * test. A second test feeds in one very long frame and checks the limits that the clock sets on
 * it.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Input;
using Trundex.Engine.Routines;
using Trundex.Engine.Scenes;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Must equal the clock's own fixed step, which the recorded fixed deltas confirm. A power of
    /// two is exact in a float, so three steps' worth of time adds up without rounding error.
    /// </summary>
    private const float Fixed = 1f / 64f;

    /// <summary>Writes down every call it gets, and runs a next-frame and an end-of-frame routine.</summary>
    private sealed class PhaseRecorder(List<string> calls) : Component
    {
        public List<float> FixedDeltas { get; } = new();
        public List<bool> SpaceHeldInFixedStep { get; } = new();

        /// <summary>
        /// Both routines start here, yet neither writes a line before the first frame, because each
        /// yields before its first entry.
        /// </summary>
        protected internal override void OnCreated()
        {
            calls.Add("created");
            StartRoutine(EveryFrame());
            StartRoutine(EveryEndOfFrame());
        }

        protected internal override void OnEnabled() => calls.Add("enabled");
        protected internal override void OnStarted() => calls.Add("started");

        public override void FixedStep()
        {
            calls.Add("fixed");
            FixedDeltas.Add(Runtime.Clock.DeltaTime);
            SpaceHeldInFixedStep.Add(Runtime.Input.GetKey(KeyCode.Space));
        }

        public override void Update() => calls.Add("update");

        /// <summary>
        /// The load is requested in the middle of frame 3, but the rest of that frame still runs;
        /// the old scene is torn down only after the end-of-frame routine.
        /// </summary>
        public override void LateStep()
        {
            calls.Add("late");
            if (Runtime.Clock.FrameCount == 3) Runtime.Scenes.Load("Second");
        }

        public override void OnUiPass() => calls.Add("ui " + Runtime.Gui.CurrentEvent);
        protected internal override void OnDisabled() => calls.Add("disabled");
        protected internal override void OnDestroyed() => calls.Add("destroyed");

        private IEnumerator<Wait?> EveryFrame()
        {
            while (true)
            {
                yield return null;
                calls.Add("routine");
            }
        }

        private IEnumerator<Wait?> EveryEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                calls.Add("end of frame");
            }
        }
    }

    /// <summary>
    /// Placed in the second scene to show where in the sequence its objects come into being.
    /// </summary>
    private sealed class CreatedRecorder(List<string> calls, string text) : Component
    {
        protected internal override void OnCreated() => calls.Add(text);
    }

    /// <summary>A device that records its stage and what the input says at that moment.</summary>
    private sealed class RecordingDevice(List<string> calls, Runtime runtime) : IDeviceStage
    {
        public void RunDeviceStage(float deltaSeconds) =>
            calls.Add(runtime.Input.GetKey(KeyCode.Space) ? "device (space held)" : "device");
    }

    private sealed class RecordingPresenter(List<string> calls) : IFramePresenter
    {
        public void DrawWorld(Runtime runtime) => calls.Add("draw world");
        public void DrawImmediateUi(Runtime runtime, IReadOnlyList<GuiCommand> commands) => calls.Add("draw ui");
        public void EndOfFrame(Runtime runtime) => calls.Add("read back");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order_with_zero_one_and_several_fixed_steps()
    {
        var calls = new List<string>();
        PhaseRecorder recorder = null!;
        var test = new TestDriver(
            new SceneDefinition("First", s => recorder = s.CreateObject("Recorder").Add(new PhaseRecorder(calls))),
            new SceneDefinition("Second", s => s.CreateObject("Next").Add(new CreatedRecorder(calls, "second scene created"))));
        // Starting creates and enables the scene's components without running a frame, so
        // "started" is not in the list yet.
        test.Start();
        Assert.Equal(new[] { "created", "enabled" }, calls);
        calls.Clear();

        var presenter = new RecordingPresenter(calls);
        test.Runtime.Devices.Add(new RecordingDevice(calls, test.Runtime));
        // The deltas give 0, 1 and 3 fixed steps. The 0.001 s of frame 1 is too short for a step
        // and is carried over; frames 2 and 3 then add exactly one and three steps' worth, and the
        // small remainder never grows into an extra step.
        var deltas = new[] { 0.001f, Fixed, 3 * Fixed };
        var inputs = new[]
        {
            new InputFrame(),
            new InputFrame().Add(InputEvent.Pressed(KeyCode.Space)),
            new InputFrame().Add(InputEvent.Down(new Vector2(5, 5))).Add(InputEvent.Up(new Vector2(5, 5))),
        };
        for (var i = 0; i < deltas.Length; i++)
        {
            calls.Add($"frame {i + 1}");
            // Work posted to the main thread serves as a marker: it must run before the device
            // stage of the same frame.
            test.Runtime.MainThread.Post(() => calls.Add("input"));
            test.Runtime.Frame(deltas[i], inputs[i], presenter);
        }

        // Builds the part that the three frames have in common after their fixed steps; only the
        // interface events differ. For example, Tail("Repaint") gives update, routine, late, draw
        // world, ui Repaint, draw ui, read back, end of frame.
        string[] Tail(params string[] ui) =>
            new[] { "update", "routine", "late", "draw world" }.Concat(ui.Select(e => "ui " + e)).Concat(new[] { "draw ui", "read back", "end of frame" }).ToArray();
        var expected = new List<string> { "frame 1", "input", "device", "started" };
        expected.AddRange(Tail("Repaint"));
        expected.AddRange(new[] { "frame 2", "input", "device (space held)", "fixed" });
        expected.AddRange(Tail("KeyDown", "Repaint"));
        // Space was pressed in frame 2 and no release was sent, so it still counts as held here.
        expected.AddRange(new[] { "frame 3", "input", "device (space held)", "fixed", "fixed", "fixed" });
        expected.AddRange(Tail("MouseDown", "MouseUp", "Repaint"));
        expected.AddRange(new[] { "disabled", "destroyed", "second scene created" });
        Assert.Equal(expected, calls);

        Assert.All(recorder.FixedDeltas, dt => Assert.Equal(Fixed, dt));
        Assert.All(recorder.SpaceHeldInFixedStep, Assert.True); // input is delivered before the fixed steps
        // Outside a fixed step the clock reports the whole frame's delta again, not the fixed one.
        Assert.Equal(3 * Fixed, test.Runtime.Clock.DeltaTime);
        Assert.Empty(test.Errors);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        public override void FixedStep() => Steps++;
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_capped_steps_clips_the_delta_and_drops_the_rest_of_the_debt()
    {
        StepCounter counter = null!;
        var test = TestDriver.Started(s => counter = s.CreateObject("Body").AddComponent<StepCounter>());
        var clock = test.Runtime.Clock;

        // Ten seconds would be 640 steps of 1/64 s if nothing limited them.
        test.Frame(10f);

        Assert.Equal(clock.MaximumFixedStepsPerFrame, counter.Steps);
        Assert.Equal(clock.MaximumDeltaTime, clock.DeltaTime);
        Assert.Equal(clock.MaximumDeltaTime, clock.Time);

        // One more frame of exactly one step shows that the debt is gone: if any whole steps were
        // still owed, more than one would run here.
        counter.Steps = 0;
        test.Frame(Fixed);
        Assert.Equal(1, counter.Steps);
    }
}
