using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Routines;

namespace Trundex.App.Ar;

/// <summary>
/// The placement marker: two seconds after the scene starts it shows the marker and keeps
/// markerless tracking restarting every fixed step while the marker is live, so the marker follows
/// the view; placing moves the vehicle's container to the marker and stops the restarts.
/// </summary>
public sealed class tarvokmarkercenter : Component
{
    public const float RevealSeconds = 2f;

    public SceneObject? tarvokmarker;
    public SceneObject? markarlessGobj;
    public SceneObject? showicon;
    public SceneObject? paraentgm;
    public int marktarvokcheak;

    protected override void OnStarted() => StartRoutine(Reveal());

    public override void FixedStep()
    {
        if (marktarvokcheak != 1) return;
        var ui = Need(markarlessGobj, nameof(markarlessGobj)).GetComponent<MarkerlessUI>()
            ?? throw new InvalidOperationException("tarvokmarkercenter: markarlessGobj carries no MarkerlessUI.");
        ui.startMarkerlessTracking();
    }

    public void startArk()
    {
        marktarvokcheak = 0;
        var marker = Need(tarvokmarker, nameof(tarvokmarker));
        Need(paraentgm, nameof(paraentgm)).Transform.Position = marker.Transform.Position;
        marker.SetActive(false);
    }

    public void moveAr()
    {
        marktarvokcheak = 1;
        Need(tarvokmarker, nameof(tarvokmarker)).SetActive(true);
    }

    public void aftershare()
    {
        StartRoutine(Reveal());
        moveAr();
    }

    private IEnumerator<Wait?> Reveal()
    {
        Runtime.Log.Info("Started Coroutine at timestamp : " + Log.Number(Runtime.Clock.Time));
        yield return Wait.Seconds(RevealSeconds);
        Runtime.Log.Info("Finished Coroutine at timestamp : " + Log.Number(Runtime.Clock.Time));
        marktarvokcheak = 1;
        Need(tarvokmarker, nameof(tarvokmarker)).SetActive(true);
        Need(showicon, nameof(showicon)).SetActive(true);
    }

    private static SceneObject Need(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"tarvokmarkercenter.{field} is not set in this scene.");
}
