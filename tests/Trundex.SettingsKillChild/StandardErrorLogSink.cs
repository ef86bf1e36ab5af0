using Trundex.Engine.Logging;

namespace Trundex.SettingsKillChild;

/// <summary>Log lines go to standard error: standard output carries only the saved version numbers.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(in LogLine line) => Console.Error.WriteLine(line.ToString());
}
