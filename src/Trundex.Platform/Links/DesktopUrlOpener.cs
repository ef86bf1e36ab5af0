using System.ComponentModel;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;

namespace Trundex.Platform.Links;

/// <summary>
/// Opens links with the desktop's opener (xdg-open on Linux), handing the link over as a single
/// argument — never through a shell. Only links that <see cref="LinkPolicy"/> allows are opened; any
/// other, or an opener that cannot be started, costs one log line and nothing else. Whether the
/// link was opened is told by the opener's exit status, logged when it has ended.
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
        var scheme = SchemeOf(url);
        try
        {
            var ended = _launcher.Start(OpenerCommand, new[] { url });
            if (ended.IsCompleted) Report(scheme, ended);
            else ended.ContinueWith(t => Report(scheme, t), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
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

    /// <summary>Says whether the opener did its job, by its exit status: it reports a link it could not hand on by failing.</summary>
    private void Report(string scheme, Task<ProcessOutcome> ended)
    {
        if (!ended.IsCompletedSuccessfully)
        {
            _log.Warning($"The desktop's opener \"{OpenerCommand}\" could not be watched ({ended.Exception?.GetBaseException().Message}).");
            return;
        }
        var outcome = ended.Result;
        if (outcome.ExitStatus == 0)
        {
            _log.Info($"Opened a {scheme} link with {OpenerCommand}.");
            return;
        }
        var detail = FirstLine(outcome.ErrorOutput);
        _log.Warning($"The desktop's opener \"{OpenerCommand}\" could not open a {scheme} link (exit status {outcome.ExitStatus}){(detail.Length > 0 ? ": " + detail : ".")}");
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', 2)[0].Trim();
        return string.Concat(line.Select(c => char.IsControl(c) ? '?' : c));
    }

    private static string SchemeOf(string url) => url[..url.IndexOf(':')].ToLowerInvariant();
}
