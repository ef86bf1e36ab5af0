using Trundex.Platform.Video;

namespace Trundex.App.ArFeatures;

/// <summary>The tracking SDK's native video player as the app's component; it adds nothing.</summary>
public class ArVideoPlayer : NativeVideoPlayer
{
}
