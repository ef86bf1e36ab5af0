namespace Trundex.Platform.Links;

/// <summary>Starts a program with an argument list, never through a shell. Throws when the program cannot be started.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program; the task completes, without blocking the caller, when it has ended.</summary>
    Task<ProcessOutcome> Start(string fileName, IReadOnlyList<string> arguments);
}
