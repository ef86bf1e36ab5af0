/*
 * Checks the in-app review flow: a request yields review information, a launch uses it to open a
 * card, and closing the card completes the launch. Requests and launches complete in a later
 * frame, so the tests step the host frame by frame and look at the operations in between. Some
 * tests run the whole flow through a probe component, others call the manager directly to reach
 * refusals, delays and leftover operations. The card belongs to the runtime, not to one manager,
 * so several managers meet the same card.
 */
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Logging;
using Trundex.Engine.Routines;
using Trundex.Engine.Settings;
using Trundex.Platform.Review;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Review;

public sealed class ReviewManagerTests
{
    private const int NoError = AsyncOperation.NoError;

    /// <summary>
    /// The probe is created while the scene is built and handed out through the captured variable.
    /// The second scene is there for the test that loads it.
    /// </summary>
    private static (TestDriver Host, ReviewFlowProbe Flow) Start(ReviewServiceOptions? options = null)
    {
        ReviewFlowProbe? flow = null;
        var host = TestDriver.ForScene(s =>
        {
            flow = s.CreateObject("Rate now").AddComponent<ReviewFlowProbe>();
            flow.Options = options;
        }, second: s => s.CreateObject("menu"));
        return (host, flow!);
    }

    /// <summary>
    /// Returns with the card open and the probe still waiting for its launch. Ten frames are the
    /// limit, so a card that does not open fails here with a clear message.
    /// </summary>
    private static ReviewCard OpenCard(TestDriver host, ReviewFlowProbe flow)
    {
        flow.Begin();
        for (var i = 0; i < 10 && ReviewCard.Of(host.Runtime) is not { IsOpen: true }; i++) host.Frame();
        var card = ReviewCard.Of(host.Runtime);
        Assert.True(card is { IsOpen: true }, "the review card did not open");
        return card!;
    }

    /// <summary>
    /// Worked out from the current screen, so the tests tap controls without fixed pixel positions.
    /// </summary>
    private static ReviewCardLayout Layout(TestDriver host) => ReviewCardLayout.For(host.Runtime.Screen);

    private static void RunUntilFinished(TestDriver host, ReviewFlowProbe flow)
    {
        for (var i = 0; i < 10 && !flow.Finished; i++) host.Frame();
        Assert.True(flow.Finished, "the review flow did not finish");
    }

    /// <summary>The card's controls, without the boxes behind them (the dimmed screen and the card).</summary>
    private static string[] Drawn(TestDriver host) => Controls(host).Select(c => c.Text).ToArray();

    /// <summary>
    /// Boxes are left out, so the order and number of the remaining commands can be compared
    /// exactly.
    /// </summary>
    private static GuiCommand[] Controls(TestDriver host) => host.Runtime.Gui.Commands.Where(c => c.Kind != GuiCommandKind.Box).ToArray();

    [Fact]
    public void A_request_completes_on_the_main_thread_in_a_later_frame_never_inside_the_call()
    {
        var (host, _) = Start();
        var thread = Environment.CurrentManagedThreadId;
        var request = new ReviewManager(host.Runtime).RequestReviewFlow();
        int? completedInFrame = null;
        request.Completed += _ =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            completedInFrame = host.Runtime.Clock.FrameCount;
        };

        // Checked before any frame has run: even without a delay the result is not there when the
        // call returns.
        Assert.False(request.IsDone);
        host.Frame();

        Assert.True(request.IsDone);
        Assert.Equal(NoError, request.Error);
        Assert.NotNull(request.Result);
        // No frame ran before the request, so 1 means the very next frame.
        Assert.Equal(1, completedInFrame);
    }

    [Fact]
    public void The_delay_holds_the_request_back_for_that_much_game_time()
    {
        var (host, _) = Start();
        var request = new ReviewManager(host.Runtime, new ReviewServiceOptions { DelaySeconds = 0.5f }).RequestReviewFlow();

        host.Frames(29); // 29/60 s
        Assert.False(request.IsDone);
        // 31/60 s is about 0.517 s. The test steps over 30/60 s, where rounding in the summed time
        // could decide either way.
        host.Frames(2);
        Assert.True(request.IsDone);
    }

    [Fact]
    public void The_card_shows_a_title_five_stars_and_Not_now_and_Submit_once_a_star_is_picked()
    {
        var (host, flow) = Start();
        var card = OpenCard(host, flow);
        host.Frame();

        Assert.Equal(new[] { "Enjoying Trundex?", "☆", "☆", "☆", "☆", "☆", "Not now" }, Drawn(host));
        // No star is picked yet, so there is no Submit button at this spot and the tap must leave
        // the card open.
        host.Tap(Layout(host).Submit.Center);
        Assert.True(card.IsOpen);

        host.Tap(Layout(host).Star(4).Center);

        Assert.Equal(4, card.Rating);
        Assert.Equal(new[] { "Enjoying Trundex?", "★", "★", "★", "★", "☆", "Not now", "Submit" }, Drawn(host));
        var commands = Controls(host);
        Assert.Equal(GuiCommandKind.Label, commands[0].Kind);
        Assert.All(commands.Skip(1), c => Assert.Equal(GuiCommandKind.Button, c.Kind));
    }

    [Theory]
    [InlineData("Submit", "Review card closed: 2 of 5 stars submitted.")]
    [InlineData("Not now", "Review card closed with \"Not now\".")]
    public void Either_way_of_closing_the_card_completes_the_launch_with_no_error(string button, string line)
    {
        var (host, flow) = Start();
        var card = OpenCard(host, flow);
        Assert.True(host.Runtime.EventSystem.PointersBlocked); // the card is modal
        // A star is picked in both cases, so the "Not now" case also shows that a picked rating is
        // not submitted by closing.
        host.Tap(Layout(host).Star(2).Center);

        host.Tap(button == "Submit" ? Layout(host).Submit.Center : Layout(host).NotNow.Center);

        Assert.False(card.IsOpen);
        Assert.False(host.Runtime.EventSystem.PointersBlocked);
        // The tap closes the card at once, but the launch completes later, so the probe has not
        // moved on yet.
        Assert.False(flow.Finished);
        RunUntilFinished(host, flow);
        Assert.Equal(NoError, flow.LaunchError);
        Assert.Contains(line, host.Log.Texts());
        host.Frame();
        Assert.Empty(host.Runtime.Gui.Commands);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failing_request_or_launch_completes_with_an_error_and_shows_no_card(bool requestFails, bool launchFails)
    {
        var (host, flow) = Start(new ReviewServiceOptions { RequestFails = requestFails, LaunchFails = launchFails });
        var cardSeen = false;

        flow.Begin();
        for (var i = 0; i < 10 && !flow.Finished; i++)
        {
            host.Frame();
            // Gathered over every frame, so a card that opened only briefly would be seen too. No
            // card at all counts as not open.
            cardSeen |= ReviewCard.Of(host.Runtime)?.IsOpen == true;
        }

        Assert.True(flow.Finished);
        Assert.False(cardSeen);
        if (requestFails)
        {
            Assert.NotEqual(NoError, flow.RequestError);
            // The probe stops after a failed request, so no launch was tried and its code is still
            // null.
            Assert.Null(flow.LaunchError);
        }
        else
        {
            Assert.Equal(NoError, flow.RequestError);
            Assert.Equal((int)ReviewErrorCode.ServiceUnavailable, flow.LaunchError);
        }
    }

    [Fact]
    public void A_launch_without_fresh_review_information_is_refused_with_a_line()
    {
        var (host, _) = Start();
        var manager = new ReviewManager(host.Runtime);
        var request = manager.RequestReviewFlow();
        host.Frame();
        var first = manager.LaunchReviewFlow(request.Result);

        // The first launch has used up this review information, so giving it again is refused just
        // as null is.
        var again = manager.LaunchReviewFlow(request.Result);
        var none = manager.LaunchReviewFlow(null);
        // A refusal is an ordinary operation too and reports its error in a later frame, not
        // inside the call.
        Assert.False(again.IsDone || none.IsDone);
        host.Frame();

        Assert.Equal((int)ReviewErrorCode.InvalidRequest, again.Error);
        Assert.Equal((int)ReviewErrorCode.InvalidRequest, none.Error);
        Assert.Equal(2, host.Log.Texts(LogLevel.Warning).Count());
        // The refused launches leave the first one alone: its card is open and it still waits for
        // the user.
        Assert.True(ReviewCard.Of(host.Runtime)!.IsOpen);
        Assert.False(first.IsDone);
    }

    [Fact]
    public void A_second_launch_while_the_card_is_open_is_refused()
    {
        var (host, flow) = Start();
        OpenCard(host, flow);
        var manager = new ReviewManager(host.Runtime);
        // Fresh information from another manager, so the open card is the only reason left to
        // refuse the launch.
        var request = manager.RequestReviewFlow();
        host.Frame();

        var launch = manager.LaunchReviewFlow(request.Result);
        host.Frame();

        Assert.Equal((int)ReviewErrorCode.InvalidRequest, launch.Error);
        Assert.False(flow.Finished);
    }

    [Fact]
    public void The_open_card_stays_across_a_scene_load_and_still_closes()
    {
        var (host, flow) = Start();
        var card = OpenCard(host, flow);
        var manager = new ReviewManager(host.Runtime);
        var launch = manager.LaunchReviewFlow(null); // keep an operation of the service pending as well

        host.LoadScene("second");

        Assert.Same(card, ReviewCard.Of(host.Runtime));
        Assert.True(card.IsOpen);
        host.Tap(Layout(host).NotNow.Center);
        Assert.False(card.IsOpen);
        // This launch had no review information; being done shows that pending operations are
        // still completed after the scene load.
        Assert.True(launch.IsDone);
    }

    [Fact]
    public void Destroying_the_card_fails_what_it_still_had_to_complete()
    {
        var (host, flow) = Start();
        OpenCard(host, flow);
        // Ten seconds is far more than the ten frames run below, so this request can only end
        // because the card's object is destroyed.
        var later = new ReviewManager(host.Runtime, new ReviewServiceOptions { DelaySeconds = 10 }).RequestReviewFlow();

        ReviewCard.Of(host.Runtime)!.Object.Destroy();
        // The probe was waiting for the user. It finishes only if destroying the card completes
        // the launch, here with an error.
        RunUntilFinished(host, flow);

        Assert.Equal((int)ReviewErrorCode.ServiceUnavailable, flow.LaunchError);
        Assert.Equal((int)ReviewErrorCode.ServiceUnavailable, later.Error);
        Assert.Null(ReviewCard.Of(host.Runtime));
    }

    [Fact]
    public void The_options_come_from_the_settings()
    {
        var settings = new SettingsStore(new MemorySettingsBackend(), new Log());
        // An empty store gives the defaults. The two sides are separate objects, so the options
        // have to compare by value.
        Assert.Equal(new ReviewServiceOptions(), ReviewServiceOptions.FromSettings(settings));

        // The switches are stored as whole numbers, with 1 for on.
        settings.SetInt(ReviewServiceOptions.RequestFailsKey, 1);
        settings.SetInt(ReviewServiceOptions.LaunchFailsKey, 1);
        settings.SetFloat(ReviewServiceOptions.DelayKey, 1.5f);

        Assert.Equal(new ReviewServiceOptions { RequestFails = true, LaunchFails = true, DelaySeconds = 1.5f }, ReviewServiceOptions.FromSettings(settings));
    }

    [Fact]
    public void Options_put_in_the_services_reach_every_new_client()
    {
        var (host, _) = Start();
        // Set before the manager is made. The manager gets no options of its own, so the failure
        // can only come from the services.
        host.Runtime.Services.Set(new ReviewServiceOptions { RequestFails = true });

        var request = new ReviewManager(host.Runtime).RequestReviewFlow();
        host.Frame();

        Assert.Equal((int)ReviewErrorCode.ServiceUnavailable, request.Error);
    }
}
