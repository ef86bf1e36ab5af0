namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Counts the OpenCV pictures (pixels and descriptors held outside the managed heap) that the
/// room's pictures, the recognition targets and the camera's background hold now. The collector
/// does not see their size, so they are freed when their owner is disposed; the count shows it.
/// </summary>
public static class NativePictures
{
    private static long _live;

    public static long Live => Interlocked.Read(ref _live);

    internal static void Opened(int count) => Interlocked.Add(ref _live, count);

    internal static void Closed(int count) => Interlocked.Add(ref _live, -count);
}
