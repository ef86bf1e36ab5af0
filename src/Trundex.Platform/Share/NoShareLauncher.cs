namespace Trundex.Platform.Share;

/// <summary>Starts nothing: for runs that must never reach the desktop's programs (benchmarks).</summary>
public sealed class NoShareLauncher : IShareLauncher
{
    public Task<int> Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null) => Task.FromResult(0);
}
