namespace Trundex.Platform.Recording;

/// <summary>The pictures an encoder gets: BGRA, top row first, of this even size, at this rate.</summary>
public sealed record EncoderSettings(int Width, int Height, int FramesPerSecond, string Preset = "ultrafast");
