namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// How adding a target ended: its feature count, or why it can never be recognised, or the key of
/// the target already made of the same picture (<see cref="SameAs"/>; the new one is not made).
/// </summary>
public sealed record TargetLoad(int TargetId, string Key, int Features, string? Problem, string? SameAs = null)
{
    public bool Succeeded => Problem is null && SameAs is null;
}
