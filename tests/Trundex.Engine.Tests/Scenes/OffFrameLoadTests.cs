/*
 * Loads scenes whose preparation may run on a worker thread, and checks that components see the
 * same calls as in a load done within the frame. Run sets up a driver with two scenes; the second
 * has a preparation step that a semaphore can hold back, and Probe writes its callbacks into the
 * list it is given, so the order across objects shows. The tests ask for a load, step frames while
 * the gate is shut, then release it and poll until the worker's result shows.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Scenes;

/// <summary>Direct loads in a host that draws in real time: the scene's preparation runs on a worker while the old scene goes on.</summary>
public sealed class OffFrameLoadTests
{
    /// <summary>
    /// Limits the waits on the worker. A spin that runs out fails its assertion, while a gate wait
    /// that runs out just lets the preparation go on.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private sealed class Probe(List<string> calls) : Component
    {
        public int Updates;
        protected internal override void OnCreated() => calls.Add(Name + ":created");
        protected internal override void OnStarted() => calls.Add(Name + ":started");
        public override void Update() => Updates++;
        protected internal override void OnDestroyed() => calls.Add(Name + ":destroyed");
    }

    private sealed class Run(bool offFrame, SemaphoreSlim? gate = null)
    {
        public List<string> Calls { get; } = new();
        public int? PrepareThread;
        /// <summary>
        /// Stays -1 until the second scene's build callback runs, so -1 also proves that no build
        /// took place.
        /// </summary>
        public int BuildFrame = -1;
        public TestDriver Test { get; private set; } = null!;
        public Probe Old = null!;

        public Run Start()
        {
            Test = new TestDriver(
                new SceneDefinition("First", s => Old = s.CreateObject("Old").Add(new Probe(Calls))),
                new SceneDefinition("Second", s =>
                {
                    BuildFrame = s.Runtime.Clock.FrameCount;
                    s.CreateObject("New A").Add(new Probe(Calls));
                    s.CreateObject("New B").Add(new Probe(Calls));
                }, report =>
                {
                    // Set before the wait at the gate, so a non-null value shows that the
                    // preparation has begun, not that it has ended.
                    PrepareThread = Environment.CurrentManagedThreadId;
                    gate?.Wait(Guard);
                    report(1f);
                }));
            Test.Runtime.Scenes.PrepareOffFrame = offFrame;
            Test.Start();
            // One frame gets Old past its started call, so a later load replaces a scene that is
            // already running.
            Test.Frame();
            return this;
        }
    }

    [Fact]
    public void The_build_waits_for_the_preparation_on_a_worker_while_the_old_scene_runs_and_the_scene_sees_the_same_calls_as_a_load_in_the_frame()
    {
        using var gate = new SemaphoreSlim(0);
        var offFrame = new Run(offFrame: true, gate).Start();
        var inFrame = new Run(offFrame: false).Start();
        var main = Environment.CurrentManagedThreadId;

        offFrame.Test.Runtime.Scenes.Load("Second");
        inFrame.Test.Runtime.Scenes.Load("Second");
        var asked = offFrame.Test.Runtime.Clock.FrameCount;
        // Three frames go by with the gate shut and First stays active, whereas one frame is
        // enough for the run that prepares in the frame.
        offFrame.Test.Frames(3);
        inFrame.Test.Frame();

        Assert.Equal("Second", inFrame.Test.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("First", offFrame.Test.Runtime.Scenes.ActiveScene.Name);
        Assert.True(offFrame.Test.Runtime.Scenes.IsLoadingInBackground);
        Assert.Equal(-1, offFrame.BuildFrame);
        var updates = offFrame.Old.Updates;
        offFrame.Test.Frame();
        Assert.Equal(updates + 1, offFrame.Old.Updates);

        gate.Release();
        Assert.True(SpinWait.SpinUntil(() => offFrame.PrepareThread is not null, Guard));
        Assert.NotEqual(main, offFrame.PrepareThread);
        offFrame.Test.Log.Clear();
        inFrame.Test.Log.Clear();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Each poll steps a frame, because the worker ends in its own time and the number of
            // frames until the switch is not fixed.
            offFrame.Test.Frame();
            return offFrame.Test.Runtime.Scenes.ActiveScene.Name == "Second";
        }, Guard));
        // Gives both runs one more frame, so that the started calls of the new objects are in both
        // lists before these are compared.
        offFrame.Test.Frame();
        inFrame.Test.Frame();

        Assert.True(offFrame.BuildFrame > asked);
        Assert.False(offFrame.Test.Runtime.Scenes.IsLoadingInBackground);
        Assert.Equal(inFrame.Calls, offFrame.Calls);
        // Old is destroyed before New A is created, and both new objects are created before either
        // is started.
        Assert.Equal(["Old:created", "Old:started", "Old:destroyed", "New A:created", "New B:created", "New A:started", "New B:started"], offFrame.Calls);
        Assert.Contains("Loaded scene 'Second' (build index 1).", offFrame.Test.Log.Texts());
    }

    [Fact]
    public void A_later_direct_load_replaces_one_still_preparing_and_only_the_last_scene_is_built()
    {
        using var gate = new SemaphoreSlim(0);
        var run = new Run(offFrame: true, gate).Start();
        var scenes = run.Test.Runtime.Scenes;

        scenes.Load("Second");
        run.Test.Frame();
        scenes.Load("First");
        run.Test.Frame();
        gate.Release();

        Assert.Equal("First", scenes.ActiveScene.Name);
        // The active name cannot show the reload, as the scene before it was First too. The count
        // of 2 covers the start and the reload, with none for Second.
        Assert.Equal(2, scenes.LoadCount);
        Assert.True(SpinWait.SpinUntil(() => run.PrepareThread is not null, Guard));
        // Frames after the released preparation give it the chance to build Second late;
        // BuildFrame still at -1 shows that its result was dropped.
        run.Test.Frames(5);
        Assert.Equal("First", scenes.ActiveScene.Name);
        Assert.Equal(-1, run.BuildFrame);
    }

    [Fact]
    public void The_first_scene_of_a_run_is_built_at_start_even_with_preparations_off_the_frame()
    {
        var calls = new List<string>();
        // The 50 ms sleep makes a start that does not wait for the preparation show up as a
        // missing scene or an empty call list.
        var test = new TestDriver(new SceneDefinition("Only", s => s.CreateObject("Thing").Add(new Probe(calls)), _ => Thread.Sleep(50)));
        test.Runtime.Scenes.PrepareOffFrame = true;
        test.Start();

        Assert.Equal("Only", test.Runtime.Scenes.ActiveScene.Name);
        // No frame has run yet, so the object is created but not started.
        Assert.Equal(["Thing:created"], calls);
        Assert.False(test.Runtime.Scenes.IsLoadingInBackground);
    }
}
