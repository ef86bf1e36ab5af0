namespace Trundex.Platform.Share;

/// <summary>
/// Starts a desktop program with an argument list, never through a shell, optionally writing bytes
/// to its standard input. Throws when the program cannot be started; otherwise hands back its exit
/// status once it has ended (completed on a worker thread, never blocking the caller).
/// </summary>
public interface IShareLauncher
{
    Task<int> Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null);
}
