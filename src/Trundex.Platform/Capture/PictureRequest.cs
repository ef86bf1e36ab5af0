using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;

namespace Trundex.Platform.Capture;

/// <summary>A picture being read by the <see cref="PictureLoader"/>: done on the main thread with a texture or an error text.</summary>
public sealed class PictureRequest : IAsyncOperation
{
    internal PictureRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The picture, once done without an error.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>What went wrong, once done with an error; null otherwise.</summary>
    public string? Error { get; private set; }

    internal void Finish(Texture2D? texture, string? error)
    {
        if (IsDone) return;
        Texture = error is null ? texture : null;
        Error = error ?? (texture is null ? "no picture came back" : null);
        IsDone = true;
    }
}
