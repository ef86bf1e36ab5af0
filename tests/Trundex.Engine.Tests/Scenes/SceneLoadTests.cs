/*
 * Checks when a requested scene load takes effect, what it destroys and creates, and which objects
 * outlive it. Most tests start a driver with build callbacks for scenes named First and Second,
 * ask for a load through the scene manager, step frames and then compare a shared call list and
 * update counts. The update counts tell in which frame a new object first ran, so the number of
 * frames stepped in each test is part of what it checks. Loads are asked for both from inside an
 * update and between frames, since the two differ in when the new scene gets its first update.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Scenes;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    /// <summary>Counts its calls; shared by the scenes of a test through the list it writes to.</summary>
    private sealed class Probe(List<string> calls) : Component
    {
        public int Updates;
        protected internal override void OnCreated() => calls.Add(Name + ":created");
        public override void Update() => Updates++;
        protected internal override void OnDestroyed() => calls.Add(Name + ":destroyed");
    }

    /// <summary>In frame 2 asks for a load, then looks at the world in the same call.</summary>
    private sealed class Loader(Action<SceneManager> load) : Component
    {
        public bool OldObjectSeenAfterLoad;
        public string? SceneSeenAfterLoad;

        public override void Update()
        {
            // The count is 2 during the second frame the test steps, so the first passes without a
            // load and the test can clear the calls it left.
            if (Runtime.Clock.FrameCount != 2) return;
            load(Runtime.Scenes);
            OldObjectSeenAfterLoad = Find("Old") is not null;
            SceneSeenAfterLoad = Runtime.Scenes.ActiveScene.Name;
        }
    }

    /// <summary>
    /// Both forms must reach the same scene: index 1 is the second one given to the driver, counted
    /// from 0.
    /// </summary>
    public static TheoryData<string, Action<SceneManager>> Loads => new()
    {
        { "by name", m => m.Load("Second") },
        { "by build index", m => m.Load(1) },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_load_takes_effect_after_the_calling_operation_returns_and_before_the_next_frame(string how, Action<SceneManager> load)
    {
        // Only labels the case in the test output; the discard keeps the parameter in use.
        _ = how;
        var calls = new List<string>();
        Loader loader = null!;
        Probe fresh = null!;
        var test = TestDriver.Started(
            s =>
            {
                loader = s.CreateObject("Loader").Add(new Loader(load));
                s.CreateObject("Old").Add(new Probe(calls));
            },
            s => fresh = s.CreateObject("New").Add(new Probe(calls)));
        test.Frame();
        // Drops Old:created, so the list compared below holds just the calls the load caused.
        calls.Clear();

        test.Frame();

        Assert.True(loader.OldObjectSeenAfterLoad);
        Assert.Equal("First", loader.SceneSeenAfterLoad);
        Assert.Equal(new[] { "Old:destroyed", "New:created" }, calls);
        Assert.Equal("Second", test.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, test.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Null(test.Runtime.Find("Old"));
        // The component that asked for the load goes with its scene as well.
        Assert.Null(test.Runtime.Find("Loader"));

        test.Frame();
        // The new scene was made in frame 2 after the updates, so its first update falls in frame
        // 3. A count of 2 would mean that it had already run in the frame of the load.
        Assert.Equal(1, fresh.Updates);
    }

    [Fact]
    public void A_load_asked_for_between_frames_is_done_before_the_next_frame_runs()
    {
        var calls = new List<string>();
        Probe fresh = null!;
        var test = TestDriver.Started(s => s.CreateObject("Old"), s => fresh = s.CreateObject("New").Add(new Probe(calls)));

        test.Runtime.Scenes.Load("Second");
        // Load merely leaves a request here; the old world stays whole until a frame is stepped.
        Assert.NotNull(test.Runtime.Find("Old"));

        test.Frame();
        // The load is done ahead of this frame's updates, so New is updated in the same frame,
        // unlike a load asked for from within an update.
        Assert.Equal(1, fresh.Updates);
        Assert.Null(test.Runtime.Find("Old"));
    }

    /// <summary>
    /// With two scenes, index 2 is one past the end and -1 lies before the start. The name "second"
    /// differs from a real one just in its case, so names must match exactly.
    /// </summary>
    public static TheoryData<Action<SceneManager>, string> BadLoads => new()
    {
        { m => m.Load("Nowhere"), "Nowhere" },
        { m => m.Load("second"), "second" },
        { m => m.Load(2), "2" },
        { m => m.Load(-1), "-1" },
    };

    [Theory]
    [MemberData(nameof(BadLoads))]
    public void An_unknown_scene_gives_one_clear_error_and_changes_nothing(Action<SceneManager> load, string named)
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s => s.CreateObject("Old").Add(new Probe(calls)), s => s.CreateObject("New"));
        var scene = test.Runtime.Scenes.ActiveScene;
        var loads = test.Runtime.Scenes.LoadCount;
        test.Log.Clear();

        load(test.Runtime.Scenes);
        test.Frames(2);

        var error = Assert.Single(test.Errors);
        Assert.Contains(named, error);
        Assert.Contains("scene", error, StringComparison.OrdinalIgnoreCase);
        // The same instance and an unchanged count rule out a quiet reload of First, which would
        // leave the name as it was.
        Assert.Same(scene, test.Runtime.Scenes.ActiveScene);
        Assert.Equal(loads, test.Runtime.Scenes.LoadCount);
        // Two frames give two updates: the failed request did not stop the running scene.
        Assert.Equal(2, test.Get("Old").GetComponent<Probe>()!.Updates);
        Assert.DoesNotContain("Old:destroyed", calls);
    }

    [Fact]
    public void A_survivor_keeps_its_state_across_loads_and_reloads_while_everything_else_is_made_anew()
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s => s.CreateObject("Plain").Add(new Probe(calls)), s => s.CreateObject("Other").Add(new Probe(calls)));
        // Made through the runtime after the start and not in a build callback, so a reload does
        // not make a second one.
        var keeper = test.Runtime.CreateObject("Keeper");
        var keeperProbe = keeper.Add(new Probe(calls));
        // Never marked itself; it survives because its parent does.
        var child = test.Runtime.CreateObject("KeeperChild", keeper.Transform);
        keeper.SurviveSceneLoads();
        var firstPlain = test.Get("Plain");
        test.Frames(3);

        test.Runtime.Scenes.Load(test.Runtime.Scenes.ActiveScene.BuildIndex);
        test.Frame();

        var secondPlain = test.Get("Plain");
        Assert.NotSame(firstPlain, secondPlain);
        Assert.True(firstPlain.IsDestroyed);
        // Keeper appears once, although a reload lies between the two Plain:created entries, and
        // the old Plain is destroyed before the new one is made.
        Assert.Equal(new[] { "Plain:created", "Keeper:created", "Plain:destroyed", "Plain:created" }, calls);
        Assert.Same(keeper, test.Get("Keeper"));
        Assert.Same(child, test.Get("KeeperChild"));
        // Three frames before the reload and one after it make 4, so the survivor neither missed
        // an update nor began again from 0.
        Assert.Equal(4, keeperProbe.Updates);

        test.Runtime.Scenes.Load("Second");
        test.Frame();
        Assert.Null(test.Runtime.Find("Plain"));
        Assert.NotNull(test.Runtime.Find("Other"));
        Assert.Same(keeper, test.Get("Keeper"));
        Assert.Equal(5, keeperProbe.Updates);
        Assert.Equal(1, calls.Count(c => c == "Keeper:created"));
        Assert.DoesNotContain("Keeper:destroyed", calls);
    }

    private sealed class Singleton(List<string> calls) : Component
    {
        public int Updates;
        protected internal override void OnCreated() => calls.Add("singleton:created");
        protected internal override void OnStarted() => calls.Add("singleton:started");
        public override void Update() => Updates++;
    }

    [Fact]
    public void An_object_a_scene_build_marks_to_survive_comes_to_life_and_is_not_made_twice_on_reload()
    {
        var calls = new List<string>();
        var test = TestDriver.Started(s =>
        {
            s.CreateObject("Plain");
            // A reload runs this callback again while the survivor still exists, so the build must
            // look for it first or it would make a second Keeper.
            if (s.Runtime.Find("Keeper") is not null) return;
            var keeper = s.CreateObject("Keeper");
            keeper.Add(new Singleton(calls));
            keeper.SurviveSceneLoads();
        });
        test.Frame();
        Assert.Equal(new[] { "singleton:created", "singleton:started" }, calls);

        var keeper = test.Get("Keeper");
        test.Runtime.Scenes.Load(0);
        test.Frame();

        Assert.Same(keeper, test.Get("Keeper"));
        // The survivor is held as a root of the persistent scene; a second root would mean that
        // the reload had made it twice.
        Assert.Single(test.Runtime.Scenes.Persistent.Roots);
        // One update before the reload and one after it, on the same component.
        Assert.Equal(2, keeper.GetComponent<Singleton>()!.Updates);
        Assert.Equal(new[] { "singleton:created", "singleton:started" }, calls);
    }
}
