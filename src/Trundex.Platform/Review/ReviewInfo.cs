namespace Trundex.Platform.Review;

/// <summary>What a successful review request gives: the right to launch the review flow once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }

    internal bool IsUsed { get; set; }
}
