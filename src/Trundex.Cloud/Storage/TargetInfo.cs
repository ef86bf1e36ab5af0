namespace Trundex.Cloud.Storage;

/// <summary>A stored target as listed and fetched (without its picture).</summary>
public sealed record TargetInfo(string Id, string Name, string Metadata, string Url, int Width, int Height, int Features, DateTime CreatedUtc);
