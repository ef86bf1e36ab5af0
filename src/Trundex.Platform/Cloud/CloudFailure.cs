namespace Trundex.Platform.Cloud;

/// <summary>Why a query got no answer that can be used.</summary>
public enum CloudFailure
{
    /// <summary>No connection to the service.</summary>
    Unreachable,

    /// <summary>The service took longer than the time-out.</summary>
    TimedOut,

    /// <summary>The service answered with an error code.</summary>
    Refused,

    /// <summary>The answer was not the service's result record.</summary>
    Garbage,
}
