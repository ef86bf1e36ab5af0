namespace Trundex.Content;

/// <summary>
/// A piece of content made the first time it is asked for and kept. A thread that asks while
/// another is making it waits for that one instead of making it twice; a making that throws
/// keeps nothing, so the next ask tries again. A thread that only looks (<see cref="Look"/>)
/// gets a piece not made yet made for its look alone: nothing is kept, and it goes with the look.
/// </summary>
internal abstract class MadeOnce
{
    [ThreadStatic] private static ContentLook? _look;

    /// <summary>Whether pieces asked for on this thread now are made without being kept.</summary>
    public static bool Looking => _look is not null;

    /// <summary>The look open on this thread, if any.</summary>
    public static ContentLook? Current => _look;

    /// <summary>Until disposed, pieces not made yet that this thread asks for are made for the look alone.</summary>
    public static IDisposable Look(ContentLook look)
    {
        var outer = _look;
        _look = look;
        return new LookScope(outer);
    }

    private sealed class LookScope(ContentLook? outer) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _look = outer;
        }
    }

    public abstract bool IsMade { get; }

    /// <summary>Makes the piece unless it is made already.</summary>
    public abstract void Make();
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
            if (Looking) return Borrowed();
            lock (_gate) return _value ??= make();
        }
    }

    public override void Make() => _ = Value;

    /// <summary>
    /// A making under way on another thread is waited for and its piece shared; else the look's own
    /// copy, made here outside the gate the first time, so no other thread waits for it.
    /// </summary>
    private T Borrowed()
    {
        if (!Monitor.TryEnter(_gate))
            lock (_gate) return _value ?? make();
        Monitor.Exit(_gate);
        return _value ?? Current!.Hold(this, make);
    }
}
