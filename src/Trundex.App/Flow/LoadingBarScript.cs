using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;

namespace Trundex.App.Flow;

/// <summary>
/// A loading screen: two seconds after it starts it loads the configured scene in the background
/// and shows the progress on a bar and as a percentage. Where the host's drawing has work to do
/// ahead (<see cref="IDrawingWarmUp"/>), that begins as the screen shows, so the two seconds go to
/// it too; the bar shows both, and the scene waits for it.
/// </summary>
public sealed class LoadingBarScript : Component
{
    public bool loadScene;
    public string LoadingSceneName = "";
    public Text? loadingText;
    public Slider? sliderBar;

    private IDrawingWarmUp? _warmUp;

    protected override void OnStarted()
    {
        BeginWarmUp();
        StartRoutine(Example());
    }

    private IDrawingWarmUp? BeginWarmUp()
    {
        if (_warmUp is null && Runtime.Services.Find<IDrawingWarmUp>() is { } warmUp)
        {
            _warmUp = warmUp;
            warmUp.Begin(LoadingSceneName);
        }
        return _warmUp;
    }

    public IEnumerator<Wait?> Example()
    {
        Runtime.Log.Info(Log.Number(Runtime.Clock.Time));
        yield return Wait.Seconds(2);
        change();
    }

    public void change()
    {
        loadScene = true;
        Bar.Object.SetActive(true);
        Label.Content = "Loading...";
        StartRoutine(LoadNewScene(LoadingSceneName));
    }

    public IEnumerator<Wait?> LoadNewScene(string sceneName)
    {
        var operation = Runtime.Scenes.LoadAsync(sceneName);
        if (operation is null) yield break; // the scene manager has logged why
        var warmUp = BeginWarmUp();
        while (!operation.IsDone)
        {
            var progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (warmUp is not null)
            {
                operation.AllowSceneActivation = warmUp.IsDone;
                progress = (progress + (warmUp.IsDone ? 1f : Math.Clamp(warmUp.Progress, 0f, 1f))) / 2f;
            }
            Bar.Value = progress * 10f;
            Label.Content = Percentage(Bar.Value);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The bar's value × 100, rounded half to even, as a whole number with "%".</summary>
    public static string Percentage(float barValue)
    {
        var scaled = barValue * 10f * 10f;
        return Log.Number(MathF.Round(scaled, MidpointRounding.ToEven)) + "%";
    }

    private Slider Bar => sliderBar ?? throw new InvalidOperationException("LoadingBarScript has no sliderBar.");

    private Text Label => loadingText ?? throw new InvalidOperationException("LoadingBarScript has no loadingText.");
}
