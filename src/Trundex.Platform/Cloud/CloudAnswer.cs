namespace Trundex.Platform.Cloud;

/// <summary>One query's outcome: a result, nothing recognised, or a failure with its code and text.</summary>
public sealed record CloudAnswer(CloudResult? Result, CloudFailure? Failure, int Code, string Message)
{
    public const int NotRecognised = 404;

    public static CloudAnswer Recognised(CloudResult result) => new(result, null, result.CloudCode, "");

    public static CloudAnswer Nothing { get; } = new(null, null, NotRecognised, "");

    public static CloudAnswer Failed(CloudFailure failure, int code, string message) => new(null, failure, code, message);
}
