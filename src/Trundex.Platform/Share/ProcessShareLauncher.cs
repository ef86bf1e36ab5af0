/*
 * Runs a program and returns a task for its exit status; a failed start or refused input is thrown
 * by Start itself, not through the task.
 */
using System.Diagnostics;

namespace Trundex.Platform.Share;

/// <summary>Starts the program directly; input, when given, is written to it and its input closed. Its exit is awaited off the caller.</summary>
public sealed class ProcessShareLauncher : IShareLauncher
{
    public Task<int> Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null)
    {
        var start = new ProcessStartInfo(fileName) { UseShellExecute = false, RedirectStandardInput = input is not null };
        // Each entry arrives as one argument, so a path with spaces needs no quoting.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{fileName} did not start.");
        if (input is not null)
        {
            try
            {
                process.StandardInput.BaseStream.Write(input);
                // Signals end of input; a program reading to the end would otherwise keep waiting.
                process.StandardInput.Close();
            }
            catch (IOException e)
            {
                // ExitOf, which otherwise disposes the process, is not reached on this path.
                process.Dispose();
                throw new IOException($"{fileName} did not take its input ({e.Message}).", e);
            }
        }
        return ExitOf(process);
    }

    private static async Task<int> ExitOf(Process process)
    {
        // Held until the exit status is read, which fails after disposal.
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode;
        }
    }
}
