using Trundex.Engine.Logging;

namespace Trundex.Platform.Android;

/// <summary>
/// The desktop's stand-in for the engine's bridge to Android's Java classes: the running activity,
/// its package manager (answering from a <see cref="DeviceProfile"/>) and intents. Every call,
/// field read and constructor through the bridge is counted, as each costs a trip to Java on a phone.
///
/// The Java-facing types (<see cref="JavaClassHandle"/>, <see cref="JavaObjectHandle"/>) reach the
/// bridge of the current run through <see cref="Current"/>: the host installs one for the process,
/// a test uses its own for the code it runs.
/// </summary>
public sealed class AndroidBridge
{
    /// <summary>The engine's Android player class, whose static field "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "com.trundex.engine.Player";

    private static readonly AsyncLocal<AndroidBridge?> Scoped = new();
    private static AndroidBridge _process = new(new DeviceProfile(), new Log());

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

    /// <summary>The bridge of the code running now: the one a test has put in use, else the process's.</summary>
    public static AndroidBridge Current => Scoped.Value ?? _process;

    /// <summary>Makes this the bridge for the whole process (the host does this once at start-up).</summary>
    public static void InstallForProcess(AndroidBridge bridge) => _process = bridge;

    /// <summary>Puts the bridge in use for the calling code and what it calls, until the scope is disposed.</summary>
    public static IDisposable Use(AndroidBridge bridge)
    {
        var previous = Scoped.Value;
        Scoped.Value = bridge;
        return new Restore(previous);
    }

    private sealed class Restore(AndroidBridge? previous) : IDisposable
    {
        public void Dispose() => Scoped.Value = previous;
    }
}
