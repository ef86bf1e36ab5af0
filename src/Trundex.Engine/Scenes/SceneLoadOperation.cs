using Trundex.Engine.Routines;

namespace Trundex.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Progress runs from 0 to 0.9 while the scene's content is
/// prepared on a worker, and becomes 1 with <see cref="IsDone"/> when the scene has been activated.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    private volatile float _progress;
    private volatile bool _prepared;
    private volatile bool _done;

    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public float Progress => _progress;

    public bool IsDone => _done;

    /// <summary>When false the scene waits, prepared, at progress 0.9 until it is set again.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal Exception? Fault { get; set; }

    internal bool FaultReported { get; set; }

    internal bool Prepared => _prepared;

    internal void ReportPreparation(float fraction)
    {
        if (!_done) _progress = 0.9f * Math.Clamp(fraction, 0f, 1f);
    }

    internal void MarkPrepared()
    {
        if (!_done) _progress = 0.9f;
        _prepared = true;
    }

    internal void MarkDone() { _progress = 1f; _done = true; }
}
