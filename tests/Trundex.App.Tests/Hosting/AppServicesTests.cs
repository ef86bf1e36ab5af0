/*
 * Checks which services the app's composition root registers, that two runtimes do not share
 * instances, and that a replacement made during configuration is the one used later. The tests
 * create their runtimes through one helper, which gives each runtime its own temporary data folder
 * and in-memory settings. The replacement test then starts the AR scene on a headless host and
 * looks at the fakes to see that they were reached.
 */
using Trundex.Content;
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.App.Tests.Ar;
using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Settings;
using Trundex.Engine.Timing;
using Trundex.Engine.Video;
using Trundex.Platform.Android;
using Trundex.Platform.Capture;
using Trundex.Platform.Gestures;
using Trundex.Platform.Recording;
using Trundex.Platform.Review;
using Trundex.Platform.Share;
using Trundex.Platform.Store;
using Trundex.Platform.Tracking;
using Trundex.Platform.VirtualInput;
using Trundex.Testing.Fakes;

namespace Trundex.App.Tests.Hosting;

public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// Folders handed out by Create. xUnit builds a new instance of the class for each test, so
    /// Dispose removes just the folders of the test that ended.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var folder in _folders) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The callback is passed on as ConfigureServices, so a test can replace services before any
    /// scene is started.
    /// </summary>
    private Runtime Create(Action<Runtime>? configure = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("trundex-services-").FullName;
        _folders.Add(dataDir);
        return TrundexApp.CreateRuntime(new AppHostOptions { DataDir = dataDir, ConsoleLog = false, ConfigureServices = configure }, new MemorySettingsBackend());
    }

    [Fact]
    public void The_root_registers_every_platform_service_and_two_runtimes_in_one_process_share_none()
    {
        var first = Create();
        var second = Create();

        var expected = new[]
        {
            typeof(ArTracker), typeof(IArPlatformLayer), typeof(FingerGestures), typeof(VirtualAxes),
            typeof(IShareLauncher), typeof(ShareTargets), typeof(PictureLoader), typeof(IVideoDecoders),
            typeof(ContentStore), typeof(AndroidBridge), typeof(StorePageOpenerSlot), typeof(ReviewServiceOptions),
            typeof(DataFolder), typeof(PlatformPreparations), typeof(LocalTime), typeof(ScreenRecorder),
        };
        // Lists the expected types that are missing; extra registrations do not fail this line.
        Assert.Empty(expected.Except(first.Services.All.Keys));
        // Sorted by full name because the order of the keys is not part of what is compared.
        Assert.Equal(first.Services.All.Keys.OrderBy(t => t.FullName), second.Services.All.Keys.OrderBy(t => t.FullName));
        // Compares by reference, so two equal but separate instances do not count as shared.
        var shared = first.Services.All.Where(s => ReferenceEquals(s.Value, second.Services.All[s.Key])).Select(s => s.Key.Name);
        Assert.Empty(shared);
    }

    [Fact]
    public void A_service_replaced_before_the_first_scene_is_the_one_the_start_up_hook_and_the_scenes_use()
    {
        var layer = new CountingArLayer();
        var launcher = new RecordingShareLauncher();
        var runtime = Create(r =>
        {
            r.Services.Set<IArPlatformLayer>(layer);
            r.Services.Set(new ShareTargets(r, launcher, Array.Empty<string>(), wayland: false));
        });

        TrundexApp.Start(runtime, SceneNames.Ar, new AppLinks());
        var host = new HeadlessHost(runtime);
        // The tracker's state and the layer's look count are read after these frames, once the
        // scene has had time to run.
        host.Steps(3);

        var tracker = ArTracker.Instance(runtime);
        Assert.Same(layer, tracker.PlatformLayer);
        Assert.Equal(ArTrackingState.Ready, tracker.State);
        Assert.True(layer.Looks > 0);
        // With wayland false the first share option starts xclip, and the recording launcher notes
        // the program.
        runtime.Services.Get<ShareTargets>().PageFor(new ShareContent(Array.Empty<string>(), Array.Empty<string>(), "subject", "message", "title")).Options[0].Run();
        Assert.Equal("xclip", Assert.Single(launcher.Started).Program); // the fake, not a real program
    }
}
