using System.Diagnostics;
using System.Globalization;

namespace Trundex.Desktop.Tests.Support;

/// <summary>
/// A virtual X server of the test's own, that the test can kill. Its display number is claimed
/// through a lock file of these tests for as long as the server and its leftovers live: a server
/// killed outright leaves its lock and socket behind, and another server started meanwhile on the
/// same number (by a test run in another checkout on the same machine) would take over the stale
/// lock, lose it to the clean-up, and end up sharing the number with a third.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    /// <summary>Well above where xvfb-run's automatic numbers (from 99) and servers that pick their own (from 0) are.</summary>
    private const int FirstNumber = 400;

    private const int Numbers = 200;

    private readonly Process _server;
    private readonly FileStream _claim;

    private PrivateXServer(Process server, int number, FileStream claim)
    {
        _server = server;
        _claim = claim;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The value for DISPLAY.</summary>
    public string Display => ":" + Number.ToString(CultureInfo.InvariantCulture);

    public static PrivateXServer Start()
    {
        for (var number = FirstNumber; number < FirstNumber + Numbers; number++)
        {
            if (Claim(number) is not { } claim) continue;
            if (TryStart(number) is { } server) return new PrivateXServer(server, number, claim);
            claim.Dispose();
        }
        throw new InvalidOperationException($"No display from {FirstNumber} to {FirstNumber + Numbers - 1} was free for a private X server.");
    }

    /// <summary>The number's lock file, held exclusively (an advisory lock the system drops when this process ends); null when another holds it.</summary>
    private static FileStream? Claim(int number)
    {
        try
        {
            return new FileStream(Path.Combine(Path.GetTempPath(), $"trundex-x-display-{number}.claim"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Starts the server on the number; null when it ends instead (a server of someone else has it).</summary>
    private static Process? TryStart(int number)
    {
        // The server writes its number to the given descriptor once it listens; it ends at once when the number is taken.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-displayfd", "1", "-screen", "0", "1024x768x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // A loaded machine may take its time to start a server; only its answer or its end counts.
        if (line.Wait(TimeSpan.FromSeconds(120)) && line.Result == number.ToString(CultureInfo.InvariantCulture)) return server;
        if (!line.IsCompleted)
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
            throw new InvalidOperationException($"Xvfb :{number} neither listened nor ended within 120 s.");
        }
        server.WaitForExit();
        server.Dispose();
        return null;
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
        // A killed server leaves its lock and socket behind; the claim keeps every other test off the number until they are gone.
        foreach (var file in new[] { $"/tmp/.X{Number}-lock", $"/tmp/.X11-unix/X{Number}" })
        {
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        _claim.Dispose();
    }
}
