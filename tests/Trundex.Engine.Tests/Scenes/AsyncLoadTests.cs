/*
 * Checks loading a scene in the background: its progress, the moment it replaces the current
 * scene, and what becomes of routines waiting for it. The preparation callbacks run off the test's
 * thread, and semaphores or an event hold them at known points while the test runs frames. The
 * components that wait for a load sit on objects that survive scene loads, as they would otherwise
 * go with the old scene. ReplacedLoadTests covers a load that another one overtakes before it is
 * prepared.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Routines;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Scenes;

public sealed class AsyncLoadTests
{
    /// <summary>
    /// Limits the waits between threads, so that a preparation that gets stuck fails the test
    /// instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    /// <summary>Lives across loads; waits for a load in a routine and notes what it saw.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Stays at -1 until the routine has resumed, which lets the test check that it is still
        /// waiting.
        /// </summary>
        public int ResumedInFrame = -1;
        public bool NewSceneSeen;
        public float ProgressSeen = -1;
        public List<(float Progress, bool Done)> Samples { get; } = new();
        public IAsyncOperation? Operation;

        public void Watch(IAsyncOperation operation)
        {
            Operation = operation;
            StartRoutine(Await(operation));
        }

        public override void Update()
        {
            // Sampled during the update, so a scene switch at the end of a frame shows up only in
            // the next sample.
            if (Operation is not null) Samples.Add((Operation.Progress, Operation.IsDone));
        }

        private IEnumerator<Wait?> Await(IAsyncOperation operation)
        {
            yield return Wait.Until(operation);
            ResumedInFrame = Runtime.Clock.FrameCount;
            NewSceneSeen = Find("Arrived") is not null;
            ProgressSeen = operation.Progress;
        }
    }

    [Fact]
    public void Progress_runs_to_point_nine_during_preparation_and_becomes_one_with_done_once_the_scene_is_active()
    {
        using var reachedHalf = new SemaphoreSlim(0);
        // Released twice by the test: once to let the preparation report one half, and once to let
        // it finish.
        using var proceed = new SemaphoreSlim(0);
        var test = new TestDriver(
            new SceneDefinition("First", s => s.CreateObject("Old")),
            new SceneDefinition("Second", s => s.CreateObject("Arrived"), report =>
            {
                proceed.Wait(Guard);
                report(0.5f);
                reachedHalf.Release();
                proceed.Wait(Guard);
                report(1f);
            })).Start();
        var keeper = test.Runtime.CreateObject("Keeper");
        keeper.SurviveSceneLoads();
        var watcher = keeper.AddComponent<Watcher>();

        var op = test.Runtime.Scenes.LoadAsync("Second")!;
        watcher.Watch(op);
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);
        proceed.Release();
        Assert.True(reachedHalf.Wait(Guard));
        // Preparation covers the first 0.9 of the progress, so a report of 0.5 shows as 0.5 x 0.9
        // = 0.45.
        Assert.Equal(0.45f, op.Progress, 1e-6f);

        // Frames keep running while the preparation is blocked, and the old scene stays in place.
        test.Frames(3);
        Assert.False(op.IsDone);
        Assert.Equal(-1, watcher.ResumedInFrame);
        Assert.Equal("First", test.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(test.Runtime.Find("Old"));

        proceed.Release();
        // The preparation finishes on its own thread, so the test polls for it. No frame runs
        // meanwhile, which is why the operation is prepared but not done.
        Assert.True(SpinWait.SpinUntil(() => op.Prepared, Guard));
        Assert.Equal(0.9f, op.Progress, 1e-6f);
        Assert.False(op.IsDone);

        // A prepared scene replaces the current one at the end of a frame, on a frame boundary.
        test.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", test.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(test.Runtime.Find("Old"));
        // The switch comes at the end of the frame, after the point where routines resume, so the
        // watcher goes on in the next one.
        Assert.Equal(-1, watcher.ResumedInFrame);

        test.Frame();
        Assert.Equal(test.Runtime.Clock.FrameCount, watcher.ResumedInFrame);
        Assert.True(watcher.NewSceneSeen);
        Assert.Equal(1f, watcher.ProgressSeen);

        // One sample for each of the five frames: three while the preparation was held, one just
        // before the switch and one after it.
        Assert.Equal(new[] { (0.45f, false), (0.45f, false), (0.45f, false), (0.9f, false), (1f, true) }, watcher.Samples);
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void A_prepared_scene_waits_at_point_nine_while_activation_is_not_allowed()
    {
        var test = TestDriver.Started(s => s.CreateObject("Old"), s => s.CreateObject("Arrived"));
        var op = test.Runtime.Scenes.LoadAsync("Second")!;
        // This has to be set before the next frame, at whose end a prepared scene could already
        // take over.
        op.AllowSceneActivation = false;

        test.Frames(3);
        Assert.Equal(0.9f, op.Progress, 1e-6f);
        Assert.False(op.IsDone);
        Assert.NotNull(test.Runtime.Find("Old"));

        op.AllowSceneActivation = true;
        test.Frame();
        Assert.True(op.IsDone);
        Assert.NotNull(test.Runtime.Find("Arrived"));
    }

    [Fact]
    public void An_unknown_scene_gives_no_operation_and_one_error()
    {
        var test = TestDriver.Started(s => s.CreateObject("Old"));
        test.Log.Clear();

        // An unknown name gives null instead of an exception, so a caller has to check the result
        // before waiting on it.
        Assert.Null(test.Runtime.Scenes.LoadAsync("Nowhere"));
        test.Frame();

        Assert.Contains("Nowhere", Assert.Single(test.Errors));
        Assert.NotNull(test.Runtime.Find("Old"));
    }
}

public sealed class ReplacedLoadTests
{
    private sealed class Waiter : Component
    {
        public bool Resumed;
        public IEnumerator<Wait?> Await(IAsyncOperation operation)
        {
            yield return Wait.Until(operation);
            Resumed = true;
        }
    }

    /// <summary>
    /// The texts appear in the test names and also choose the branch in the test, so they must
    /// match the comparison there.
    /// </summary>
    public static TheoryData<string> Replacements => new() { "a second background load", "a direct load" };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_replaced_background_load_completes_so_whatever_waits_on_it_goes_on(string replacement)
    {
        // Keeps the preparation of "Slow" blocked, so the first load cannot complete by being
        // prepared.
        var hold = new ManualResetEventSlim();
        var test = new TestDriver(
            new SceneDefinition("First", s => s.CreateObject("Waiter").AddComponent<Waiter>().Object.SurviveSceneLoads()),
            new SceneDefinition("Slow", _ => { }, _ => hold.Wait(TimeSpan.FromSeconds(30))),
            new SceneDefinition("Other", _ => { })).Start();
        var waiter = test.Get("Waiter").GetComponent<Waiter>()!;
        var first = test.Runtime.Scenes.LoadAsync("Slow")!;
        waiter.StartRoutine(waiter.Await(first));
        test.Frame();

        if (replacement == "a direct load") test.Runtime.Scenes.Load("Other");
        else test.Runtime.Scenes.LoadAsync("Other");
        // The background replacement needs time to prepare, so frames run until "Other" is active
        // or 30 seconds are over.
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && test.Runtime.Scenes.ActiveScene.Name != "Other";) { Thread.Sleep(1); test.Frame(); }
        // Gives the waiter frames in which to resume after the switch.
        test.Frames(2);
        // Set after the last frame, so the waiter must have resumed while "Slow" was still held;
        // this just lets the blocked preparation end.
        hold.Set();

        Assert.Equal("Other", test.Runtime.Scenes.ActiveScene.Name);
        Assert.True(first.IsDone);
        Assert.True(waiter.Resumed);
    }
}
