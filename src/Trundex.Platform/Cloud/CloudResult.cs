namespace Trundex.Platform.Cloud;

/// <summary>
/// What the recognition service answers for a recognised picture, fields in order: a model bundle
/// address (empty for a video result), the target's name, its metadata (a video result starts with
/// the video's address), the service's result code, and the target picture's width and height.
/// </summary>
public sealed record CloudResult(string Url, string Name, string Metadata, int CloudCode, int Width, int Height);
