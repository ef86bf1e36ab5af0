/*
 * Runs a review request and then its launch as a routine, and keeps the error code of each step
 * for a test to read between frames. A code stays null until its step completes, so a failed
 * request finishes the run with no launch code. Options have to be set before the run begins.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Routines;
using Trundex.Platform.Review;

namespace Trundex.Platform.Tests.Review;

/// <summary>Runs the review flow the way the app's rating prompt does: request, wait, launch, wait.</summary>
public sealed class ReviewFlowProbe : Component
{
    public ReviewServiceOptions? Options { get; set; }

    public int? RequestError { get; private set; }

    public int? LaunchError { get; private set; }

    public bool Finished { get; private set; }

    public void Begin() => StartRoutine(Run());

    private IEnumerator<Wait?> Run()
    {
        var manager = new ReviewManager(Runtime, Options);
        var request = manager.RequestReviewFlow();
        yield return Wait.Until(request);
        RequestError = request.Error;
        if (request.Error != AsyncOperation.NoError)
        {
            Finished = true;
            yield break;
        }
        var launch = manager.LaunchReviewFlow(request.Result);
        yield return Wait.Until(launch);
        LaunchError = launch.Error;
        Finished = true;
    }
}
