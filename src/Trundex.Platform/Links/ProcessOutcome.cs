namespace Trundex.Platform.Links;

/// <summary>How a started program ended: its exit status and the start of what it wrote as errors.</summary>
public sealed record ProcessOutcome(int ExitStatus, string ErrorOutput)
{
    public static readonly ProcessOutcome Success = new(0, "");
}
