namespace Trundex.Desktop.Capture;

/// <summary>
/// A read-back of an off-screen picture that never waits for its drawing: <see cref="Drawn"/>
/// puts a fence after the picture's draws, and its pixels are read a frame later, once the fence
/// says the GPU has drawn them (<see cref="Ready"/>, <see cref="Read"/>); the read is then only
/// the copy. (Mesa's software renderer finishes the drawing inside glReadPixels even into a pixel
/// buffer, so reading at once, into memory or into such a buffer, stalls this thread for it.)
/// One picture at a time; window thread only.
/// </summary>
internal sealed unsafe class FencedReadBack(int width, int height) : IDisposable
{
    private nint _fence;

    public int Bytes => width * height * 4;

    /// <summary>The picture's draws have all been asked for. Drops a picture still pending.</summary>
    public void Drawn()
    {
        Drop();
        _fence = GlPixels.FenceAfterDrawing();
    }

    /// <summary>Whether the pending picture is drawn, waiting for it only when <paramref name="wait"/>; false when none is pending.</summary>
    public bool Ready(bool wait) => _fence != 0 && GlPixels.Signalled(_fence, wait ? ulong.MaxValue : 0);

    /// <summary>Copies the pending picture's pixels out of its framebuffer (RGBA, bottom row first), once it is <see cref="Ready"/>.</summary>
    public void Read(uint framebuffer, Span<byte> into)
    {
        if (_fence == 0) throw new InvalidOperationException("No picture is waiting to be read.");
        if (into.Length < Bytes) throw new ArgumentException($"{Bytes} bytes are needed, not {into.Length}.", nameof(into));
        Drop();
        fixed (byte* pixels = into) GlPixels.ReadRgbaFrom(framebuffer, width, height, pixels);
    }

    /// <summary>Forgets the pending picture; its pixels are never read.</summary>
    public void Drop()
    {
        if (_fence == 0) return;
        GlPixels.DeleteFence(_fence);
        _fence = 0;
    }

    public void Dispose() => Drop();
}
