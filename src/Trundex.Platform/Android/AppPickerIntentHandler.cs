using Trundex.Engine.Core;
using Trundex.Platform.Share;

namespace Trundex.Platform.Android;

/// <summary>
/// Resolves started intents as the phone would: a "send" of plain text opens an app picker, drawn by
/// the app, that offers the desktop's text targets (the clipboard and e-mail). Every intent is
/// kept and logged as the recording handler does; other intents have no app on the desktop.
/// </summary>
public sealed class AppPickerIntentHandler : IIntentHandler
{
    public const string SendAction = "android.intent.action.SEND";
    public const string SubjectExtra = "android.intent.extra.SUBJECT";
    public const string TextExtra = "android.intent.extra.TEXT";
    public const string PickerTitle = "Send with";

    private readonly Runtime _runtime;
    private readonly RecordingIntentHandler _record;

    public AppPickerIntentHandler(Runtime runtime)
    {
        _runtime = runtime;
        _record = new RecordingIntentHandler(runtime.Log);
    }

    public IReadOnlyList<AndroidIntent> Started => _record.Started;

    public void StartActivity(AndroidIntent intent)
    {
        _record.StartActivity(intent);
        if (intent.Action == SendAction && intent.Type is { } type && type.StartsWith("text/", StringComparison.Ordinal))
        {
            var subject = intent.Extras.GetValueOrDefault(SubjectExtra, "");
            var text = intent.Extras.GetValueOrDefault(TextExtra, "");
            ShareSheet.For(_runtime).Open(_runtime.Services.Get<ShareTargets>().TextPageFor(PickerTitle, subject, text));
            return;
        }
        _runtime.Log.Warning($"No app on this desktop handles the action {intent.Action ?? "(none)"} with type {intent.Type ?? "(none)"}.");
    }
}
