/*
 * Drives a share request from Java-style calls down to the desktop share sheet. Send builds an
 * intent through a bridge that ends in the handler under test and starts it on the current
 * activity; the tests then read the sheet, the launcher or the log. The share targets must be
 * registered before that, because the recording launcher reaches the e-mail option only through
 * that service.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Android;
using Trundex.Platform.Share;
using Trundex.Testing;
using Trundex.Testing.Fakes;

namespace Trundex.Platform.Tests.Android;

public sealed class AppPickerIntentHandlerTests : IDisposable
{
    private readonly TestDriver _host = TestDriver.Capture();
    private readonly RecordingShareLauncher _launcher = new();

    public AppPickerIntentHandlerTests() => _host.Runtime.Services.Set(new ShareTargets(_host.Runtime, _launcher, Array.Empty<string>(), wayland: false));

    public void Dispose() => _host.Dispose();

    /// <summary>A send intent built and started through the bridge, call for call as the app does.</summary>
    private AppPickerIntentHandler Send(string type, string subject, string text)
    {
        // The handler gets the driver's runtime, so the sheet it opens is the one ShareSheet.Of
        // finds there. It is returned so that a test can read its Started list.
        var handler = new AppPickerIntentHandler(_host.Runtime);
        var bridge = new AndroidBridge(new DeviceProfile(), _host.Runtime.Log, handler);
        var intentClass = new JavaClassHandle(bridge, "android.content.Intent");
        var intent = new JavaObjectHandle(bridge, "android.content.Intent");
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", type);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        new JavaClassHandle(bridge, "com.trundex.engine.Player").GetStatic<JavaObjectHandle>("currentActivity").Call("startActivity", intent);
        return handler;
    }

    [Fact]
    public void A_plain_text_send_opens_the_app_picker_with_the_clipboard_and_e_mail()
    {
        Send("text/plain", "Trundex", "Download APP Trundex https://example.com/app");

        var page = ShareSheet.Of(_host.Runtime)!.Page!;
        Assert.Equal(("Send with", "Trundex", "Download APP Trundex https://example.com/app"), (page.Title, page.Subject, page.Message));
        Assert.Equal(["Copy message", "E-mail"], page.Options.Select(o => o.Label));

        // The choice goes by label, so the text must equal one of the options checked above.
        // Subject and body must arrive as separate arguments, with the spaces in the body left
        // unsplit.
        ShareSheet.Of(_host.Runtime)!.Choose("E-mail");
        var mail = Assert.Single(_launcher.Started);
        Assert.Equal(["--utf8", "--subject", "Trundex", "--body", "Download APP Trundex https://example.com/app"], mail.Arguments);
    }

    [Fact]
    public void An_intent_no_desktop_app_takes_is_kept_and_logged_and_opens_nothing()
    {
        // The action is the same as in the test above, but the type has no taker. The intent still
        // lands in Started, while no sheet exists at all.
        var handler = Send("image/png", "S", "T");

        Assert.Single(handler.Started);
        Assert.Null(ShareSheet.Of(_host.Runtime));
        Assert.Contains("No app on this desktop handles the action android.intent.action.SEND with type image/png.", _host.Log.Texts(LogLevel.Warning));
    }
}
