/*
 * Covers the two ways to the store: the store button, which opens the app's page or merely logs in
 * the editor, and the in-app review, which falls back to that page when its launch fails. Prompt()
 * puts the components on one object, swaps in a link recorder and starts the flow; tests then
 * count the recorded links.
 */
using Trundex.App.Flow;
using Trundex.Engine.Animation;
using Trundex.Engine.Input;
using Trundex.Engine.Scenes;
using Trundex.Platform.Review;
using Trundex.Testing;
using Trundex.Testing.Fakes;

namespace Trundex.App.Tests.Flow;

public class StoreAndReviewTests
{
    /// <summary>
    /// Review options are registered before StartFlow and left unset when null, so a test without
    /// them runs with whatever the flow provides by default.
    /// </summary>
    private static (TestDriver Flow, RecordingUrlOpener Links) Prompt(bool editor = false, ReviewServiceOptions? review = null)
    {
        var flow = TestDriver.Flow(new SceneDefinition("s", scene =>
        {
            var owner = scene.CreateObject(rateus_manage.ObjectName);
            owner.AddComponent<AnimationController>();
            owner.AddComponent<rateus_manage>();
            owner.AddComponent<playstore_review>();
            owner.AddComponent<AppstoreTestScene>();
        }), editor);
        var links = new RecordingUrlOpener();
        flow.Runtime.App.UrlOpener = links;
        if (review is not null) flow.Runtime.Services.Set(review);
        flow.StartFlow();
        return (flow, links);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Rate")]
    public void The_store_page_opens_for_the_apps_own_identifier_with_any_button_name(string? buttonName)
    {
        var (flow, links) = Prompt();
        flow.Get<AppstoreTestScene>(rateus_manage.ObjectName).OnButtonClick(buttonName!);
        Assert.Single(links.Opened);
        Assert.Contains("com.tarvok.Trundex", links.Opened[0]);
    }

    /// <summary>
    /// Both button handlers are called, hence two log lines; the opener object must not exist
    /// afterwards, so the editor check has to come before its creation.
    /// </summary>
    [Fact]
    public void In_the_editor_the_store_page_only_logs_and_no_opener_is_made()
    {
        var (flow, links) = Prompt(editor: true);
        var store = flow.Get<AppstoreTestScene>(rateus_manage.ObjectName);
        store.OnButtonClick("x");
        store.OnButtonClick_tarvok();
        Assert.Equal(2, flow.Log.Count("AppstoreTestScene:: Cannot view app in Editor."));
        Assert.Empty(links.Opened);
        Assert.Null(flow.Runtime.Find(Platform.Store.StorePageOpener.ObjectName));
    }

    /// <summary>
    /// Columns are request fails, launch fails, store pages expected. A failed request stops
    /// quietly with 0 pages, while a failed launch after a good request opens 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    public void A_failed_launch_falls_back_to_the_store_page_and_a_failed_request_opens_nothing(bool requestFails, bool launchFails, int storePages)
    {
        var (flow, links) = Prompt(review: new ReviewServiceOptions { RequestFails = requestFails, LaunchFails = launchFails });
        flow.Get<playstore_review>(rateus_manage.ObjectName).ShowTheReview();
        flow.Seconds(1);
        var card = ReviewCard.Of(flow.Runtime);
        // Whether a card appears depends on the row, so it may be null or closed here. An open one
        // is dismissed first, which shows that declining opens no store page either.
        if (card is { IsOpen: true })
        {
            // The button's position comes from the layout for the current screen, so the tap
            // follows the card if the screen size changes.
            var notNow = ReviewCardLayout.For(flow.Runtime.Screen).NotNow.Center;
            flow.Frame(new InputFrame().Add(InputEvent.Move(notNow)).Add(InputEvent.Down(notNow)));
            // The release goes into a separate frame, which completes the press as a tap.
            flow.Frame(new InputFrame().Add(InputEvent.Up(notNow)));
            flow.Seconds(0.5f);
            Assert.False(card.IsOpen);
        }
        Assert.Equal(storePages, links.Opened.Count);
    }
}
