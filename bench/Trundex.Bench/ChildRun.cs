using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Trundex.Bench;

/// <summary>Runs this executable again in a child mode and reads back its one result line of key=value numbers.</summary>
internal static class ChildRun
{
    public sealed record Result(Dictionary<string, double> Values, IReadOnlyList<string> OtherLines);

    /// <param name="mode">The child mode to run.</param>
    /// <param name="resultPrefix">The start of the child's result line.</param>
    /// <param name="arguments">Called just before the start, so that a launch time it adds is as late as can be.</param>
    /// <param name="timeout">How long the child may take (five minutes when not given).</param>
    /// <param name="environment">Variables set for the child.</param>
    public static Result Run(string mode, string resultPrefix, Func<IEnumerable<string>> arguments, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The path of this executable is unknown.");
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        start.ArgumentList.Add(mode);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        foreach (var argument in arguments()) start.ArgumentList.Add(argument);

        using var child = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {self}.");
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(timeout ?? TimeSpan.FromMinutes(5)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"The {mode} run did not end.");
        }
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = lines.FirstOrDefault(l => l.StartsWith(resultPrefix, StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
            throw new InvalidOperationException($"The {mode} run failed (exit code {child.ExitCode}):\n{stdout}\n{stderr.Result}");
        var values = line[resultPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        return new Result(values, lines.Where(l => l != line).ToList());
    }
}
