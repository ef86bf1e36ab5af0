/*
 * Checks how one run's tracker is set up, started and reported on, with a desktop platform layer
 * standing in for a device. Most tests build a small scene, fetch the tracker through
 * ArTracker.Instance and then follow the order the tracker needs: install a layer, initialise with
 * settings, start markerless tracking. Two of them leave initialisation to an ArComponent and read
 * the log line its load step writes, by way of RunArScene. Results are read from the tracker's
 * state, the layer, a recording listener and the log.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Platform.Tracking;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Tracking;

public sealed class ArTrackerTests
{
    [Fact]
    public void A_run_has_one_tracker_and_another_run_has_its_own()
    {
        var host = TestDriver.ForScene(s => s.CreateObject("x"));
        var other = TestDriver.ForScene(s => s.CreateObject("x"));

        // Asking twice for the same runtime must give the same object, since callers fetch the
        // tracker anew instead of passing it around.
        Assert.Same(ArTracker.Instance(host.Runtime), ArTracker.Instance(host.Runtime));
        Assert.NotSame(ArTracker.Instance(host.Runtime), ArTracker.Instance(other.Runtime));
    }

    [Fact]
    public void The_platform_layer_is_installed_once_and_a_second_one_is_refused_with_a_line()
    {
        var host = TestDriver.ForScene(s => s.CreateObject("x"));
        var tracker = ArTracker.Instance(host.Runtime);
        var first = new DesktopArPlatformLayer();

        Assert.True(tracker.SetPlatformLayer(first));
        Assert.False(tracker.SetPlatformLayer(new DesktopArPlatformLayer()));

        // The refused layer must not replace the first one, and the refusal shows both as a false
        // result and as a single warning.
        Assert.Same(first, tracker.PlatformLayer);
        Assert.Contains("installed already", Assert.Single(host.Log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void The_AR_component_sets_tracking_up_with_its_scene_settings_when_it_is_created()
    {
        var layer = new DesktopArPlatformLayer();
        var listener = new RecordingTrackingListener();
        SceneObject? parent = null;
        var host = TestDriver.ForScene(s =>
        {
            // Layer and listener go in before the AR component exists, so that set-up finds a
            // layer and no early callback is missed.
            var tracker = ArTracker.Instance(s.Runtime);
            tracker.SetPlatformLayer(layer);
            tracker.AddListener(listener);
            parent = s.CreateObject("Markerless parent");
            var ar = s.CreateObject("AR").AddComponent<ArComponent>();
            // These values are assigned after AddComponent has returned and still reach the layer,
            // so set-up has to read them later than that call. Each differs from the defaults that
            // the load step's log line shows elsewhere in this class.
            ar.trackingMode = ArTrackingMode.MarkerlessAndImage;
            ar.maxTargets = 3;
            ar.markerlessParent = parent;
            ar.cameraIndex = 1;
        });

        var settings = layer.Settings!;
        Assert.Equal((ArTrackingMode.MarkerlessAndImage, 3, parent, 1), (settings.Mode, settings.MaxTargets, settings.MarkerlessParent, settings.CameraIndex));
        Assert.Equal("AR", settings.CameraObject?.Name);
        // Set-up ends in Ready, not Tracking: starting is a separate call.
        Assert.Equal(ArTrackingState.Ready, ArTracker.Instance(host.Runtime).State);
        // Codes are reported only once markerless tracking runs.
        Assert.Empty(listener.Codes);
    }

    [Fact]
    public void The_load_step_writes_one_line_that_tells_the_settings()
    {
        var lines = RunArScene(new DesktopArPlatformLayer());

        Assert.Equal(
            "ArComponent: tracking set up through the Desktop platform layer (mode Markerless, up to 1 targets, camera 0, markerless parent none).",
            Assert.Single(lines));
    }

    [Fact]
    public void Without_a_platform_layer_the_load_step_writes_one_error_line()
    {
        // Loading the scene must not throw when no layer is there; the failure is told in the log
        // alone.
        var lines = RunArScene(layer: null);

        Assert.Equal("ArComponent: tracking could not be set up: no platform layer is installed.", Assert.Single(lines));
    }

    /// <summary>
    /// One setting is wrong in each row: zero targets with a usable camera, then one target with a
    /// negative camera index.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "at least one target")]
    [InlineData(1, -1, "cannot use camera -1")]
    public void Settings_the_tracker_cannot_meet_leave_it_not_initialised(int maxTargets, int camera, string problem)
    {
        var host = TestDriver.ForScene(s => s.CreateObject("x"));
        var tracker = ArTracker.Instance(host.Runtime);
        // With a layer installed, the refusal can come from the settings alone and not from a
        // missing layer.
        tracker.SetPlatformLayer(new DesktopArPlatformLayer());

        Assert.False(tracker.TryInitialise(new ArTrackingSettings(ArTrackingMode.Markerless, maxTargets, null, camera), out var reason));

        Assert.Contains(problem, reason);
        Assert.Equal(ArTrackingState.NotInitialised, tracker.State);
        // A failed initialisation leaves nothing to start, so the start reports false instead of
        // throwing.
        Assert.False(tracker.StartMarkerlessTracking());
    }

    [Fact]
    public void Tracking_torch_and_light_estimate_go_through_the_layer_and_a_failing_listener_is_logged()
    {
        var host = TestDriver.ForScene(s => s.CreateObject("x"));
        var tracker = ArTracker.Instance(host.Runtime);
        var layer = new DesktopArPlatformLayer { LightIntensity = 0.4f };
        tracker.SetPlatformLayer(layer);
        var broken = new RecordingTrackingListener { Throws = true };
        var listener = new RecordingTrackingListener();
        var intensity = 0f;
        // The layer already holds an intensity of 0.4, but before initialisation the tracker gives
        // no estimate.
        Assert.False(tracker.GetLightEstimate(ref intensity));

        Assert.True(tracker.TryInitialise(new ArTrackingSettings(ArTrackingMode.Markerless, 1, null, 0), out _));
        // The throwing listener is added first, so the second one receives its callbacks only if
        // the failure is caught for each listener separately.
        tracker.AddListener(broken);
        tracker.AddListener(listener);
        Assert.True(tracker.StartMarkerlessTracking());
        tracker.SetTorch(true);

        Assert.True(layer.IsMarkerlessTracking);
        Assert.True(layer.TorchOn);
        // A camera with no room to look into sees no surface and gives the fixed estimate.
        Assert.True(tracker.GetLightEstimate(ref intensity));
        Assert.Equal(0.4f, intensity);
        Assert.Equal(ArTrackingState.Tracking, tracker.State);
        // The second listener, added after initialisation, has seen exactly one code and one flag
        // from the start.
        Assert.Equal(new[] { ArTrackingCode.Searching }, listener.Codes);
        Assert.Equal(new[] { false }, listener.Flags);
        Assert.Contains("RecordingTrackingListener failed", Assert.Single(host.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Markerless_tracking_without_a_markerless_parent_is_reported_once_per_scene_in_the_log()
    {
        var host = TestDriver.ForScene(s => s.CreateObject("x"));
        var tracker = ArTracker.Instance(host.Runtime);
        tracker.SetPlatformLayer(new DesktopArPlatformLayer());
        Assert.True(tracker.TryInitialise(new ArTrackingSettings(ArTrackingMode.Markerless, 1, null, 0), out _));

        // Three starts all succeed, yet one warning is expected: a missing parent does not stop
        // tracking, and repeating the call must not fill the log.
        for (var i = 0; i < 3; i++) Assert.True(tracker.StartMarkerlessTracking());

        Assert.Contains("no markerless parent", Assert.Single(host.Log.Texts(LogLevel.Warning)));
    }

    /// <summary>
    /// Loads a scene with a default ArComponent and returns the log lines written from the scene's
    /// building on, without the scene loader's own line. Passing null leaves the run without a
    /// platform layer.
    /// </summary>
    private static string[] RunArScene(IArPlatformLayer? layer)
    {
        var lines = new MemoryLogSink();
        _ = TestDriver.ForScene(s =>
        {
            // The sink is attached inside the scene builder because the component's load step runs
            // before ForScene returns; attached afterwards, it would miss the line.
            s.Runtime.Log.AddSink(lines);
            if (layer is not null) ArTracker.Instance(s.Runtime).SetPlatformLayer(layer);
            s.CreateObject("AR").AddComponent<ArComponent>();
        });
        return lines.Texts().Where(t => !t.StartsWith("Loaded scene", StringComparison.Ordinal)).ToArray();
    }
}
