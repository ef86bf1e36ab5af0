/*
 * Measures the bytes allocated by lookups and by whole frames, and requires zero. Scene builds a
 * small hierarchy with a camera, a canvas, an immediate-mode card and a routine that keeps
 * waiting; BytesFor runs an action repeatedly and reads the thread's allocation counter before and
 * after.
 */
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

/// <summary>Lookups and frames that run every frame in the app must not feed the garbage collector.</summary>
public sealed class NoAllocationTests
{
    private sealed class Card : Component
    {
        public override void OnUiPass()
        {
            var gui = Runtime.Gui;
            gui.Box(new Rect(0, 0, 400, 300), "Rate us");
            gui.Button(new Rect(20, 200, 160, 60), "Later");
        }
    }

    private sealed class Napper : Component
    {
        private static readonly Wait Nap = Wait.Seconds(0.05f); // one wait, yielded again and again
        public int Naps;

        public IEnumerator<Wait?> Loop()
        {
            while (true)
            {
                yield return Nap;
                Naps++;
            }
        }
    }

    /// <summary>
    /// The component is made inside the scene callback, where an out parameter cannot be assigned,
    /// so a local variable carries it out.
    /// </summary>
    private static TestDriver Scene(out Napper napper)
    {
        Napper made = null!;
        var test = TestDriver.Started(s =>
        {
            var rig = s.CreateObject("Rig");
            var camera = s.Runtime.CreateObject("Camera", rig.Transform);
            camera.Tag = Camera.MainTag;
            camera.AddComponent<Camera>();
            var canvas = s.CreateObject("Canvas").AddComponent<Canvas>();
            var panel = s.Runtime.CreateObject("Panel", canvas.Transform);
            panel.AddComponent<RectTransform>();
            s.Runtime.CreateObject("Deep", panel.Transform).AddComponent<RectTransform>();
            s.CreateObject("Card").AddComponent<Card>();
            made = s.CreateObject("Napper").AddComponent<Napper>();
        });
        napper = made;
        napper.StartRoutine(napper.Loop());
        return test;
    }

    /// <summary>
    /// Counts the calling thread only, so work that the action hands to another thread would not
    /// show up. The action is created by the caller, which keeps its own allocation out of the
    /// count.
    /// </summary>
    private static long BytesFor(int times, Action action)
    {
        for (var i = 0; i < 10; i++) action(); // warm up: first calls may fill caches and buffers
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++) action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static TheoryData<string> Lookups => new() { "Find", "MainCamera", "FindUiObject", "GetComponentInChildren" };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_lookup_allocates_nothing(string lookup)
    {
        var test = Scene(out _);
        var runtime = test.Runtime;
        // Fetched in advance so that the measured call holds nothing but the component search. No
        // camera lies below the canvas, so that search has to go through the whole branch, down to
        // Deep, before giving up.
        var canvas = test.Get("Canvas");
        Action call = lookup switch
        {
            "Find" => () => runtime.Find("Deep"),
            "MainCamera" => () => _ = runtime.MainCamera,
            "FindUiObject" => () => runtime.EventSystem.FindUiObject("Deep"),
            _ => () => canvas.GetComponentInChildren<Camera>(),
        };

        Assert.Equal(0, BytesFor(1000, call));
    }

    [Fact]
    public void A_frame_with_an_immediate_mode_card_pointer_events_and_a_reused_seconds_wait_allocates_nothing()
    {
        var test = Scene(out var napper);
        var input = new InputFrame();
        var frame = 0;
        // Uses one input frame again and again. Even frames press at x 50 and odd ones release at
        // x 60, both inside the "Later" button, so real clicks are part of the measurement.
        void Step()
        {
            input.Clear();
            var at = new Vector2(frame % 2 == 0 ? 50 : 60, 220);
            input.Add(InputEvent.Move(at));
            input.Add(frame % 2 == 0 ? InputEvent.Down(at) : InputEvent.Up(at));
            test.Runtime.Frame(1f / 60f, input);
            frame++;
        }

        var bytes = BytesFor(300, Step);

        // Guards against an empty success. Warm-up included, 310 steps of 1/60 s last a little
        // over 5 s, room for about 100 naps of 0.05 s, so more than 50 shows that the routine kept
        // running.
        Assert.True(napper.Naps > 50, $"the routine napped {napper.Naps} times");
        Assert.Equal(0, bytes);
    }
}

