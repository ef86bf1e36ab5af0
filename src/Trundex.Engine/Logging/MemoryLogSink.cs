/*
 * Appends lines under a lock on the list, while the queries read a copy taken through Lines, so
 * writes can go on during a search.
 */
namespace Trundex.Engine.Logging;

/// <summary>Keeps every line in memory; tests and the headless host read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Write(in LogLine line) { lock (_lines) _lines.Add(line); }

    /// <summary>
    /// A null level takes lines of every level; the texts lack the "Warning: " or "Error: " prefix.
    /// </summary>
    public IEnumerable<string> Texts(LogLevel? level = null) => Lines.Where(l => level is null || l.Level == level).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public void Clear() { lock (_lines) _lines.Clear(); }
}
