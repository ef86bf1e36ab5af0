/*
 * Keeps the shown vehicle's index in aid and shares it through the manageer component's num, which
 * outlives a scene load and so carries the choice into the AR scene. Paging shows one entry of the
 * array, hides the rest and writes the index back. The index must lie within the array wherever an
 * entry is switched directly.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;

namespace Trundex.App.Flow;

/// <summary>
/// The vehicle catalogue: one scene object per vehicle, one shown at a time. In the menu it pages
/// with wrap-around and picks; in the AR scene it shows the vehicle the manager holds.
/// </summary>
public sealed class animallist : Component
{
    public SceneObject[] animal = Array.Empty<SceneObject>();
    public SceneObject? maneger;
    public SceneObject? tarvokmian;
    public Text? leblemenu;
    public bool obectactiveinstart;
    public string[] Obdetail = Array.Empty<string>();
    public int aid;
    public CanvasGroup? canvasGroup;

    protected override void OnStarted()
    {
        StartRoutine(StartupTimingLog());
        tarvokmian = Find("tarvokmian");
        maneger = Find(manageer.ObjectName);
        aid = Manager(maneger).num;
        // Hides nothing, so the other vehicles must already be inactive for this one to stand
        // alone.
        if (obectactiveinstart) animal[aid].SetActive(true);
    }

    public void next()
    {
        maneger = Find(manageer.ObjectName);
        aid = Manager(maneger).num;
        animal[aid].SetActive(true);
        // Steps on from the manager's index, not the local one; with 4 vehicles, 3 wraps to 0.
        aid = aid == animal.Length - 1 ? 0 : aid + 1;
        ShowOnly(aid);
        Manager(maneger).num = aid;
    }

    public void previous()
    {
        // Steps back from the local aid, using the manager found earlier by OnStarted or next;
        // with 4 vehicles, 0 wraps to 3.
        aid = aid != 0 ? aid - 1 : animal.Length - 1;
        ShowOnly(aid);
        Manager(maneger).num = aid;
    }

    public void selectload()
    {
        // Stored before the load, because the AR scene reads the choice from the manager.
        Manager(Find(manageer.ObjectName)).num = aid;
        StartRoutine(FadeLoadingScreen(2f));
        Runtime.Scenes.Load(SceneNames.Ar);
    }

    public void StartAr()
    {
        aid = Manager(Find(manageer.ObjectName)).num;
        animal[aid].SetActive(true);
    }

    public void moveAr() => animal[aid].SetActive(false);

    public void loadcurantscence() => Runtime.Scenes.Load(SceneNames.Ar);

    /// <summary>Fades the loading overlay towards opaque over <paramref name="duration"/> seconds.</summary>
    public IEnumerator<Wait?> FadeLoadingScreen(float duration)
    {
        var group = canvasGroup ?? throw new InvalidOperationException("animallist has no loading overlay (canvasGroup).");
        var start = group.Alpha;
        var t = 0f;
        while (t < duration)
        {
            // Blends from the alpha found at the start: from 0.4, halfway through gives 0.7.
            group.Alpha = start + (1 - start) * (t / duration);
            t += Runtime.Clock.DeltaTime;
            yield return Wait.NextFrame;
        }
        // The loop's last step falls short of full opacity, and a zero duration skips the loop, so
        // the end value is set here.
        group.Alpha = 1;
    }

    private IEnumerator<Wait?> StartupTimingLog()
    {
        Runtime.Log.Info("Started Coroutine at timestamp : " + Log.Number(Runtime.Clock.Time));
        yield return Wait.Seconds(2);
        Runtime.Log.Info("Finished Coroutine at timestamp : " + Log.Number(Runtime.Clock.Time));
    }

    private void ShowOnly(int index)
    {
        for (var i = 0; i < animal.Length; i++) animal[i].SetActive(i == index);
    }

    /// <summary>
    /// Throws both for a missing object and for one without the component, so callers use the
    /// result unchecked.
    /// </summary>
    private static manageer Manager(SceneObject? obj) =>
        obj?.GetComponent<manageer>() ?? throw new InvalidOperationException("The scene object \"manager\" with its manageer component was not found.");
}
