namespace Trundex.Engine.Logging;

/// <summary>One line of the log, as the sinks receive it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "Warning: " + Text,
        LogLevel.Error => "Error: " + Text,
        _ => Text,
    };
}
