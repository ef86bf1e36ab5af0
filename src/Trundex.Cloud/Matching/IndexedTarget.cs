namespace Trundex.Cloud.Matching;

/// <summary>A target as the index holds it: what a result reports, and its features.</summary>
public sealed record IndexedTarget(string Id, string Name, string Metadata, string Url, int Width, int Height, FeatureSet Features);
