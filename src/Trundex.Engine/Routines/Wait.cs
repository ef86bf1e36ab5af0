namespace Trundex.Engine.Routines;

/// <summary>
/// What a routine waits for. <c>yield return null</c> or <see cref="NextFrame"/> waits one frame;
/// the others are made by the factories below.
/// </summary>
public abstract class Wait
{
    public static Wait? NextFrame => null;

    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of game time from the moment the routine yields.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait Until(IAsyncOperation operation) => new OperationWait(operation);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait(float seconds) : Wait { public float Duration { get; } = seconds; }

    internal sealed class OperationWait(IAsyncOperation operation) : Wait { public IAsyncOperation Operation { get; } = operation; }

    internal sealed class ConditionWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}
