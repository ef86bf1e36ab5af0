namespace Trundex.Engine.Routines;

/// <summary>
/// A platform operation that completes later with an error code (0 = no error) and, on success,
/// a result. Completion is set on the main thread (workers post it through the runtime's queue).
/// </summary>
public class AsyncOperation : IAsyncOperation
{
    public const int NoError = 0;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public int Error { get; private set; }

    public event Action<AsyncOperation>? Completed;

    public void Complete(int error = NoError)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

public sealed class AsyncOperation<T> : AsyncOperation
{
    public T? Result { get; private set; }

    public void Succeed(T result)
    {
        Result = result;
        Complete();
    }

    public void Fail(int error) => Complete(error == NoError ? -1 : error);
}
