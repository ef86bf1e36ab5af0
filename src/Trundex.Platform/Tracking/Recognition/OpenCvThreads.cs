using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Keeps OpenCV's work on the thread that asks for it. Its own pool starts a thread a core at the
/// first call that could split its work (one resize of a target picture is enough) and keeps them
/// for the whole run, each with an arena of the C heap: fourteen threads and some 28 MiB resident
/// on a machine of fifteen cores, for steps that work on a few hundred points or one small picture
/// and gain nothing from them while the renderer wants the cores.
/// </summary>
internal static class OpenCvThreads
{
    private static readonly object Gate = new();
    private static bool _limited;

    /// <summary>Call before the first OpenCV call of a path; cheap after the first time.</summary>
    public static void KeepOnCaller()
    {
        if (Volatile.Read(ref _limited)) return;
        lock (Gate)
        {
            if (_limited) return;
            Cv2.SetNumThreads(1);
            Volatile.Write(ref _limited, true);
        }
    }
}
