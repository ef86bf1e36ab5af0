using Trundex.Engine.Logging;

namespace Trundex.Platform.Android;

/// <summary>Keeps every started intent and logs its action, type and extra names (never the extras' texts).</summary>
public sealed class RecordingIntentHandler(Log log) : IIntentHandler
{
    private readonly List<AndroidIntent> _started = new();

    public IReadOnlyList<AndroidIntent> Started => _started;

    public void StartActivity(AndroidIntent intent)
    {
        _started.Add(intent);
        var extras = intent.Extras.Count == 0 ? "none" : string.Join(", ", intent.Extras.Keys);
        log.Info($"Android activity started: action {intent.Action ?? "(none)"}, type {intent.Type ?? "(none)"}, extras {extras}.");
    }
}
