using System.Diagnostics;

namespace Trundex.Platform.Links;

/// <summary>
/// Starts the program directly: each argument reaches it as one argument, whatever characters it
/// holds, because no shell reads the command line. The program runs on by itself; it is not waited for.
/// </summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }
}
