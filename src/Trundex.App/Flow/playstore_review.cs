/*
 * Asks for a review and then launches it in one routine, which yields until each asynchronous step
 * is done. A failed request ends the routine quietly; a failed launch calls the AppstoreTestScene
 * component and throws when there is none. rateus_manage starts StartTheReview directly.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Routines;
using Trundex.Platform.Review;

namespace Trundex.App.Flow;

/// <summary>Runs the store's in-app review flow; when the review cannot be launched, opens the store page instead.</summary>
public sealed class playstore_review : Component
{
    public ReviewManager? _reviewManager;

    public void ShowTheReview() => StartRoutine(StartTheReview());

    public IEnumerator<Wait?> StartTheReview()
    {
        _reviewManager = new ReviewManager(Runtime);
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(request);
        if (request.Error != AsyncOperation.NoError) yield break;

        // Result is read only after the error check above.
        var launch = _reviewManager.LaunchReviewFlow(request.Result!);
        yield return Wait.Until(launch);
        if (launch.Error != AsyncOperation.NoError)
        {
            var store = GetComponent<AppstoreTestScene>()
                ?? throw new InvalidOperationException("\"Rate now\" has no AppstoreTestScene to fall back on.");
            store.OnButtonClick_tarvok();
        }
    }
}
