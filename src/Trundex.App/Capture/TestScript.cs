using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;
using Trundex.Platform.Capture;
using Trundex.Platform.Share;

namespace Trundex.App.Capture;

/// <summary>
/// Screenshots of the AR view: a capture hides the two button groups and shows the maker's logo in
/// the same frame, so the saved picture carries the logo instead of the controls. The picture is
/// shown in the preview about a second later; the buttons come back and the logo goes three
/// seconds after the request, whatever the preview does. From the preview the picture is shared
/// or dismissed.
/// </summary>
public sealed class TestScript : Component
{
    public const string PreviewName = "PictureHolder";
    public const float RestoreSeconds = 3f;

    public Image pictureHolder = null!;
    public SceneObject quorblix_icon = null!;
    public SceneObject animbuton = null!;
    public SceneObject cantrolbuton = null!;

    /// <summary>The defaults of the picture share (texts and the store link).</summary>
    public ShareDefaults shareDefaults = AppShareTexts.PictureShare(new AppLinks().StoreLink);

    protected override void OnStarted() => ShowPictureHolder(false);

    public void TakeScreenshot()
    {
        if (Find(PreviewName) is not null) return;
        quorblix_icon.SetActive(true);
        animbuton.SetActive(false);
        cantrolbuton.SetActive(false);
        ScreenshotCapturer.On(Object).Capture(ScreenshotCaptured);
        StartRoutine(Restore());
    }

    public void Cancel() => ShowPictureHolder(false);

    public void Share() =>
        new ShareRequest(Runtime, shareDefaults).AddFile(ScreenshotCapturer.PathIn(Runtime.App)).Share();

    private void ScreenshotCaptured(Sprite? sprite)
    {
        if (sprite is null) return;
        pictureHolder.Sprite = sprite;
        ShowPictureHolder(true);
    }

    private void ShowPictureHolder(bool visible) => pictureHolder.Object.SetActive(visible);

    private IEnumerator<Wait?> Restore()
    {
        Runtime.Log.Info("Started Coroutine at timestamp : " + Timestamp());
        yield return Wait.Seconds(RestoreSeconds);
        quorblix_icon.SetActive(false);
        animbuton.SetActive(true);
        cantrolbuton.SetActive(true);
        Runtime.Log.Info("Finished Coroutine at timestamp : " + Timestamp());
    }

    private string Timestamp() => Log.Number(Runtime.Clock.Time);
}
