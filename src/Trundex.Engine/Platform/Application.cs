namespace Trundex.Engine.Platform;

/// <summary>
/// The app as a whole: where it runs, its data folders, its frame pacing, opening links and quitting.
/// </summary>
public sealed class Application
{
    private readonly Logging.Log _log;

    internal Application(Logging.Log log, ApplicationOptions options)
    {
        _log = log;
        Platform = options.Platform;
        PersistentDataPath = options.PersistentDataPath;
        StreamingAssetsPath = options.StreamingAssetsPath;
        UrlOpener = options.UrlOpener;
    }

    public RuntimePlatform Platform { get; }

    /// <summary>True when the app runs as the development editor rather than as an installed app.</summary>
    public bool IsEditor => Platform == RuntimePlatform.Editor;

    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>The folder for files kept between runs (settings, the screenshot, recordings).</summary>
    public string PersistentDataPath { get; }

    /// <summary>The folder of files shipped with the app (pictures to recognise, videos).</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 paces frames by <see cref="TargetFrameRate"/> alone; 1 waits for every screen refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    public IUrlOpener? UrlOpener { get; set; }

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _log.Info("Quit requested.");
    }

    public void OpenUrl(string url)
    {
        if (UrlOpener is null) { _log.Warning($"No link opener on this platform; not opening {url}"); return; }
        UrlOpener.Open(url);
    }
}
