using Trundex.Engine.Core;

namespace Trundex.Engine.Routines;

/// <summary>A running timed routine. It ends when its body ends, when stopped, or with its owner's object.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        Body = body;
        Epoch = owner.RoutineEpoch;
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    internal IEnumerator<Wait?> Body { get; }
    internal int Epoch { get; }
    internal Wait? Current { get; set; }
    internal int ResumeFrame { get; set; }
    internal double ResumeTime { get; set; }

    public void Stop() => Finish();

    /// <summary>Ends the routine; a fault in the body's finally blocks is logged and goes no further.</summary>
    internal void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        try { Body.Dispose(); }
        catch (Exception fault) { Owner.Object?.Runtime.Log.Fault($"The routine of {Owner} failed while it was being stopped", fault); }
    }

    internal bool OwnerGone => Owner.IsDestroyed || Owner.RoutineEpoch != Epoch || !Owner.Object.ActiveInHierarchy;
}
