using Trundex.Engine.Logging;

namespace Trundex.Bench;

/// <summary>Counts the log lines written while counting is on and keeps the first few, so a run can show that its frames were quiet.</summary>
internal sealed class LineCounter : ILogSink
{
    private readonly List<string> _first = new();

    public bool Counting { get; set; }

    public int Count { get; private set; }

    public IReadOnlyList<string> First => _first;

    public void Write(in LogLine line)
    {
        if (!Counting) return;
        Count++;
        if (_first.Count < 5) _first.Add(line.ToString());
    }
}
