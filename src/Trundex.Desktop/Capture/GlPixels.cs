using System.Runtime.InteropServices;

namespace Trundex.Desktop.Capture;

/// <summary>
/// The OpenGL calls the read-backs need, straight from the system's GL library (the drawing
/// library has no call that reads into memory of our own, nor fences). They act
/// on the window's current context, so only on the window's thread.
/// </summary>
internal static unsafe partial class GlPixels
{
    private const string Library = "libGL.so.1";
    private const int Bgra = 0x80E1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;
    private const int ReadFramebuffer = 0x8CA8;
    private const int SyncGpuCommandsComplete = 0x9117;
    private const int SyncFlushCommands = 0x0001;
    private const int AlreadySignaled = 0x911A;
    private const int ConditionSatisfied = 0x911C;
    private const int WaitFailed = 0x911D;

    /// <summary>
    /// Reads a block of the frame being drawn into <paramref name="into"/>: BGRA, bottom row first,
    /// rows packed. BGRA is the window's own order on Mesa, so the copy needs no conversion (at
    /// 1080 x 1920 about 1 ms against 4 ms for RGBA, measured after the frame was finished).
    /// </summary>
    public static void ReadBgra(int x, int y, int width, int height, byte* into)
    {
        PixelStore(PackAlignment, 4);
        ReadPixels(x, y, width, height, Bgra, UnsignedByte, into);
    }

    /// <summary>
    /// Reads an off-screen picture's lower left block into <paramref name="into"/>: RGBA, its own
    /// order (any other would be converted on the GPU, after what is queued for the window, and the
    /// read would wait for that), bottom row first, rows packed. The picture's framebuffer is bound
    /// for reading only: the one drawn into stays as it is.
    /// </summary>
    public static void ReadRgbaFrom(uint framebuffer, int width, int height, byte* into)
    {
        BindFramebuffer(ReadFramebuffer, framebuffer);
        try
        {
            PixelStore(PackAlignment, 4);
            ReadPixels(0, 0, width, height, Rgba, UnsignedByte, into);
        }
        finally { BindFramebuffer(ReadFramebuffer, 0); }
    }

    /// <summary>Waits until everything asked of the GPU is drawn (showing the frame waits for it anyway).</summary>
    public static void WaitForDrawing() => Finish();

    /// <summary>
    /// A fence after everything asked of the GPU so far, sent on to it at once so that it draws
    /// while this thread goes on; signalled once all of it is drawn.
    /// </summary>
    public static nint FenceAfterDrawing()
    {
        var fence = FenceSync(SyncGpuCommandsComplete, 0);
        if (fence == 0) throw new InvalidOperationException("The GL gave no fence.");
        Flush();
        return fence;
    }

    /// <summary>Whether the fence is signalled, waiting at most <paramref name="nanoseconds"/> for it; throws when the GL cannot tell.</summary>
    public static bool Signalled(nint fence, ulong nanoseconds)
    {
        var state = ClientWaitSync(fence, SyncFlushCommands, nanoseconds);
        if (state == WaitFailed) throw new InvalidOperationException("The GL could not wait for a read-back's fence.");
        return state is AlreadySignaled or ConditionSatisfied;
    }

    public static void DeleteFence(nint fence) => DeleteSync(fence);

    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* data);

    [LibraryImport(Library, EntryPoint = "glFinish")]
    private static partial void Finish();

    [LibraryImport(Library, EntryPoint = "glFlush")]
    private static partial void Flush();

    [LibraryImport(Library, EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);

    [LibraryImport(Library, EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(int target, uint framebuffer);

    [LibraryImport(Library, EntryPoint = "glFenceSync")]
    private static partial nint FenceSync(int condition, int flags);

    [LibraryImport(Library, EntryPoint = "glClientWaitSync")]
    private static partial int ClientWaitSync(nint sync, int flags, ulong timeout);

    [LibraryImport(Library, EntryPoint = "glDeleteSync")]
    private static partial void DeleteSync(nint sync);
}
