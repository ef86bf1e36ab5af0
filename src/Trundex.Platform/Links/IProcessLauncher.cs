namespace Trundex.Platform.Links;

/// <summary>Starts a program with an argument list, never through a shell. Throws when the program cannot be started.</summary>
public interface IProcessLauncher
{
    void Start(string fileName, IReadOnlyList<string> arguments);
}
