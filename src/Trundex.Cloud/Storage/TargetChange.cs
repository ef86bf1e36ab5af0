namespace Trundex.Cloud.Storage;

/// <summary>One entry of the change log: a target added or removed, numbered in commit order.</summary>
public sealed record TargetChange(long Version, bool Added, string TargetId);
