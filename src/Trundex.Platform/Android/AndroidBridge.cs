using Trundex.Engine.Logging;

namespace Trundex.Platform.Android;

/// <summary>
/// The desktop's stand-in for the engine's bridge to Android's Java classes: the running activity,
/// its package manager (answering from a <see cref="DeviceProfile"/>) and intents. Every call,
/// field read and constructor through the bridge is counted, as each costs a trip to Java on a phone.
///
/// One per runtime, registered by the app's root; the Java-facing types (<see cref="JavaClassHandle"/>,
/// <see cref="JavaObjectHandle"/>) are made on the bridge they go through.
/// </summary>
public sealed class AndroidBridge
{
    /// <summary>The engine's Android player class, whose static field "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "com.trundex.engine.Player";

    private readonly Dictionary<string, int> _callsByMember = new(StringComparer.Ordinal);

    public AndroidBridge(DeviceProfile profile, Log log, IIntentHandler? intents = null)
    {
        Profile = profile;
        Log = log;
        Intents = intents ?? new RecordingIntentHandler(log);
        Activity = new JavaActivity(this);
    }

    public DeviceProfile Profile { get; }

    public Log Log { get; }

    /// <summary>Receives the intents the app starts activities with.</summary>
    public IIntentHandler Intents { get; set; }

    /// <summary>Bridge calls, field reads and constructors since the bridge was made or last reset.</summary>
    public int CallCount { get; private set; }

    internal JavaActivity Activity { get; }

    /// <summary>How often a method or field of this name was reached through the bridge.</summary>
    public int CallsTo(string member) => _callsByMember.GetValueOrDefault(member);

    public void ResetCallCount()
    {
        CallCount = 0;
        _callsByMember.Clear();
    }

    internal void Count(string member)
    {
        CallCount++;
        _callsByMember[member] = _callsByMember.GetValueOrDefault(member) + 1;
    }
}
