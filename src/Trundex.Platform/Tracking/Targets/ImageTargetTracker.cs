using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.Platform.Tracking.Targets;

/// <summary>
/// The tracker's list of image targets, keyed by path, and its bridge to the recognition worker.
/// Targets added are handed to the worker when adding is finished; the worker reads and describes
/// each picture and says whether it can be recognised (a picture that cannot be gets one log line
/// and is never found). Each frame the newest recognition result is applied: a target seen is put
/// on its picture and, if it was not in view before, found; one no longer seen is lost. Then the
/// camera source is asked for the next frame, on the worker. Main thread, except the worker itself.
/// </summary>
public sealed class ImageTargetTracker : IDisposable
{
    /// <summary>The printed width of a picture whose target does not give one, in metres.</summary>
    public const float DefaultWidth = 0.3f;

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Entry> _unfinished = new();
    private RecognitionWorker? _worker;
    private long _applied = -1;
    private float _requestedAt = float.NaN;
    private int _nextId = 1;

    public ImageTargetTracker(Runtime runtime) => _runtime = runtime;

    /// <summary>The camera given on the command line (a video file or a device); it replaces the scene's.</summary>
    public IPictureSource? ExternalSource { get; set; }

    /// <summary>The camera of the current scene (the simulated room), set when tracking is set up.</summary>
    public IPictureSource? SceneSource
    {
        get => _sceneSource;
        set
        {
            if (ReferenceEquals(_sceneSource, value)) return;
            var old = _sceneSource;
            _sceneSource = value;
            if (old is not null) Retire(old);
        }
    }

    private IPictureSource? _sceneSource;

    public IPictureSource? Source => ExternalSource ?? SceneSource;

    /// <summary>The worker, once a target has been added (null before: no thread runs for a scene without targets).</summary>
    public RecognitionWorker? Worker => _worker;

    public int Count => _entries.Count;

    public bool Has(string path) => _entries.ContainsKey(path);

    /// <summary>Whether this very component is the one registered for its path.</summary>
    public bool Holds(ImageTargetBase target) => _entries.TryGetValue(target.path, out var e) && ReferenceEquals(e.Target, target);

    /// <summary>The registered component of a path (null when there is none).</summary>
    public ImageTargetBase? Get(string path) => _entries.TryGetValue(path, out var e) ? e.Target : null;

    /// <summary>
    /// Registers a target with its content object; a path already known keeps its first
    /// registration, and so does a picture already known under another path, once it has been read.
    /// </summary>
    public bool Add(ImageTargetBase target, SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(content);
        var key = target.path ?? "";
        if (_entries.ContainsKey(key))
        {
            _runtime.Log.Info($"ArTracker: an image target with the path \"{key}\" is registered already; the new one on {content} is not added.");
            return false;
        }
        var entry = new Entry(_nextId++, key, target, content);
        _entries.Add(key, entry);
        _unfinished.Add(entry);
        return true;
    }

    /// <summary>Starts tracking the targets added since the last call.</summary>
    public void FinishAdding()
    {
        foreach (var entry in _unfinished)
        {
            if (!_entries.TryGetValue(entry.Key, out var current) || current != entry) continue;
            var width = entry.Target.size.X > 0 ? entry.Target.size.X : DefaultWidth;
            if (!TryResolve(entry.Target, out var file, out var problem))
            {
                Refuse(entry, problem);
                continue;
            }
            entry.Submitted = true;
            StartWorker().AddFile(entry.Id, entry.Key, file, width);
        }
        _unfinished.Clear();
    }

    /// <summary>Stops tracking a path's picture and destroys its object, with its children, at once.</summary>
    public bool Remove(string path)
    {
        if (!_entries.Remove(path, out var entry)) return false;
        _unfinished.Remove(entry);
        if (entry.Submitted) _worker?.Remove(entry.Id);
        if (!entry.Content.IsDestroyed) _runtime.DestroyNow(entry.Content);
        return true;
    }

    /// <summary>A target component destroyed (with its scene, or on its own) stops being tracked, and its picture is freed.</summary>
    public void Release(ImageTargetBase target)
    {
        if (Holds(target)) Forget(e => ReferenceEquals(e.Target, target));
    }

    /// <summary>Once a frame: takes in the newest result, then asks for the next camera frame from where the phone is now.</summary>
    public void Advance(in CameraPose pose)
    {
        if (_worker is null) return;
        Forget(e => e.Content.IsDestroyed);
        foreach (var load in _worker.TakeLoads()) Loaded(load);

        var result = _worker.Latest;
        if (result.FrameNumber != _applied)
        {
            _applied = result.FrameNumber;
            Apply(result);
        }
        // The next frame is asked for once the last one is done, so the worker films the phone's newest
        // pose; and once per moment of game time, so that a host holding its clock for the result is
        // not kept waiting by the frames it runs meanwhile.
        var source = Source;
        var now = _runtime.Clock.Time;
        if (source is null || _entries.Count == 0 || _worker.IsFrameOpen || now == _requestedAt) return;
        if (source is RenderedRoomSource drawn)
        {
            // The window draws a frame a while before the worker gets it: the next is asked for as
            // soon as the worker is free, so that it is on its way while this one is processed.
            drawn.Want();
            if (!drawn.HasFrame) return;
        }
        _requestedAt = now;
        _worker.Request(source, pose);
    }

    private void Apply(RecognitionResult result)
    {
        foreach (var entry in _entries.Values.ToList())
        {
            if (!entry.Ready) continue;
            var sighting = result.Find(entry.Id);
            var target = entry.Target;
            if (sighting is null || !target.active || target.IsDestroyed)
            {
                if (target.IsFound) _runtime.Guard($"{target} losing its picture", target.Lost);
                continue;
            }
            var (position, rotation) = result.InWorld(sighting);
            var t = entry.Content.Transform;
            t.Position = position;
            t.Rotation = rotation;
            var width = target.size.X > 0 ? target.size.X : DefaultWidth;
            if (t.Parent is null) t.LocalScale = new System.Numerics.Vector3(width);
            if (!target.IsFound) _runtime.Guard($"{target} finding its picture", target.Found);
        }
    }

    private void Loaded(TargetLoad load)
    {
        var entry = _entries.Values.FirstOrDefault(e => e.Id == load.TargetId);
        if (entry is null) return;
        if (load.SameAs is { } first)
        {
            // As with a path registered twice, the first registration of a picture keeps it: two
            // targets of one picture would take turns being found on it.
            _entries.Remove(entry.Key);
            _runtime.Log.Info($"ArTracker: the image target \"{entry.Key}\" shows the same picture as \"{first}\", which is registered already; the new one on {entry.Content} is not added.");
            return;
        }
        if (load.Succeeded)
        {
            entry.Ready = true;
            _runtime.Log.Info($"ArTracker: the image target \"{entry.Key}\" is tracked ({load.Features} features).");
        }
        else Refuse(entry, load.Problem!);
    }

    private void Refuse(ImageTargetTracker.Entry entry, string problem) =>
        _runtime.Log.Warning($"ArTracker: the image target \"{entry.Key}\" will never be found: {problem}.");

    private bool TryResolve(ImageTargetBase target, out string file, out string problem)
    {
        file = "";
        problem = "";
        var path = target.path ?? "";
        if (path.Length == 0 || path.Contains('\0'))
        {
            problem = "it has no path";
            return false;
        }
        switch (target.storageType)
        {
            case ImageTargetStorage.Assets:
                var assets = Path.GetFullPath(_runtime.App.StreamingAssetsPath);
                var full = Path.GetFullPath(Path.Combine(assets, path));
                var root = Path.TrimEndingDirectorySeparator(assets) + Path.DirectorySeparatorChar;
                if (Path.IsPathRooted(path) || !full.StartsWith(root, StringComparison.Ordinal))
                {
                    problem = "a packaged picture's path must lie inside the packaged assets";
                    return false;
                }
                file = full;
                return true;
            case ImageTargetStorage.Absolute:
                if (!Path.IsPathFullyQualified(path))
                {
                    problem = "storage type 1 needs an absolute path";
                    return false;
                }
                file = Path.GetFullPath(path);
                return true;
            default:
                problem = $"storage type {target.storageType} is not known (0 is a packaged picture, 1 an absolute path)";
                return false;
        }
    }

    private RecognitionWorker StartWorker()
    {
        if (_worker is not null) return _worker;
        _worker = new RecognitionWorker(background: true, onFault: fault => _runtime.Log.Fault("ArTracker: picture recognition failed on a frame", fault));
        _runtime.Services.Get<PlatformPreparations>().Add(_worker);
        return _worker;
    }

    /// <summary>
    /// A room goes with its scene: the camera that films it stops, and its pictures are freed once
    /// the worker is between frames (at once when no worker runs). A newer scene's camera is kept.
    /// </summary>
    public void ReleaseRoom(SimulatedRoom room)
    {
        if ((_sceneSource is RoomPictureSource filming && ReferenceEquals(filming.Room, room))
            || (_sceneSource is RenderedRoomSource drawn && ReferenceEquals(drawn.Room, room))) SceneSource = null;
        foreach (var picture in room.TakeDownPictures())
        {
            if (_worker is null) picture.Dispose();
            else _worker.Retire(picture);
        }
    }

    /// <summary>Disposes a source the worker may still be reading, once the worker is between frames.</summary>
    private void Retire(IPictureSource source)
    {
        if (_worker is null) source.Dispose();
        else _worker.Retire(source);
    }

    private void Forget(Func<Entry, bool> gone)
    {
        List<string>? keys = null;
        foreach (var (key, entry) in _entries)
            if (gone(entry)) (keys ??= new()).Add(key);
        if (keys is null) return;
        foreach (var key in keys)
        {
            var entry = _entries[key];
            _entries.Remove(key);
            if (entry.Submitted) _worker?.Remove(entry.Id);
        }
    }

    public void Dispose()
    {
        if (_worker is not null)
        {
            _runtime.Services.Get<PlatformPreparations>().Remove(_worker);
            _worker.Dispose();
        }
        ExternalSource?.Dispose();
        _sceneSource?.Dispose();
    }

    private sealed class Entry
    {
        public Entry(int id, string key, ImageTargetBase target, SceneObject content)
        {
            Id = id;
            Key = key;
            Target = target;
            Content = content;
        }

        public int Id { get; }
        public string Key { get; }
        public ImageTargetBase Target { get; }
        public SceneObject Content { get; }
        public bool Submitted { get; set; }
        public bool Ready { get; set; }
    }
}
