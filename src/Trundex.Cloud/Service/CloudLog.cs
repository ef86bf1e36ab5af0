/*
 * Declares the service's log messages as partial methods whose bodies the logging source generator
 * writes from the attributes. The generator pairs a placeholder such as {Path} with the parameter
 * of the same name, ignoring case, so a template and its parameters have to be renamed together.
 */
namespace Trundex.Cloud.Service;

/// <summary>The service's log lines.</summary>
public static partial class CloudLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Access key: from the settings")]
    public static partial void KeyFromSettings(ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "Access key: read from {Path}")]
    public static partial void KeyRead(ILogger log, string path);

    [LoggerMessage(Level = LogLevel.Information, Message = "Access key: made a new one in {Path}")]
    public static partial void KeyMade(ILogger log, string path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Listening beyond this machine on {Url}")]
    public static partial void ListeningBeyond(ILogger log, string url);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused a request to {Path}: {Reason}")]
    public static partial void RequestRefused(ILogger log, PathString path, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused a picture sent to {Path}: {Reason}")]
    public static partial void PictureRefused(ILogger log, PathString path, string reason);

    /// <summary>
    /// The exception needs no placeholder: the generator hands it to the logger as the entry's
    /// exception, which keeps the details in the log while the client gets a general text.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Request to {Path} failed")]
    public static partial void RequestFailed(ILogger log, Exception error, PathString path);

    [LoggerMessage(Level = LogLevel.Information, Message = "Index built from the database: {Count} targets at change {Version}")]
    public static partial void IndexBuilt(ILogger log, int count, long version);

    /// <summary>
    /// Takes the version before the count, the reverse of IndexBuilt.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Index at change {Version}: {Count} targets")]
    public static partial void IndexAt(ILogger log, long version, int count);
}
