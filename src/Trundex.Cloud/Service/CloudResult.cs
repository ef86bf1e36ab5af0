namespace Trundex.Cloud.Service;

/// <summary>
/// The answer to a query, fields in the client's order: a model bundle address (empty for a
/// video target), the target's name, its metadata (a video address first), the result code and
/// the target picture's width and height.
/// </summary>
public sealed record CloudResult(string Url, string Name, string Metadata, int CloudCode, int Width, int Height)
{
    public static CloudResult Nothing { get; } = new("", "", "", CloudCodes.NotRecognised, 0, 0);
}
