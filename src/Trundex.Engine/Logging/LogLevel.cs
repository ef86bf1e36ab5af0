/*
 * The level picks the prefix in LogLine.ToString and the stream in ConsoleLogSink.
 */
namespace Trundex.Engine.Logging;

public enum LogLevel { Info, Warning, Error }
