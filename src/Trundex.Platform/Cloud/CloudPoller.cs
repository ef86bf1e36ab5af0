using Trundex.Engine.Logging;

namespace Trundex.Platform.Cloud;

/// <summary>
/// Sends camera frames to the recognition service from the main loop: one query at a time, at
/// most one per <see cref="Interval"/> seconds, and only until a picture is recognised. After a
/// failure it waits before trying again, twice as long each time up to <see cref="MaxBackoff"/>;
/// each kind of failure is logged once until a query succeeds again. Times are the caller's
/// clock (the game clock), so a script plays the same everywhere.
/// </summary>
public sealed class CloudPoller(ICloudRecognition service, Log log) : IDisposable
{
    public const double Interval = 0.5;
    public const double FirstBackoff = 1;
    public const double MaxBackoff = 30;

    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<CloudFailure> _logged = [];
    private Task<CloudAnswer>? _pending;
    private double _next;
    private double _backoff = FirstBackoff;

    /// <summary>A picture was recognised; no frame is sent until <see cref="Resume"/>.</summary>
    public bool Recognised { get; private set; }

    public event Action<CloudResult>? Success;

    public event Action<CloudAnswer>? Error;

    /// <summary>
    /// Delivers a finished query's answer, then sends <paramref name="frame"/>'s picture if one is
    /// due. <paramref name="frame"/> is asked only then and may give null (no picture yet).
    /// </summary>
    public void Update(double now, Func<byte[]?> frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            Deliver(now, done.IsCompletedSuccessfully ? done.Result : CloudAnswer.Failed(CloudFailure.Garbage, 0, "the query failed"));
        }
        if (Recognised || _pending is not null || now < _next || _stop.IsCancellationRequested) return;
        var picture = frame();
        if (picture is null) return;
        _pending = service.QueryAsync(picture, _stop.Token);
    }

    /// <summary>Starts sending frames again: at once, or not before the time <paramref name="notBefore"/>.</summary>
    public void Resume(double notBefore = 0)
    {
        Recognised = false;
        _next = notBefore;
    }

    private void Deliver(double now, CloudAnswer answer)
    {
        if (answer.Result is { } result)
        {
            Recover();
            Recognised = true;
            Success?.Invoke(result);
        }
        else if (answer.Failure is { } failure)
        {
            if (_logged.Add(failure)) log.Warning($"Cloud recognition: {Describe(failure)} ({answer.Message}); trying again in {_backoff:0.#} s.");
            _next = now + _backoff;
            _backoff = Math.Min(_backoff * 2, MaxBackoff);
            Error?.Invoke(answer);
        }
        else
        {
            Recover();
            _next = now + Interval;
        }
    }

    private void Recover()
    {
        if (_logged.Count > 0) log.Info("Cloud recognition: the service answers again.");
        _logged.Clear();
        _backoff = FirstBackoff;
    }

    private static string Describe(CloudFailure failure) => failure switch
    {
        CloudFailure.Unreachable => "the service cannot be reached",
        CloudFailure.TimedOut => "the service did not answer in time",
        CloudFailure.Refused => "the service refused the query",
        _ => "the service's answer was not understood",
    };

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
