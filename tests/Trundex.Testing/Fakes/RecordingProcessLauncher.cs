using Trundex.Platform.Links;

namespace Trundex.Testing.Fakes;

/// <summary>Notes every program it is asked to start and starts none.</summary>
public sealed class RecordingProcessLauncher : IProcessLauncher
{
    public List<(string FileName, string[] Arguments)> Started { get; } = new();

    public Exception? Failure { get; init; }

    /// <summary>How the started program ends; by default at once, with success.</summary>
    public Task<ProcessOutcome> Outcome { get; init; } = Task.FromResult(ProcessOutcome.Success);

    public Task<ProcessOutcome> Start(string fileName, IReadOnlyList<string> arguments)
    {
        if (Failure is not null) throw Failure;
        Started.Add((fileName, arguments.ToArray()));
        return Outcome;
    }
}
