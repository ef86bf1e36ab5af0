using Trundex.Platform.Tests.Support;

namespace Trundex.Platform.Tests.Video;

/// <summary>The player's promises with the videos decoded in this process by ffmpeg's libraries.</summary>
[Collection(FfmpegCollection.Name)]
public sealed class InProcessVideoPlayerTests : NativeVideoPlayerTests
{
    protected override bool InProcess => true;
}
