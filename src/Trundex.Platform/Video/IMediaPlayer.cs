using Trundex.Engine.Rendering;

namespace Trundex.Platform.Video;

/// <summary>The tracking SDK's media-player contract; players also raise "ready" and "end".</summary>
public interface IMediaPlayer
{
    /// <summary>The address or path of the video to play next.</summary>
    string? source { get; set; }

    /// <summary>Length of the current video in seconds; meaningful once the player is ready.</summary>
    float duration { get; }

    /// <summary>The playback position in seconds; setting it jumps there.</summary>
    float seek { get; set; }

    /// <summary>Starts or resumes playback.</summary>
    bool Play();

    /// <summary>Pauses; the position stays.</summary>
    bool Pause();

    bool isPlaying { get; }

    /// <summary>True once the video is loaded and its first picture can be drawn.</summary>
    bool isPrepared { get; }

    /// <summary>The picture of the video, updated in place while it plays.</summary>
    Texture2D? texture { get; }

    int videoWidth { get; }

    int videoHeight { get; }
}
