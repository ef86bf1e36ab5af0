/*
 * Builds the platform services in one pass and puts them into runtime.Services. Order matters: the
 * data folder, the preparations and the local time come first because the recorder takes them, and
 * the tracker must be registered before the command line's camera is attached to it. The host's
 * ConfigureServices hook runs last, over the finished set.
 */
using Trundex.Content;
using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Timing;
using Trundex.Engine.Video;
using Trundex.Platform.Android;
using Trundex.Platform.Capture;
using Trundex.Platform.Cloud;
using Trundex.Platform.Gestures;
using Trundex.Platform.Recording;
using Trundex.Platform.Review;
using Trundex.Platform.Share;
using Trundex.Platform.Store;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Targets;
using Trundex.Platform.Video;
using Trundex.Platform.Video.Libav;
using Trundex.Platform.VirtualInput;

namespace Trundex.App.Hosting;

/// <summary>
/// The one place where a runtime's platform services are made: each once, registered on the
/// runtime before the start-up hooks run. Nothing else makes them; asking the runtime for one that
/// is not here fails.
/// </summary>
public static class AppServices
{
    public static void Register(Runtime runtime, AppHostOptions options)
    {
        var services = runtime.Services;
        var log = runtime.Log;

        var dataFolder = TrundexApp.DataFolderOf(options.DataDir);
        services.Set(dataFolder);
        // The recorder is given this same instance, and HeadlessHost.Step looks it up on each
        // frame without a script: while IsWaiting is true, that frame lasts 0 seconds of game
        // time.
        var preparations = new PlatformPreparations();
        services.Set(preparations);
        var localTime = new LocalTime();
        services.Set(localTime);
        services.Set(options.Content ?? new ContentStore());

        services.Set(new ArTracker(log, runtime.Clock, new ImageTargetTracker(runtime)));
        services.Set<IArPlatformLayer>(new DesktopArPlatformLayer());
        services.Set(new FingerGestures(runtime));
        services.Set(new VirtualAxes());

        var launcher = new ProcessShareLauncher();
        services.Set<IShareLauncher>(launcher);
        services.Set(new ShareTargets(runtime, launcher));
        services.Set(new PictureLoader(runtime));
        services.Set<IVideoDecoders>(new LibavVideoDecoders(runtime.App.StreamingAssetsPath, log: log));

        // A profile file named by the host wins over the one in the saved settings.
        var profile = options.DeviceProfilePath is { } path
            ? DeviceProfile.FromFile(path, log)
            : DeviceProfile.FromSettings(runtime.Settings, log);
        services.Set(new AndroidBridge(profile, log, new AppPickerIntentHandler(runtime)));

        services.Set(new StorePageOpenerSlot());
        services.Set(ReviewServiceOptions.FromSettings(runtime.Settings));

        // The app's sound goes into its recordings; a recording always has a sound track then.
        services.Set(new SoundTap());
        services.Set(new ScreenRecorder(runtime, dataFolder, options.VideoEncoders ?? new FfmpegVideoEncoders(new FfmpegTools()), options.Recorder, localTime, preparations));
        // Has to follow the ArTracker registration: when a video file or device opens, Install
        // gets the tracker through ArTracker.Instance and sets its ExternalSource.
        CommandLineCamera.Install(runtime, options);

        var cloud = CloudServiceAddress.FromSettings(runtime.Settings, log);
        services.Set<ICloudRecognition>(new HttpCloudRecognition(cloud, TimeSpan.FromSeconds(5)));
        var embedded = new EmbeddedCloudService(options.CloudServiceDll ?? EmbeddedCloudService.BesideApp(AppContext.BaseDirectory), Path.Combine(dataFolder.Root, EmbeddedCloudService.FolderName), log);
        services.Set(new CloudConnection(runtime.Settings, log, embedded));

        // Comes last so that the hook's own Set calls are made after the defaults. Objects built
        // above have already been handed their collaborators, for example ShareTargets its
        // launcher, so setting another IShareLauncher here does not change what was passed to
        // them.
        options.ConfigureServices?.Invoke(runtime);
    }
}
