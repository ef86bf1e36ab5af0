namespace Trundex.Platform.Video.Libav;

/// <summary>How asking <see cref="LibavInput"/> for the next picture ended.</summary>
internal enum LibavRead
{
    Picture,
    End,
    /// <summary>No picture came before the deadline.</summary>
    Stalled,
    /// <summary>The decoder is being closed.</summary>
    Stopped,
}
