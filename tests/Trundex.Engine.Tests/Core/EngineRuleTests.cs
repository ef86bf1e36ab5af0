/*
 * Pins down separate engine rules on component updates, routines, life-cycle order, layout, slider
 * events and stored settings. Most tests build a small scene through TestDriver, step frames by
 * hand and read counters or call lists kept by the nested components. The slider and settings
 * tests need no scene and work on the objects directly.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Routines;
using Trundex.Engine.Settings;
using Trundex.Engine.Tests.Support;
using Trundex.Engine.Tests.Ui;
using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

/// <summary>Rules of the engine that a deliberate break once slipped past: each test here fails when its rule is broken.</summary>
public sealed class EngineRuleTests
{
    /// <summary>
    /// Switches the other object off from within the update phase, not between frames, which is the
    /// case under test.
    /// </summary>
    private sealed class Switcher(SceneObject victim) : Component
    {
        public override void Update() => victim.SetActive(false);
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void An_object_switched_off_by_an_earlier_component_gets_no_further_call_in_that_phase()
    {
        Counter victim = null!;
        var test = TestDriver.Started(s =>
        {
            var switcher = s.CreateObject("Switcher"); // first in the update order
            var target = s.CreateObject("Target");
            switcher.Add(new Switcher(target));
            victim = target.AddComponent<Counter>();
        });

        // The switcher runs first in frame one, so the victim is off before its turn. A count of 1
        // would mean that the phase still used a list of objects taken before the switch.
        test.Frames(2);

        Assert.Equal(0, victim.Updates);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Never ends by itself, so if the ticks stop it is because the engine dropped the routine.
        /// </summary>
        public IEnumerator<Wait?> Tick()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    [Fact]
    public void Destroying_only_the_component_ends_its_routines()
    {
        Ticker ticker = null!;
        var test = TestDriver.Started(s => ticker = s.CreateObject("Clock").AddComponent<Ticker>());
        ticker.StartRoutine(ticker.Tick());
        test.Frames(2);

        ticker.Destroy();
        // This frame lets the destruction take effect before the count is read; the three after it
        // must then add nothing.
        test.Frame();
        var ticks = ticker.Ticks;
        test.Frames(3);

        Assert.NotNull(test.Get("Clock")); // the object lives on
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(0, test.Runtime.Routines.Count);
    }

    /// <summary>
    /// Notes the object's name with each hook in a shared list, which makes the order across
    /// objects visible.
    /// </summary>
    private sealed class Recorder(List<string> calls) : Component
    {
        protected internal override void OnCreated() => calls.Add(Name + " created");
        protected internal override void OnEnabled() => calls.Add(Name + " enabled");
        protected internal override void OnStarted() => calls.Add(Name + " started");
    }

    [Fact]
    public void Objects_made_at_run_time_are_created_and_enabled_one_by_one_and_started_together()
    {
        var built = new List<string>();
        // Objects of a scene under construction go through the phases side by side: both are
        // created before either is enabled.
        TestDriver.Started(s =>
        {
            s.CreateObject("A").Add(new Recorder(built));
            s.CreateObject("B").Add(new Recorder(built));
        }).Frame();
        Assert.Equal(new[] { "A created", "B created", "A enabled", "B enabled", "A started", "B started" }, built);

        var made = new List<string>();
        var test = TestDriver.Started(_ => { });
        // The scene already runs here, so A is created and enabled before B is even created; the
        // start alone is still shared by the two.
        test.Runtime.CreateObject("A").Add(new Recorder(made));
        test.Runtime.CreateObject("B").Add(new Recorder(made));
        test.Frame();
        Assert.Equal(new[] { "A created", "A enabled", "B created", "B enabled", "A started", "B started" }, made);
    }

    [Fact]
    public void A_stretched_element_with_the_default_centre_pivot_keeps_its_margins()
    {
        RectTransform inset = null!;
        _ = TestDriver.Ui(scene =>
        {
            var canvas = UiBlocks.Canvas(scene);
            inset = canvas.Runtime.CreateObject("inset", canvas.Transform).AddComponent<RectTransform>();
            inset.Stretch(10, 20, 30, 40);
        });

        // The margins of 10 and 30 take 40 off the width and those of 20 and 40 take 60 off the
        // height, leaving 1040 x 1860 at (10, 20). An element shifted by its centre pivot would
        // miss that corner.
        UiAssert.Rect(new Rendering.Rect(10, 20, 1080 - 40, 1920 - 60), inset.ScreenRect);
    }

    [Fact]
    public void A_value_listener_that_reads_the_slider_sees_the_new_value()
    {
        var slider = new Slider();
        var seen = new List<float>();
        // Reads the slider and ignores the argument, so it would note the old value if the event
        // were raised before the new one is stored.
        slider.OnValueChanged.AddListener(_ => seen.Add(slider.Value));

        slider.Value = 0.25f;
        // On a new slider the normalized 0.75 is also the value 0.75, so both setters can be
        // checked in one list.
        slider.NormalizedValue = 0.75f;

        Assert.Equal(new[] { 0.25f, 0.75f }, seen);
    }

    [Fact]
    public void A_stored_value_of_another_kind_gives_the_default_and_is_logged_once()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var backend = new MemorySettingsBackend();
        // Stored as text: the 3 must not be converted to a number, even though it could be.
        backend.Save(new Dictionary<string, SettingValue> { ["Rateus_showed_time"] = SettingValue.Of("3") });
        var settings = new SettingsStore(backend, log);

        Assert.Equal(0, settings.GetInt("Rateus_showed_time"));
        // The caller's own default is returned, and not the 3 in the text or a plain 0.
        Assert.Equal(7, settings.GetInt("Rateus_showed_time", 7));
        Assert.Equal(0f, settings.GetFloat("Rateus_showed_time"));
        Assert.Equal("3", settings.GetString("Rateus_showed_time"));

        // Three reads of the wrong kind came before, yet a single warning is allowed for them; the
        // read as a string matches the stored kind.
        var warning = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Rateus_showed_time", warning.Text);
        Assert.Contains("\"3\"", warning.Text);
    }
}
