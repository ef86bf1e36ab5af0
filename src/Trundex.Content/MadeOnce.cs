namespace Trundex.Content;

/// <summary>
/// A piece of content made the first time it is asked for and kept. A thread that asks while
/// another is making it waits for that one instead of making it twice; a making that throws
/// keeps nothing, so the next ask tries again. A thread that only looks (<see cref="Looking"/>)
/// gets a piece not made yet made for it alone: nothing is kept, and what it looked at can go.
/// </summary>
internal abstract class MadeOnce
{
    [ThreadStatic] private static int _looking;

    /// <summary>Whether pieces asked for on this thread now are made without being kept.</summary>
    public static bool Looking => _looking > 0;

    /// <summary>Until disposed, pieces not made yet that this thread asks for are made for it alone.</summary>
    public static IDisposable Look()
    {
        _looking++;
        return new LookScope();
    }

    private sealed class LookScope : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _looking--;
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

    /// <summary>A making under way on another thread is waited for and its piece shared; else one is made here, outside the gate, so no other thread waits for it.</summary>
    private T Borrowed()
    {
        if (!Monitor.TryEnter(_gate))
            lock (_gate) return _value ?? make();
        Monitor.Exit(_gate);
        return _value ?? make();
    }
}
