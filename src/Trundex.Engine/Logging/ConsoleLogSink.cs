/*
 * Prints Info lines to standard output, and warnings and errors to standard error.
 */
namespace Trundex.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.ToString());
        else Console.Error.WriteLine(line.ToString());
    }
}
