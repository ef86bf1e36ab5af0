namespace Trundex.Content;

/// <summary>
/// A piece of content made the first time it is asked for and kept. A thread that asks while
/// another is making it waits for that one instead of making it twice; a making that throws
/// keeps nothing, so the next ask tries again. A piece let go (<see cref="Release"/>) is made again
/// the same way at the next ask; whoever holds the old one keeps it.
/// </summary>
internal abstract class MadeOnce
{
    public abstract bool IsMade { get; }

    /// <summary>Makes the piece unless it is made already.</summary>
    public abstract void Make();

    /// <summary>Lets go of the piece; a making under way on another thread finishes first.</summary>
    public abstract void Release();
}

internal sealed class MadeOnce<T>(Func<T> make) : MadeOnce where T : class
{
    private readonly object _gate = new();
    private volatile T? _value;

    public override bool IsMade => _value is not null;

    public T Value
    {
        get
        {
            if (_value is { } made) return made;
            lock (_gate) return _value ??= make();
        }
    }

    public override void Make() => _ = Value;

    public override void Release()
    {
        lock (_gate) _value = null;
    }
}
