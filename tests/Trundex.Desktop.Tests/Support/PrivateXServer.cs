using System.Diagnostics;
using System.Globalization;

namespace Trundex.Desktop.Tests.Support;

/// <summary>A virtual X server of the test's own, on a free display number, that the test can kill.</summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    private PrivateXServer(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The value for DISPLAY.</summary>
    public string Display => ":" + Number.ToString(CultureInfo.InvariantCulture);

    public static PrivateXServer Start()
    {
        // The server picks a free number itself and writes it to the given descriptor once it listens.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1024x768x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number within 30 s.");
        }
        return new PrivateXServer(server, number);
    }

    /// <summary>Ends the server at once (SIGKILL), as a crash would.</summary>
    public void Kill()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _server.Dispose();
        // A killed server leaves its lock and socket behind.
        foreach (var file in new[] { $"/tmp/.X{Number}-lock", $"/tmp/.X11-unix/X{Number}" })
        {
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
