/*
 * Presses the real capture button in a test window and compares the saved screenshot with frames
 * drawn with and without the UI. The order matters: the control areas and the frame with UI are
 * taken before the press, the logo's area while the capture still shows it, and only then is the
 * canvas switched off for the clean frame. Where the controls stood, the screenshot must equal the
 * clean frame; where the logo stands, it must not.
 */
using System.Numerics;
using Trundex.App.Capture;
using Trundex.App.Flow;
using Trundex.App.Scenes.Parts;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Input;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.Desktop.Tests.Capture;

/// <summary>The screenshot as the window writes it: the logo in, the controls out, the view beneath them untouched.</summary>
[Collection(WindowCollection.Name)]
public class ScreenshotWindowTests(WindowThread thread)
{
    /// <summary>A bright, busy picture behind everything, so that any control left in the shot shows.</summary>
    private static Texture2D Backdrop()
    {
        // Nine by sixteen squares of 6 pixels each; smoothing is off to keep their edges sharp
        // when the picture is stretched.
        var texture = new Texture2D(54, 96, "backdrop") { Smooth = false };
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 54; x++)
                texture.SetPixel(x, y, ((x / 6) + (y / 6)) % 2 == 0 ? Color.FromBytes(240, 220, 60) : Color.FromBytes(90, 200, 230));
        texture.Apply();
        return texture;
    }

    [WindowFact]
    public void The_saved_screenshot_carries_the_logo_and_where_the_controls_stand_it_matches_a_frame_drawn_without_the_ui() => thread.Invoke(() =>
    {
        Canvas? canvas = null;
        using var window = new TestWindow(scene =>
        {
            var cameraObject = scene.CreateObject("AR Camera");
            cameraObject.Tag = Camera.MainTag;
            cameraObject.AddComponent<Camera>().BackgroundTexture = Backdrop();
            var canvasObject = scene.CreateObject("AR Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvas = canvasObject.AddComponent<Canvas>();
            CaptureControls.Build(canvas, new AppLinks());
        });
        var runtime = window.Runtime;
        // Read while the controls are still on screen, since the capture takes them away.
        var controls = new[] { CaptureControls.CaptureButtonName, CaptureControls.ShareAppButtonName }
            .Select(name => runtime.EventSystem.FindUiRect(name)!.ScreenRect).ToArray();
        var withUi = window.Frame();

        var button = controls[0];
        var press = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);
        // Down and up in the same frame at the button's centre make one complete click.
        runtime.Frame(1f / 60f, new InputFrame().Add(InputEvent.Down(press)).Add(InputEvent.Up(press)), window.Presenter);
        // The preview appears only after some further frames, so frames are drawn until it is
        // there, at most 600. If it never comes, the assertion below prints the log.
        for (var i = 0; i < 600 && runtime.Find(TestScript.PreviewName) is null; i++)
        {
            runtime.Frame(1f / 60f, null, window.Presenter);
            Thread.Sleep(2);
        }
        Assert.True(runtime.Find(TestScript.PreviewName) is not null, string.Join(" | ", window.Logs.Texts()));
        var preview = runtime.Find(TestScript.PreviewName)!.GetComponent<Image>()!.Sprite!;
        Assert.Equal((TestWindow.Width, TestWindow.Height), (preview.Texture.Width, preview.Texture.Height));

        var logoRect = runtime.EventSystem.FindUiRect(CaptureControls.LogoName); // on screen until the buttons come back
        Assert.True(logoRect is not null, "The logo is not on screen during the capture.");
        var logo = logoRect.ScreenRect;
        var saved = PngEncoder.Decode(File.ReadAllBytes(Path.Combine(window.Folder, "Screenshot.png")));
        // Hides everything on the canvas, the logo included, which gives the reference picture of
        // the bare view.
        canvas!.Object.SetActive(false);
        var withoutUi = window.Frame();

        var differingBefore = 0;
        foreach (var rect in controls)
            for (var y = (int)rect.Y; y < (int)rect.YMax; y += 2)
                for (var x = (int)rect.X; x < (int)rect.XMax; x += 2)
                {
                    var expected = withoutUi.Pixel(x, y);
                    // Samples every second pixel in both directions; the tolerance of 2 leaves
                    // room for rounding.
                    Pixels.AssertNear(saved, x, y, (expected.R, expected.G, expected.B), tolerance: 2);
                    if (Pixels.Brightness(withUi, x, y) != Pixels.Brightness(withoutUi, x, y)) differingBefore++;
                }
        // Guards the comparison above: if the controls had never been drawn, the screenshot would
        // match the clean frame without proving anything.
        Assert.True(differingBefore > 1000, $"The controls must show in a frame with the UI ({differingBefore} pixels differ).");

        // Inside the logo's seal, left of the car: the seal's navy, where the backdrop is yellow or light blue.
        var size = MathF.Min(logo.Width, logo.Height);
        // Three tenths of the logo's shorter side to the left of its centre: a 100 x 80 logo at
        // (10, 20) gives 10 + 50 - 24 = 36 and 20 + 40 = 60.
        var (lx, ly) = ((int)(logo.X + logo.Width / 2 - 0.3f * size), (int)(logo.Y + logo.Height / 2));
        Pixels.AssertNear(saved, lx, ly, (23, 37, 74), tolerance: 14);
        // The same spot is bright without the UI, so the dark colour in the screenshot can only
        // come from the logo.
        Assert.True(Pixels.Brightness(withoutUi, lx, ly) > 400);
    });
}
