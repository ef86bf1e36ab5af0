namespace Trundex.Desktop.Window;

/// <summary>
/// How the window paces its frames, from the app's frame-rate settings: with vertical sync the
/// screen's refresh (divided by the sync count) caps the rate, also where the driver ignores the
/// sync (virtual screens); without it the target frame rate does.
/// </summary>
public readonly record struct FramePacing(bool VSync, int FramesPerSecond)
{
    /// <summary>The rate used when the app leaves the choice to the host.</summary>
    public const int DefaultFramesPerSecond = 60;

    public static FramePacing From(int targetFrameRate, int vSyncCount, int monitorRefreshRate)
    {
        if (vSyncCount > 0)
        {
            var refresh = monitorRefreshRate > 0 ? monitorRefreshRate : DefaultFramesPerSecond;
            return new FramePacing(true, Math.Max(1, refresh / vSyncCount));
        }
        return new FramePacing(false, targetFrameRate > 0 ? targetFrameRate : DefaultFramesPerSecond);
    }
}
