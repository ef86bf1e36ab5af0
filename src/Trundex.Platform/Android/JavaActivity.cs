/*
 * Answers calls by method name and argument shape, handing out one package manager built from the
 * bridge's profile and passing started intents to the bridge's handler.
 */
namespace Trundex.Platform.Android;

/// <summary>The running activity: its package manager, and starting another activity with an intent.</summary>
internal sealed class JavaActivity(AndroidBridge bridge) : JavaObject
{
    private readonly JavaPackageManager _packageManager = new(bridge.Profile);

    public override string ClassName => "com.trundex.engine.PlayerActivity";

    public override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "getPackageManager" when args.Length == 0:
                return _packageManager;
            case "startActivity" when args is [JavaIntent intent]:
                // The handler is read from the bridge at each call, and gets a copy that later
                // setters cannot change.
                bridge.Intents.StartActivity(intent.Snapshot());
                return null;
            default:
                return base.Invoke(method, args);
        }
    }
}
