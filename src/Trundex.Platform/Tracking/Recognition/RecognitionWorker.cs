using System.Collections.Concurrent;
using OpenCvSharp;
using Trundex.Engine.Platform;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Runs the recogniser on a thread of its own. The main thread asks for a frame (the source is
/// read on the worker, with the phone's pose of that moment) and takes the newest result without
/// waiting; a request not yet begun is replaced by a newer one. Targets are loaded, added and
/// removed on the worker too, between frames. As a platform preparation it reports whether a
/// request or a load is still open, so a host on game time can meet every result at the same
/// frame on any machine.
/// </summary>
public sealed class RecognitionWorker : IPlatformPreparation, IDisposable
{
    private readonly object _gate = new();
    private readonly ConcurrentQueue<Action> _changes = new();
    private readonly ConcurrentQueue<TargetLoad> _loads = new();
    private readonly List<RecognitionTarget> _targets = new();
    private readonly HashSet<object> _retired = new(ReferenceEqualityComparer.Instance);
    private readonly PictureRecognizer _recognizer = new();
    private readonly Thread? _thread;
    private readonly Action<Exception>? _onFault;
    private (IPictureSource Source, CameraPose Pose)? _request;
    private int _openChanges;
    private bool _busy;
    private bool _stopping;
    private RecognitionResult _latest = RecognitionResult.None;

    /// <param name="background">False runs every request and change at once on the caller's thread (tests).</param>
    /// <param name="onFault">Told, on the worker, of a fault while processing; the worker goes on with the next frame.</param>
    public RecognitionWorker(bool background = true, Action<Exception>? onFault = null)
    {
        _onFault = onFault;
        if (!background) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Picture recognition" };
        _thread.Start();
    }

    /// <summary>The result of the newest frame processed.</summary>
    public RecognitionResult Latest => Volatile.Read(ref _latest);

    /// <summary>True while a frame asked for or a change of targets has not been processed.</summary>
    public bool IsWaiting
    {
        get
        {
            lock (_gate) return _request is not null || _busy || _openChanges > 0;
        }
    }

    /// <summary>True from a request until its frame has been processed.</summary>
    public bool IsFrameOpen
    {
        get
        {
            lock (_gate) return _request is not null || _busy;
        }
    }

    /// <summary>Milliseconds the last frame took on the worker (reading the source, finding and following).</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Asks for a frame of <paramref name="source"/>; replaces a request the worker has not begun.</summary>
    public void Request(IPictureSource source, in CameraPose pose)
    {
        lock (_gate)
        {
            _request = (source, pose);
            if (_thread is not null) Monitor.Pulse(_gate);
        }
        if (_thread is null) Drain();
    }

    /// <summary>Loads a picture file into a target; the outcome comes out of <see cref="TakeLoads"/>.</summary>
    public void AddFile(int id, string key, string path, float physicalWidth) =>
        Change(() =>
        {
            using var grey = TargetPictures.Read(path, out var problem);
            AddPicture(id, key, grey, physicalWidth, problem);
        });

    /// <summary>Makes a target of a grey picture (copied now, so the caller may dispose it).</summary>
    public void AddPicture(int id, string key, Mat grey, float physicalWidth)
    {
        var copy = grey.Clone();
        Change(() =>
        {
            using (copy) AddPicture(id, key, copy, physicalWidth, "");
        });
    }

    public void Remove(int id) =>
        Change(() =>
        {
            var at = _targets.FindIndex(t => t.Id == id);
            if (at < 0) return;
            var target = _targets[at];
            _targets.RemoveAt(at);
            Reindex();
            target.Dispose();
        });

    /// <summary>Disposes something the worker may be using (a camera source) once it is between frames.</summary>
    public void Retire(IDisposable disposable) =>
        Change(() =>
        {
            _retired.Add(disposable);
            disposable.Dispose();
        });

    /// <summary>The outcomes of loads finished since the last call. Main thread.</summary>
    public IReadOnlyList<TargetLoad> TakeLoads()
    {
        if (_loads.IsEmpty) return Array.Empty<TargetLoad>();
        var list = new List<TargetLoad>();
        while (_loads.TryDequeue(out var load)) list.Add(load);
        return list;
    }

    private void AddPicture(int id, string key, Mat? grey, float physicalWidth, string readProblem)
    {
        if (grey is null)
        {
            _loads.Enqueue(new TargetLoad(id, key, 0, readProblem));
            return;
        }
        var content = TargetPictures.ContentOf(grey);
        var same = _targets.Find(t => t.Content == content);
        if (same is not null)
        {
            _loads.Enqueue(new TargetLoad(id, key, 0, null, same.Key));
            return;
        }
        var target = TargetPictures.Make(id, key, grey, physicalWidth, out var problem, content);
        if (target is null)
        {
            _loads.Enqueue(new TargetLoad(id, key, 0, problem));
            return;
        }
        _targets.Add(target);
        Reindex();
        _loads.Enqueue(new TargetLoad(id, key, target.FeatureCount, null));
    }

    private void Reindex()
    {
        var old = _recognizer.Index;
        _recognizer.Use(new TargetIndex(_targets.ToArray()));
        old?.Dispose();
    }

    private void Change(Action change)
    {
        lock (_gate)
        {
            _openChanges++;
            _changes.Enqueue(change);
            if (_thread is not null) Monitor.Pulse(_gate);
        }
        if (_thread is null) Drain();
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_stopping && _request is null && _changes.IsEmpty) Monitor.Wait(_gate);
                if (_stopping) return;
            }
            Drain();
        }
    }

    /// <summary>Applies the waiting changes, then processes the newest request.</summary>
    private void Drain()
    {
        while (_changes.TryDequeue(out var change))
        {
            Guard(change);
            lock (_gate) _openChanges--;
        }
        (IPictureSource Source, CameraPose Pose)? request;
        lock (_gate)
        {
            request = _request;
            _request = null;
            _busy = request is not null;
        }
        if (request is not { } r || _retired.Contains(r.Source))
        {
            lock (_gate) _busy = false;
            return;
        }
        Guard(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var frame = r.Source.Capture(r.Pose);
            if (frame is not null) Volatile.Write(ref _latest, _recognizer.Process(frame));
            LastFrameMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        });
        lock (_gate) _busy = false;
    }

    private void Guard(Action work)
    {
        try { work(); }
        catch (Exception fault) { _onFault?.Invoke(fault); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
        _recognizer.Index?.Dispose();
        _recognizer.Dispose();
        foreach (var t in _targets) t.Dispose();
        _targets.Clear();
    }
}
