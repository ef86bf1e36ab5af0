/*
 * Notes each launch in Started instead of running a program; with Failure set, Start throws it and
 * notes nothing.
 */
using Trundex.Platform.Links;

namespace Trundex.Platform.Tests.Support;

public sealed class RecordingLauncher : IProcessLauncher
{
    public List<(string FileName, string[] Arguments)> Started { get; } = new();

    public Exception? Failure { get; init; }

    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        if (Failure is not null) throw Failure;
        Started.Add((fileName, arguments.ToArray()));
    }
}
