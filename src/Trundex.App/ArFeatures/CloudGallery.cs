using Trundex.Content.Imaging;
using Trundex.Engine.Core;
using Trundex.Platform.Cloud;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Video;

namespace Trundex.App.ArFeatures;

/// <summary>
/// Connects the scene's <see cref="CloudController"/> to the recognition service. The gallery
/// pictures hang in the room but the app knows them as targets only through the service: at the
/// scene's first start they are written to the data folder's "cloud-gallery" folder with a short
/// clip, and those the service does not have yet are added to it with the clip as their video.
/// If the service cannot be reached the scene goes on without it and the controller's error event
/// is raised.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The frame source is disposed when the component is destroyed.")]
public sealed class CloudGallery : Component
{
    public const string FolderName = "cloud-gallery";
    public const string ClipFile = "clip.mp4";

    /// <summary>The gallery: each picture's name and seed.</summary>
    public static readonly IReadOnlyList<(string Name, int Seed)> Pictures = [("Gallery Kites", 31), ("Gallery Lanterns", 57)];

    public CloudController? controller;

    /// <summary>Where the phone's camera is now, for the frames sent to the service.</summary>
    public Func<Platform.Tracking.Recognition.CameraPose?>? pose;

    public Platform.Tracking.Recognition.IPictureSource? source;

    private CloudFrameSource? _frames;

    /// <summary>Finishes when the controller is connected (true) or the service is not there (false).</summary>
    public Task<bool>? Connected { get; private set; }

    public string Folder => Path.Combine(Runtime.App.PersistentDataPath, FolderName);

    protected override void OnStarted()
    {
        var connection = Runtime.Services.Get<CloudConnection>();
        if (source is not null && pose is not null) _frames = new CloudFrameSource(source, pose);
        var folder = Folder;
        var log = Runtime.Log;
        Connected = Task.Run(async () =>
        {
            var link = await connection.ConnectAsync().ConfigureAwait(false);
            if (link is null)
            {
                Runtime.MainThread.Post(() => controller?.DispatchEvent(ArEventNames.Error, "the recognition service is not there"));
                return false;
            }
            var files = await Prepare(folder, link, log).ConfigureAwait(false);
            Runtime.MainThread.Post(() =>
            {
                if (controller is null || controller.IsDestroyed) return;
                controller.pictureFiles = name => files.TryGetValue(name, out var f) ? f : null;
                var fetched = new Dictionary<string, Task<string?>>(StringComparer.Ordinal);
                controller.fetchPicture = name =>
                {
                    if (!fetched.TryGetValue(name, out var fetch) || (fetch.IsCompleted && fetch.Result is null))
                        fetched[name] = fetch = CloudTargetWriter.FetchPictureAsync(link.Address, name, folder, CancellationToken.None);
                    return fetch;
                };
                if (_frames is not null) controller.frames = _frames.Next;
                controller.service = link.Recognition;
            });
            return true;
        });
    }

    private static async Task<Dictionary<string, string>> Prepare(string folder, CloudLink link, Engine.Logging.Log log)
    {
        Directory.CreateDirectory(folder);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, seed) in Pictures)
        {
            var file = Path.Combine(folder, name.Replace(' ', '-') + ".png");
            if (!File.Exists(file)) WriteNew(file, Png(seed));
            files[name] = file;
        }
        var clip = Path.Combine(folder, ClipFile);
        if (!File.Exists(clip) && !MakeClip(clip, log)) return files;

        var known = await CloudTargetWriter.NamesAsync(link.Address, CancellationToken.None).ConfigureAwait(false);
        if (known is null)
        {
            log.Warning("Cloud recognition: the service's targets cannot be listed; the gallery pictures are not added.");
            return files;
        }
        var missing = Pictures.Where(p => !known.Contains(p.Name)).ToList();
        if (missing.Count == 0) return files;
        if (link.AccessKey is null)
        {
            log.Warning("Cloud recognition: there is no access key for the service; the gallery pictures are not added.");
            return files;
        }
        foreach (var (name, _) in missing)
        {
            var problem = await CloudTargetWriter.AddAsync(link.Address, link.AccessKey, name, File.ReadAllBytes(files[name]), clip + "|" + name, CancellationToken.None).ConfigureAwait(false);
            if (problem is null) log.Info($"Cloud recognition: the picture \"{name}\" is added to the service.");
            else log.Warning($"Cloud recognition: the picture \"{name}\" is not added: {problem}.");
        }
        return files;
    }

    public static byte[] Png(int seed)
    {
        var texture = CloudArt.Picture(seed).ToTexture("gallery");
        return CloudFrameSource.Png(texture.Pixels, texture.Width, texture.Height);
    }

    /// <summary>Writes beside the file and moves it in: a link planted at the name is replaced, never followed.</summary>
    private static void WriteNew(string file, byte[] bytes)
    {
        var part = file + ".part";
        File.Delete(part);
        using (var f = new FileStream(part, FileMode.CreateNew, FileAccess.Write)) f.Write(bytes);
        File.Move(part, file, overwrite: true);
    }

    private static bool MakeClip(string clip, Engine.Logging.Log log)
    {
        var part = clip + ".part.mp4";
        File.Delete(part);
        using var process = new FfmpegTools().Start("ffmpeg", ["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=duration=4:size=320x240:rate=25", "-c:v", "libx264", "-pix_fmt", "yuv420p", part], out var problem);
        if (process is null)
        {
            log.Warning($"Cloud recognition: the gallery's clip cannot be made: {problem}.");
            return false;
        }
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        ChildProcesses.Stop(process);
        var errorText = errors.GetAwaiter().GetResult();
        process.StandardOutput.Dispose();
        process.StandardError.Dispose();
        if (process.ExitCode != 0)
        {
            log.Warning($"Cloud recognition: the gallery's clip cannot be made: ffmpeg ended with exit status {process.ExitCode} ({errorText.Trim()}).");
            File.Delete(part);
            return false;
        }
        File.Move(part, clip, overwrite: true);
        return true;
    }

    protected override void OnDestroyed() => _frames?.Dispose();
}
