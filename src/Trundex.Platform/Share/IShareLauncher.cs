namespace Trundex.Platform.Share;

/// <summary>
/// Starts a desktop program with an argument list, never through a shell, optionally writing bytes
/// to its standard input. Throws when the program cannot be started.
/// </summary>
public interface IShareLauncher
{
    void Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null);
}
