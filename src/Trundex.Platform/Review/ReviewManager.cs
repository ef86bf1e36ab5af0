using Trundex.Engine.Core;
using Trundex.Engine.Routines;

namespace Trundex.Platform.Review;

/// <summary>
/// A client of the in-app review service. Request a review flow, then launch it with the
/// <see cref="ReviewInfo"/> the request gave; each operation completes later on the main thread
/// with <see cref="AsyncOperation.Error"/> 0 for success or a <see cref="ReviewErrorCode"/>.
/// On the desktop the launch shows the review card and completes when the user closes it.
/// </summary>
public sealed class ReviewManager
{
    private readonly Runtime _runtime;

    /// <summary>Uses the given options, else those in the runtime's services, else the defaults (nothing fails).</summary>
    public ReviewManager(Runtime runtime, ReviewServiceOptions? options = null)
    {
        _runtime = runtime;
        Options = options ?? runtime.Services.Find<ReviewServiceOptions>() ?? new ReviewServiceOptions();
    }

    public ReviewServiceOptions Options { get; }

    public AsyncOperation<ReviewInfo> RequestReviewFlow()
    {
        var request = new AsyncOperation<ReviewInfo>();
        ReviewCard.For(_runtime).Schedule(Options.DelaySeconds, request, () =>
        {
            if (Options.RequestFails) request.Fail((int)ReviewErrorCode.ServiceUnavailable);
            else request.Succeed(new ReviewInfo());
        });
        return request;
    }

    public AsyncOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var launch = new AsyncOperation();
        var card = ReviewCard.For(_runtime);
        if (info is null || info.IsUsed)
        {
            _runtime.Log.Warning($"ReviewManager: the review flow was launched with {(info is null ? "no review information" : "review information used already")}; request a new one.");
            card.Schedule(0, launch, () => launch.Complete((int)ReviewErrorCode.InvalidRequest));
            return launch;
        }
        info.IsUsed = true;
        card.Schedule(Options.DelaySeconds, launch, () =>
        {
            if (Options.LaunchFails) launch.Complete((int)ReviewErrorCode.ServiceUnavailable);
            else if (!card.Open(launch, Options.Title))
            {
                _runtime.Log.Warning("ReviewManager: a review card is open already; this launch is refused.");
                launch.Complete((int)ReviewErrorCode.InvalidRequest);
            }
        });
        return launch;
    }
}
