using Trundex.Engine.Logging;

namespace Trundex.Desktop.Rendering;

/// <summary>Logs a fault of the drawing code once per kind, so that a fault repeated every frame does not flood the log.</summary>
internal sealed class FaultOnce
{
    private readonly Log _log;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public FaultOnce(Log log) => _log = log;

    public void Report(string context, Exception fault)
    {
        if (_seen.Count > 256) return;
        if (_seen.Add($"{context}|{fault.GetType().FullName}|{fault.Message}"))
            _log.Fault($"{context} (logged once; the frame goes on)", fault);
    }
}
