namespace Trundex.Platform.Tracking.Recognition;

/// <summary>How adding a target ended: its feature count, or why it can never be recognised.</summary>
public sealed record TargetLoad(int TargetId, string Key, int Features, string? Problem)
{
    public bool Succeeded => Problem is null;
}
