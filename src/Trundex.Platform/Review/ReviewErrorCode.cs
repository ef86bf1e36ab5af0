namespace Trundex.Platform.Review;

/// <summary>Error codes of the review service's operations; only <see cref="NoError"/> is a success.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>The store cannot show a review now (on the desktop: the failure set in the options).</summary>
    ServiceUnavailable = 1,

    /// <summary>The launch was given no review information, one used already, or came while a card was open.</summary>
    InvalidRequest = 2,
}
