using System.Globalization;

namespace Trundex.Engine.Logging;

/// <summary>
/// The engine log: information, warning and error lines handed to every sink (console, the
/// "Player.log" file, a memory sink in tests). Numbers are formatted in the invariant culture.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private Func<int> _frame = () => 0;

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }

    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    internal void UseFrameCounter(Func<int> frame) => _frame = frame;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs a caught fault with its type, message and stack.</summary>
    public void Fault(string context, Exception fault) =>
        Write(LogLevel.Error, context + ": " + fault.GetType().FullName + ": " + fault.Message + Environment.NewLine + fault.StackTrace);

    /// <summary>A float in its shortest round-trip form ("2.5", "3", "0.016666668").</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _frame());
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(line); }
                catch (IOException) { /* a full disk must not stop the app; the console still has it */ }
            }
        }
    }
}
