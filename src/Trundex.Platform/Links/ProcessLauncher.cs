using System.Diagnostics;
using System.Text;

namespace Trundex.Platform.Links;

/// <summary>
/// Starts the program directly: each argument reaches it as one argument, whatever characters it
/// holds, because no shell reads the command line. Its output is taken in and kept off the app's
/// console (the start of its error output comes back with its exit status). The program's end is
/// noticed by the process itself, not by the end of its output, which a program it starts in turn
/// (a browser) may hold open for long.
/// </summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    /// <summary>The most of a program's error output that is kept.</summary>
    public const int MaximumErrorOutput = 2000;

    /// <summary>How long, after the program's end, its last error lines are waited for.</summary>
    private static readonly TimeSpan ErrorOutputGrace = TimeSpan.FromSeconds(1);

    public Task<ProcessOutcome> Start(string fileName, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var errors = new StringBuilder();
        var errorOutputClosed = new ManualResetEventSlim();
        var ended = new TaskCompletionSource<ProcessOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) { errorOutputClosed.Set(); return; }
            lock (errors)
                if (errors.Length < MaximumErrorOutput) errors.Append(errors.Length > 0 ? "\n" : "").Append(e.Data);
        };
        process.Exited += (_, _) =>
        {
            // The error lines written just before the end may still be on their way: wait for the end
            // of the error output, but not for long, since a program it started may hold it open.
            errorOutputClosed.Wait(ErrorOutputGrace);
            string text;
            lock (errors) text = errors.Length > MaximumErrorOutput ? errors.ToString(0, MaximumErrorOutput) : errors.ToString();
            ended.TrySetResult(new ProcessOutcome(process.ExitCode, text));
            process.Dispose();
        };
        try
        {
            process.Start();
        }
        catch
        {
            process.Dispose();
            throw;
        }
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return ended.Task;
    }
}
