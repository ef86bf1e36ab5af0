namespace Trundex.Engine.Platform;

/// <summary>A request to write the finished frame to a PNG file; <see cref="Completed"/> gets null or the error text.</summary>
public sealed record ScreenCaptureRequest(string Path, Action<string?>? Completed);
