using System.ComponentModel;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;

namespace Trundex.Platform.Links;

/// <summary>
/// Opens links with the desktop's opener (xdg-open on Linux), handing the link over as a single
/// argument — never through a shell. Only links that <see cref="LinkPolicy"/> allows are opened; any
/// other, or an opener that cannot be started, costs one log line and nothing else.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly IProcessLauncher _launcher;

    public DesktopUrlOpener(IEnumerable<string> deepLinkSchemes, Log log, IProcessLauncher? launcher = null, string? openerCommand = null)
    {
        Policy = new LinkPolicy(deepLinkSchemes);
        _log = log;
        _launcher = launcher ?? new ProcessLauncher();
        OpenerCommand = openerCommand ?? DefaultOpenerCommand;
    }

    public LinkPolicy Policy { get; }

    /// <summary>The program that opens a link in the app registered for it.</summary>
    public string OpenerCommand { get; }

    public static string DefaultOpenerCommand =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    public void Open(string url)
    {
        if (!Policy.Allows(url, out var reason))
        {
            _log.Warning($"Not opening a link: {reason}.");
            return;
        }
        try
        {
            _launcher.Start(OpenerCommand, new[] { url });
            _log.Info($"Opened a {SchemeOf(url)} link with {OpenerCommand}.");
        }
        catch (Win32Exception e) when (e.NativeErrorCode == 2)
        {
            _log.Warning($"Cannot open links: the desktop's opener \"{OpenerCommand}\" was not found.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot open links: the desktop's opener \"{OpenerCommand}\" could not be started ({e.Message}).");
        }
    }

    private static string SchemeOf(string url) => url[..url.IndexOf(':')].ToLowerInvariant();
}
