using System.ComponentModel;
using System.Text;
using Trundex.Platform.Share;

namespace Trundex.Testing.Fakes;

/// <summary>Notes every share program it is asked to start, with what it would be given on its input, and starts none.</summary>
public sealed class RecordingShareLauncher : IShareLauncher
{
    public List<(string Program, string[] Arguments, string? Input)> Started { get; } = new();

    /// <summary>Programs that are "not installed".</summary>
    public HashSet<string> Missing { get; } = new();

    /// <summary>The exit status each program ends with (0 when not given).</summary>
    public Dictionary<string, int> ExitCodes { get; } = new();

    public Task<int> Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null)
    {
        if (Missing.Contains(fileName)) throw new Win32Exception(2, "No such file or directory");
        Started.Add((fileName, arguments.ToArray(), input is null ? null : Encoding.UTF8.GetString(input)));
        return Task.FromResult(ExitCodes.GetValueOrDefault(fileName));
    }
}
