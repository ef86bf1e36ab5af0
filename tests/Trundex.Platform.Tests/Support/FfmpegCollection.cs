namespace Trundex.Platform.Tests.Support;

/// <summary>Tests that start ffmpeg run one at a time, so that each can count the processes it leaves.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FfmpegCollection
{
    public const string Name = "ffmpeg";
}
