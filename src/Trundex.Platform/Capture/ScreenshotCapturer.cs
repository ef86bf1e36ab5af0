using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;

namespace Trundex.Platform.Capture;

/// <summary>
/// The screenshot-and-share package's capture: the frame of the request, after that frame's changes
/// and with its UI, is written by the host at the end of the frame as "Screenshot.png" in the data
/// folder (a temporary file renamed over the old one). One second later the file is read back
/// through the picture loader and handed to the callback as a picture of the whole image, or the
/// error is logged and the callback gets no picture. Each request calls its callback once.
/// </summary>
public sealed class ScreenshotCapturer : Component
{
    public const string FileName = "Screenshot.png";

    /// <summary>Seconds between the capture and reading the file back.</summary>
    public const float LoadDelaySeconds = 1f;

    /// <summary>The screenshot file's full path: the data folder followed by "/Screenshot.png".</summary>
    public static string PathIn(Application app) => Path.TrimEndingDirectorySeparator(app.PersistentDataPath) + "/" + FileName;

    /// <summary>The capturer on the object, added if it has none.</summary>
    public static ScreenshotCapturer On(SceneObject holder) => holder.GetComponent<ScreenshotCapturer>() ?? holder.AddComponent<ScreenshotCapturer>();

    public void Capture(Action<Sprite?> callback)
    {
        var path = PathIn(Runtime.App);
        var capture = new CaptureOutcome();
        Runtime.Capture.Request(path, error => capture.Finish(error));
        StartRoutine(LoadBack(path, capture, callback));
    }

    private IEnumerator<Wait?> LoadBack(string path, CaptureOutcome capture, Action<Sprite?> callback)
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        // The file is written on a worker; reading before it is in place would show the previous picture.
        if (!capture.IsDone) yield return Wait.Until(() => capture.IsDone);
        if (capture.Error is not null)
        {
            // The host has logged why the file was not written; the previous screenshot is untouched.
            Deliver(callback, null);
            yield break;
        }
        var request = Runtime.Services.Get<PictureLoader>().Load(PictureLoader.FileScheme + path);
        yield return Wait.Until(request);
        if (request.Texture is not { } texture)
        {
            Runtime.Log.Error("Error loading screenshot " + request.Error);
            Deliver(callback, null);
            yield break;
        }
        Deliver(callback, new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), "Screenshot"));
    }

    private void Deliver(Action<Sprite?> callback, Sprite? picture) =>
        Runtime.Guard("The screenshot's callback failed", () => callback(picture));

    private sealed class CaptureOutcome
    {
        public bool IsDone { get; private set; }

        public string? Error { get; private set; }

        public void Finish(string? error)
        {
            Error = error;
            IsDone = true;
        }
    }
}
