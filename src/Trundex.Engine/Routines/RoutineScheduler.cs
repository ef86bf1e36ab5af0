using Trundex.Engine.Core;
using Trundex.Engine.Timing;

namespace Trundex.Engine.Routines;

/// <summary>
/// Resumes routines whose waits are over: after the frame's updates for frame, seconds and
/// operation waits; at the end of the frame for end-of-frame waits.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private Routine[] _snapshot = new Routine[16];

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    private Clock Clock => _runtime.Clock;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator<Wait?> body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"The routine of {owner} could not start: the object is inactive.");
            routine.Finish();
            return routine;
        }
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines.ToArray()) // a body's finally block may start another routine
            if (r.Owner == owner) r.Finish();
    }

    internal void ResumeDue() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        var count = _routines.Count;
        if (count == 0) return;
        if (_snapshot.Length < count) _snapshot = new Routine[Math.Max(count, _snapshot.Length * 2)];
        _routines.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (r.IsFinished) continue;
            if (r.OwnerGone) { r.Finish(); continue; }
            if (IsDue(r, endOfFrame)) Step(r);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private bool IsDue(Routine r, bool endOfFrame) => r.Current switch
    {
        null => !endOfFrame && Clock.FrameCount >= r.ResumeFrame,
        Wait.EndOfFrameWait => endOfFrame && Clock.FrameCount >= r.ResumeFrame,
        Wait.SecondsWait => !endOfFrame && Clock.TimeExact >= r.ResumeTime,
        Wait.OperationWait w => !endOfFrame && w.Operation.IsDone,
        Wait.ConditionWait c => !endOfFrame && ConditionHolds(r, c),
        _ => !endOfFrame,
    };

    /// <summary>A condition that throws ends its routine with a log line, so the fault is reported once, not every frame.</summary>
    private bool ConditionHolds(Routine r, Wait.ConditionWait wait)
    {
        try { return wait.Condition(); }
        catch (Exception fault)
        {
            _runtime.Log.Fault($"The wait condition of the routine of {r.Owner} failed; the routine ends", fault);
            r.Finish();
            return false;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception fault)
        {
            _runtime.Log.Fault($"The routine of {r.Owner} failed", fault);
            r.Finish();
            return;
        }
        if (!more) { r.Finish(); return; }

        var wait = r.Body.Current;
        r.Current = wait;
        switch (wait)
        {
            case null:
                r.ResumeFrame = Clock.FrameCount + 1;
                break;
            case Wait.EndOfFrameWait:
                // Yielded before this frame's end (in an update or a routine): resume in this frame's end;
                // yielded during the end of the frame: resume at the next one.
                r.ResumeFrame = _runtime.InEndOfFrame ? Clock.FrameCount + 1 : Clock.FrameCount;
                break;
            case Wait.SecondsWait s:
                var duration = s.Duration;
                if (!(duration >= 0)) // NaN or negative
                {
                    _runtime.Log.Warning($"The routine of {r.Owner} waits {Logging.Log.Number(duration)} seconds; it resumes at the next frame instead.");
                    r.Current = null;
                    r.ResumeFrame = Clock.FrameCount + 1;
                    break;
                }
                r.ResumeTime = Clock.TimeExact + duration;
                break;
        }
    }
}
