/*
 * Follows the sharing of the app's text from the control or from shareText, through the
 * AndroidBridge found in the runtime's services, to an intent handler. A recording handler shows
 * the raw intent, and the picker handler shows what the user gets on the desktop. The bridge has
 * to be set before the share is triggered. The second class starts two apps at once to show that
 * the intent stays with the runtime that sent it.
 */
using Trundex.App.Capture;
using Trundex.Engine.Logging;
using Trundex.Platform.Android;
using Trundex.Platform.Share;
using Trundex.Testing;

namespace Trundex.App.Tests.Capture;

public sealed class ShareAppTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own running app,
    /// and Dispose ends it.
    /// </summary>
    private readonly CaptureScene _ar = new();

    public void Dispose() => _ar.Dispose();

    [Fact]
    public void The_share_app_control_starts_a_plain_text_send_intent_with_the_subject_and_the_body_with_the_store_link()
    {
        // Keeps the started intents instead of opening anything, so the action, type and extras
        // can be read back.
        var recorder = new RecordingIntentHandler(_ar.Runtime.Log);
        var bridge = new AndroidBridge(new DeviceProfile(), _ar.Runtime.Log, recorder);
        _ar.Runtime.Services.Set(bridge);

        _ar.Tap("Share App");

        var intent = Assert.Single(recorder.Started);
        Assert.Equal(("android.intent.action.SEND", "text/plain"), (intent.Action, intent.Type));
        // The whole dictionary is compared, so an extra that does not belong there fails as well
        // as a missing one.
        Assert.Equal(new Dictionary<string, string>
        {
            ["android.intent.extra.SUBJECT"] = "Trundex",
            ["android.intent.extra.TEXT"] = "Download APP Trundex https://play.google.com/store/apps/details?id=com.tarvok.Trundex",
        }, intent.Extras);
        // The constructor, three static fields, four intent calls, the activity and startActivity: no chooser around it.
        Assert.Equal(10, bridge.CallCount);
        // One putExtra for the subject and one for the text, and a single start.
        Assert.Equal((2, 1), (bridge.CallsTo("putExtra"), bridge.CallsTo("startActivity")));
    }

    [Fact]
    public void On_the_desktop_the_intent_opens_the_app_picker_and_a_changed_subject_and_body_are_sent_as_set()
    {
        // The same bridge with another handler: the intent now ends in a ShareSheet page of this
        // runtime.
        _ar.Runtime.Services.Set(new AndroidBridge(new DeviceProfile(), _ar.Runtime.Log, new AppPickerIntentHandler(_ar.Runtime)));
        var appText = _ar.Runtime.Find("Screenshot Manager")!.GetComponent<ShareAppText>()!;
        appText.subject = "Hi";
        // The "&" has to arrive unchanged on the page, neither escaped nor cut.
        appText.body = "Body & more";

        appText.shareText();

        var page = ShareSheet.Of(_ar.Runtime)!.Page!;
        Assert.Equal(("Send with", "Hi", "Body & more"), (page.Title, page.Subject, page.Message));
        ShareSheet.Of(_ar.Runtime)!.Choose("Copy message");
        // Copying the message is done by a started program, which the fake launcher records.
        Assert.Equal("xclip", Assert.Single(_ar.Launcher.Started).Program);
        Assert.Empty(_ar.App.Log.Texts(LogLevel.Error));
    }
}

/// <summary>Several runtimes in one process, as tests run them: each send intent stays with its own runtime.</summary>
public sealed class SendIntentRuntimeTests
{
    /// <summary>
    /// The second app is made later and on another thread, so a share that looked up the bridge for
    /// the whole process would open its page in the wrong app. Join guarantees that the variable is
    /// set before it is read.
    /// </summary>
    [Fact]
    public void A_send_intent_opens_its_picker_in_the_runtime_that_sent_it_when_a_later_runtime_took_the_process_bridge()
    {
        using var first = TestDriver.App("DEMO_AR _move_AnimmalArforall");
        first.RunUntilScene("DEMO_AR _move_AnimmalArforall", 10);
        // Made on a thread of its own, as a test running beside this one would be: it becomes the process's bridge.
        TestDriver? made = null;
        var beside = new Thread(() => made = TestDriver.App("vehicle Ar_place"));
        beside.Start();
        beside.Join();
        using var second = made!;

        first.Runtime.Find("Screenshot Manager")!.GetComponent<ShareAppText>()!.shareText();

        Assert.Equal("Send with", ShareSheet.Of(first.Runtime)?.Page?.Title);
        // Holds whether the second runtime has no sheet at all or a sheet with no page open.
        Assert.Null(ShareSheet.Of(second.Runtime)?.Page);
    }
}
