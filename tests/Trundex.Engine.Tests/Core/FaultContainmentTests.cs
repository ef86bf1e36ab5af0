/*
 * Plants a fault at each place where the engine calls foreign code and checks that it stays
 * contained. Rows maps a name to three things: an action that provokes the fault, the start of the
 * expected log line, and a check for what must still have happened. The theory takes one name at a
 * time, runs its row on a fresh Fixture, steps three more frames and then inspects log and
 * heartbeat. The Fixture holds a runtime with one sound scene and two faulty ones, and its
 * components exist only after Start has built "Main".
 */
using System.Numerics;
using System.Reflection;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Routines;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.Engine.Tests.Core;

/// <summary>
/// Every place where the engine calls code it does not own: a fault there is logged once with its
/// stack, and the frames go on (a kept heartbeat keeps counting, later work still runs).
/// </summary>
public sealed class FaultContainmentTests
{
    /// <summary>
    /// Shared by the planted exceptions, so that the test can find the text again in the log line.
    /// </summary>
    private const string Planted = "planted fault";

    /// <summary>
    /// The hook below is found through its attribute in any start that is given this assembly. The
    /// flag follows the flow of the test that sets it, so a start in another test running at the
    /// same time is not made to throw.
    /// </summary>
    private static readonly AsyncLocal<bool> HookArmed = new();

    [BeforeFirstScene]
    private static void ThrowingHook()
    {
        if (HookArmed.Value) throw new InvalidOperationException(Planted);
    }

    /// <summary>
    /// Proof that frames go on: one beat for each frame in which updates ran.
    /// </summary>
    private sealed class Heartbeat : Component
    {
        public int Beats;
        public override void Update() => Beats++;
    }

    private sealed class Host : Component { }

    private sealed class Fixture
    {
        public Fixture()
        {
            var log = new Log();
            // The property's initializer has run before this constructor body, so the sink already
            // exists here.
            log.AddSink(Log);
            var list = new BuildList()
                .Add(new SceneDefinition("Main", s =>
                {
                    var keeper = s.CreateObject("Heartbeat");
                    Heart = keeper.AddComponent<Heartbeat>();
                    // Some rows load another scene; without this the heartbeat would go with
                    // "Main" and the final count could not be reached.
                    keeper.SurviveSceneLoads();
                    Owner = s.CreateObject("Owner").AddComponent<Host>();
                    var canvas = s.CreateObject("Canvas").AddComponent<Canvas>();
                    var go = canvas.Runtime.CreateObject("Go", canvas.Transform);
                    // Gives the button an area that takes in the point (50, 50), where the click
                    // row presses.
                    go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
                    go.AddComponent<Image>();
                    Button = go.AddComponent<Button>();
                }))
                .Add(new SceneDefinition("Broken", _ => throw new InvalidOperationException(Planted)))
                .Add(new SceneDefinition("Unprepared", _ => { }, _ => throw new InvalidOperationException(Planted)));
            Runtime = new Runtime(new RuntimeOptions { Log = log, BuildList = list });
            Runtime.Screen.Width = 1000;
            Runtime.Screen.Height = 1000;
        }

        public Runtime Runtime { get; }
        public MemoryLogSink Log { get; } = new();
        /// <summary>
        /// Filled in when "Main" is built, so these three are null until Start has run; a row has
        /// to start the runtime before using them.
        /// </summary>
        public Heartbeat Heart { get; private set; } = null!;
        public Host Owner { get; private set; } = null!;
        public Button Button { get; private set; } = null!;
        public bool LaterWorkRan { get; set; }
        public int Reposts { get; set; }

        /// <summary>
        /// With no assembly given there are no hooks to find, which keeps ThrowingHook out of the
        /// other rows.
        /// </summary>
        public void Start(Assembly? withHooks = null) => Runtime.Start(withHooks is null ? Array.Empty<Assembly>() : new[] { withHooks });

        public void Frame(params InputEvent[] events)
        {
            var input = new InputFrame();
            foreach (var e in events) input.Add(e);
            Runtime.Frame(1f / 60f, input);
        }
    }

    private static IEnumerator<Wait?> WaitsOnThrowingCondition()
    {
        yield return Wait.Until(() => throw new InvalidOperationException(Planted));
    }

    private static IEnumerator<Wait?> ThrowsInFinally()
    {
        // Stopping the routine ends it at this yield, which runs the finally block. That needs a
        // routine already inside the try: an iterator that has not begun would skip the block.
        try { yield return Wait.Seconds(10); }
#pragma warning disable CA2219 // the fault under test
        finally { throw new InvalidOperationException(Planted); }
#pragma warning restore CA2219
    }

    private static void Reposting(Fixture f)
    {
        // Counts its turns and posts itself again. The limit of 1000 lets a queue that is emptied
        // in one go come to an end, so that such a fault shows as a wrong count and not as a test
        // that hangs.
        f.Reposts++;
        if (f.Reposts < 1000) f.Runtime.MainThread.Post(() => Reposting(f));
    }

    /// <summary>name → (plant the fault and run into it, the context the log line must start with, what must still have happened).</summary>
    private static readonly Dictionary<string, (Action<Fixture> Plant, string? Context, Func<Fixture, bool> StillWorks)> Rows = new()
    {
        ["a wait condition that throws"] = (f =>
        {
            f.Start();
            f.Owner.StartRoutine(WaitsOnThrowingCondition());
        }, "The wait condition of the routine of Host on 'Owner' failed", _ => true),

        ["the completion of a capture without a window"] = (f =>
        {
            f.Start();
            // Two requests, so that the fault in the first completion can be seen not to cost the
            // second one its call.
            f.Runtime.Capture.Request("shot.png", _ => throw new InvalidOperationException(Planted));
            f.Runtime.Capture.Request("second.png", _ => f.LaterWorkRan = true);
        }, "The completion of the screen capture to shot.png failed", f => f.LaterWorkRan),

        ["a routine's finally block when it is stopped"] = (f =>
        {
            f.Start();
            f.Owner.StartRoutine(ThrowsInFinally()).Stop();
        }, "The routine of Host on 'Owner' failed while it was being stopped", _ => true),

        ["a click listener before another on the same button"] = (f =>
        {
            f.Start();
            f.Button.OnClick.AddListener(() => throw new InvalidOperationException(Planted));
            f.Button.OnClick.AddListener(() => f.LaterWorkRan = true);
            // A click takes a press and a release on the same button, sent here in two frames. The
            // throwing listener was added first, so the second one runs only if the fault is held
            // at the single listener.
            f.Frame(InputEvent.Move(new Vector2(50, 50)), InputEvent.Down(new Vector2(50, 50)));
            f.Frame(InputEvent.Up(new Vector2(50, 50)));
        }, "Button on 'Go' failed", f => f.LaterWorkRan),

        ["work posted to the main thread"] = (f =>
        {
            f.Start();
            f.Runtime.MainThread.Post(() => throw new InvalidOperationException(Planted));
            f.Runtime.MainThread.Post(() => f.LaterWorkRan = true);
            f.Frame();
            // Checked here because the test steps three more frames afterwards, which would hide
            // work that came a frame late.
            Assert.True(f.LaterWorkRan, "the work after the failing one waited a frame");
        }, "Work posted to the main thread failed", f => f.LaterWorkRan),

        ["work that posts itself again"] = (f =>
        {
            f.Start();
            f.Runtime.MainThread.Post(() => Reposting(f));
            f.Frame();
            // The turn taken in this frame posts the next one, which has to wait: the count is 1
            // now and 2 after another frame.
            Assert.Equal(1, f.Reposts); // one turn per frame, not until the queue happens to be empty
            f.Frame();
            Assert.Equal(2, f.Reposts);
        }, null, _ => true),

        ["a scene build"] = (f =>
        {
            // The scene's builder throws, yet "Broken" must still become the active scene.
            f.Start();
            f.Runtime.Scenes.Load("Broken");
        }, "Building scene 'Broken' failed", f => f.Runtime.Scenes.ActiveScene.Name == "Broken"),

        ["a start-up hook"] = (f =>
        {
            // Armed for this one start and cleared in the finally, so a failure here cannot leave
            // the hook throwing.
            HookArmed.Value = true;
            try { f.Start(typeof(FaultContainmentTests).Assembly); }
            finally { HookArmed.Value = false; }
        }, "The start-up hook FaultContainmentTests.ThrowingHook failed", f => f.Runtime.Scenes.ActiveScene.Name == "Main"),

        ["the work run between the start-up hooks and the first scene"] = (f =>
            f.Runtime.Start(Array.Empty<Assembly>(), null, () => throw new InvalidOperationException(Planted)),
            "Preparing the first scene after the start-up hooks failed", f => f.Runtime.Scenes.ActiveScene.Name == "Main"),

        ["a background scene preparation"] = (f =>
        {
            f.Start();
            var op = f.Runtime.Scenes.LoadAsync("Unprepared")!;
            // The preparation runs in the background and finishes through frames, so they are
            // stepped until it is done. The 30 s limit turns a load that never ends into a failed
            // assertion.
            for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && !op.IsDone;)
            {
                Thread.Sleep(1);
                f.Frame();
            }
            Assert.True(op.IsDone);
        }, "Preparing scene 'Unprepared' failed", f => f.Runtime.Scenes.ActiveScene.Name == "Unprepared"),
    };

    /// <summary>
    /// Hands out the names alone, as the delegates of a row are no readable test data; the test
    /// looks the row up again.
    /// </summary>
    public static TheoryData<string> EntryPoints => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void A_fault_at_an_entry_point_is_logged_once_with_its_stack_and_the_frames_go_on(string entryPoint)
    {
        var (plant, context, stillWorks) = Rows[entryPoint];
        var f = new Fixture();

        plant(f);
        // Read after the fault, because the rows step different numbers of frames themselves.
        var beats = f.Heart.Beats;
        for (var i = 0; i < 3; i++) f.Frame();

        Assert.Equal(beats + 3, f.Heart.Beats);
        Assert.True(stillWorks(f), "the work that comes after the fault did not happen");
        var errors = f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // A row without a context plants no exception, so its log has to stay free of errors.
        if (context is null)
        {
            Assert.Empty(errors);
            return;
        }
        // Exactly one line, although three more frames have run: the fault is neither repeated nor
        // reported twice.
        var line = Assert.Single(errors);
        Assert.StartsWith(context, line);
        Assert.Contains(Planted, line);
        Assert.Contains(" at ", line); // the stack
    }
}
