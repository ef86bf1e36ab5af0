using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Platform.Android;

namespace Trundex.App.Capture;

/// <summary>
/// Recommends the app: a plain-text send intent with the subject and the body (which carries the
/// store link), built through the Java bridge and started on the running activity. No chooser is
/// put around it; the phone resolves it its usual way.
/// </summary>
public sealed class ShareAppText : Component
{
    public const string IntentClass = "android.content.Intent";

    public string subject = AppShareTexts.AppTextSubject;
    public string body = AppShareTexts.AppTextBody(new AppLinks().StoreLink);

    public void shareText()
    {
        var bridge = Runtime.Services.Get<AndroidBridge>();
        using var intentClass = new JavaClassHandle(bridge, IntentClass);
        using var intent = new JavaObjectHandle(bridge, IntentClass);
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        using var player = new JavaClassHandle(bridge, AndroidBridge.PlayerClass);
        using var activity = player.GetStatic<JavaObjectHandle>("currentActivity");
        activity.Call("startActivity", intent);
    }
}
