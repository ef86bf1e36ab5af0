using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Video;
using Trundex.Platform.Video;

namespace Trundex.App.ArFeatures;

/// <summary>Runs once per run, before the first scene: the players decode through ffmpeg, relative paths from the packaged assets.</summary>
public static class VideoDecoding
{
    [BeforeFirstScene]
    private static void Install(Runtime runtime)
    {
        if (runtime.Services.Get<IVideoDecoders>() is null)
            runtime.Services.Set<IVideoDecoders>(new FfmpegVideoDecoders(runtime.App.StreamingAssetsPath));
    }
}
