namespace Trundex.Platform.Cloud;

/// <summary>A reachable recognition service: its address, a client for queries and the access key for writes (null when the app has none).</summary>
public sealed record CloudLink(Uri Address, ICloudRecognition Recognition, string? AccessKey);
