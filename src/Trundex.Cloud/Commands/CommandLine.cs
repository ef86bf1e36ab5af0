/*
 * Parses a sub-command's arguments once, checking each option against the names that command
 * knows, and then answers lookups by name without the dashes. The constructor is private, so
 * callers get an instance through Parse.
 */
namespace Trundex.Cloud.Commands;

/// <summary>"--name value" pairs after a sub-command; an unknown or incomplete option is an error.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private CommandLine() { }

    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> known)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || !known.Contains(a[2..]))
                throw new ArgumentException($"unknown option \"{a}\"");
            if (i + 1 >= args.Count) throw new ArgumentException($"\"{a}\" needs a value");
            // Taking the value also steps past it, so a value may itself begin with "--"; a
            // repeated option keeps its last value.
            line._values[a[2..]] = args[++i];
        }
        return line;
    }

    public string? this[string name] => _values.GetValueOrDefault(name);

    public string Required(string name) => this[name] ?? throw new ArgumentException($"\"--{name}\" is needed");

    /// <summary>
    /// The fallback is returned unchecked, while a given "0", "-3" or "abc" throws.
    /// </summary>
    public int Int(string name, int fallback) =>
        this[name] is { } v ? int.TryParse(v, out var n) && n > 0 ? n : throw new ArgumentException($"\"--{name}\" must be a positive whole number") : fallback;
}
