using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Cloud;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Tracking.Targets;

namespace Trundex.App.ArFeatures;

/// <summary>
/// The cloud-recognition controller's base: sends camera frames to the recognition service
/// through a <see cref="CloudPoller"/> (bounded rate, only while nothing is recognised) and, for a
/// recognised picture whose metadata carries a video address, makes a target on the fly: an empty
/// target object with a flat play surface, equipped by <see cref="SetCloudVideoComponent"/>, then
/// registered with the tracker. It raises "complete" with the new target object, "progress" with
/// the number of frames sent so far, and "error" with the failed answer.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The poller is disposed when the component is destroyed, as the engine ends every component.")]
public class CloudControllerBase : ArEventSource
{
    /// <summary>The recognition service; without one nothing is sent.</summary>
    public ICloudRecognition? service;

    /// <summary>This moment's camera frame as PNG or JPEG bytes, or null when there is none yet.</summary>
    public Func<byte[]?>? frames;

    /// <summary>
    /// The local file of a recognised target's picture (an absolute path), so the tracker can follow
    /// the picture once the service has named it; null when there is none.
    /// </summary>
    public Func<string, string?>? pictureFiles;

    /// <summary>Fetches a recognised target's picture from the service when <see cref="pictureFiles"/> has none; gives its local file or null.</summary>
    public Func<string, Task<string?>>? fetchPicture;

    private CloudPoller? _poller;
    private (CloudResult Result, Task<string?> Fetch)? _fetching;
    private SceneObject? _videoTarget;
    private ImageTargetBase? _videoMarker;
    private string _videoName = "";
    private bool _videoFound;
    private readonly HashSet<string> _unfetchable = new(StringComparer.Ordinal);

    /// <summary>How long after a picture that could not be had the next frame goes out.</summary>
    public const double UnfetchedRetrySeconds = 2;

    public int FramesSent { get; private set; }

    /// <summary>The target object the latest video result made; null before the first.</summary>
    public SceneObject? LatestVideoTarget => _videoTarget is { IsDestroyed: false } t ? t : null;

    public CloudPoller? Poller => _poller;

    public override void Update()
    {
        if (service is null) return; // not connected yet, or there is no service
        if (_poller is null)
        {
            _poller = new CloudPoller(service, Runtime.Log);
            _poller.Success += r => Runtime.Guard($"{GetType().Name} handling the result \"{r.Name}\"", () => OnSuccess(r));
            _poller.Error += a => DispatchEvent(ArEventNames.Error, a);
        }
        // A video target that lost its picture lets the service be asked again: a new picture replaces it.
        if (_poller.Recognised && (LatestVideoTarget is null || (_videoFound && _videoMarker is { IsFound: false }))) _poller.Resume();
        if (_fetching is { Fetch.IsCompleted: true } done)
        {
            _fetching = null;
            var file = done.Fetch.IsCompletedSuccessfully ? done.Fetch.Result : null;
            var r = done.Result;
            if (file is not null)
                Runtime.Guard($"{GetType().Name} making the target \"{r.Name}\"", () => MakeVideoTarget(r.Name, r.Metadata, r.Width, r.Height, file));
            else
            {
                // Nothing could follow the picture: the service is asked again, and may name another.
                if (_unfetchable.Add(r.Name))
                    Runtime.Log.Warning($"{GetType().Name}: the picture of \"{r.Name}\" can be neither found here nor fetched from the service; it is not followed, and frames go on to the service.");
                _poller.Resume(Runtime.Clock.Time + UnfetchedRetrySeconds);
            }
        }
        _poller.Update(Runtime.Clock.Time, NextFrame);
    }

    private byte[]? NextFrame()
    {
        var frame = frames?.Invoke();
        if (frame is null) return null;
        FramesSent++;
        DispatchEvent(ArEventNames.Progress, FramesSent);
        return frame;
    }

    /// <summary>The success handler: a model bundle is not loaded here; a video result makes a target unless one of that name exists.</summary>
    public virtual void OnSuccess(CloudResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Url.Length > 0 && result.Name.Length > 0)
        {
            Runtime.Log.Info($"{GetType().Name}: \"{result.Name}\" is a model bundle ({result.Url}); bundles are not loaded in this app.");
            return;
        }
        if (result.Metadata.Length == 0 || HasTarget(result.Name) || _fetching is not null) return;
        var file = pictureFiles?.Invoke(result.Name);
        if (file is null && fetchPicture is not null)
        {
            _fetching = (result, fetchPicture(result.Name));
            return;
        }
        MakeVideoTarget(result.Name, result.Metadata, result.Width, result.Height, file);
    }

    private bool HasTarget(string name) =>
        ArTracker.Instance(Runtime).HasImageTarget(name) || (LatestVideoTarget is not null && _videoName == name);

    private void MakeVideoTarget(string name, string metadata, int width, int height, string? file)
    {
        var tracker = ArTracker.Instance(Runtime);
        RemovePrevious(tracker);

        var target = Runtime.CreateObject(name);
        var surface = Runtime.CreateObject("Play Surface", target.Transform);
        surface.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI);
        // A little above the picture, as the other video surfaces: the picture itself must not show through.
        surface.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        // The target's content is measured in picture widths.
        var aspect = width > 0 && height > 0 ? height / (float)width : 1f;
        // Sized in its mesh, not its scale: the video behaviour fits the picture to the mesh's own shape.
        var quad = new MeshBuilder();
        quad.AddFlatQuad(new Vector3(-0.5f, 0, aspect / 2), new Vector3(0.5f, 0, aspect / 2), new Vector3(0.5f, 0, -aspect / 2), new Vector3(-0.5f, 0, -aspect / 2));
        surface.AddComponent<MeshRenderer>().Mesh = quad.ToMesh("Play Surface");
        surface.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Cloud Video", Color.White) { Unlit = true };

        var bar = metadata.IndexOf('|', StringComparison.Ordinal);
        var address = bar < 0 ? metadata : metadata[..bar];
        if (!IsPlayable(address))
        {
            Runtime.Log.Warning($"{GetType().Name}: the video of \"{name}\" is a file outside the app's data folder ({address}); it is not played.");
            address = "";
        }
        var marker = SetCloudVideoComponent(target, surface, name, address);
        if (marker is null)
        {
            Runtime.Log.Warning($"{GetType().Name}: the target \"{name}\" was not equipped; it is not tracked.");
            Runtime.DestroyNow(target);
            return;
        }
        if (file is not null)
        {
            marker.storageType = ImageTargetStorage.Absolute;
            marker.path = file;
        }
        if (tracker.AddImageTarget(marker, target)) tracker.FinishAddImageTarget();
        _videoTarget = target;
        _videoMarker = marker;
        _videoName = name;
        _videoFound = false;
        marker.AddEventListener(ArEventNames.Find, _ => _videoFound = true);
        DispatchEvent(ArEventNames.Complete, target);
    }

    /// <summary>The service's metadata is outside input: a file it names must lie in the data folder (a relative path stays in the packaged assets).</summary>
    private bool IsPlayable(string address)
    {
        var text = address.Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && !Path.IsPathRooted(text))
        {
            if (!uri.IsFile) return true; // not a file: the player refuses it with its own log line
            text = uri.LocalPath;
        }
        if (!Path.IsPathRooted(text)) return true;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Runtime.App.PersistentDataPath)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(text).StartsWith(root, StringComparison.Ordinal);
    }

    private void RemovePrevious(ArTracker tracker)
    {
        if (_videoMarker is not null && tracker.ImageTargets?.Holds(_videoMarker) == true) tracker.RemoveImageTarget(_videoMarker.path);
        else if (LatestVideoTarget is { } old) Runtime.DestroyNow(old);
        _videoTarget = null;
        _videoMarker = null;
        _videoName = "";
    }

    /// <summary>The set-up hook: equips the target object and its play surface; gives the image target it added.</summary>
    public virtual ImageTargetBase? SetCloudVideoComponent(SceneObject markerTarget, SceneObject videoPlayTarget, string markerName, string videoURL) => null;

    protected override void OnDestroyed() => _poller?.Dispose();
}
