/*
 * Log.Write calls its sinks one by one under its lock and swallows only their IOException.
 */
namespace Trundex.Engine.Logging;

public interface ILogSink
{
    void Write(in LogLine line);
}
