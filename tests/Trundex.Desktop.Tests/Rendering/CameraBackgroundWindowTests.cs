using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>The camera picture behind the scene fills the window with its aspect kept, as a phone shows its camera.</summary>
[Collection(WindowCollection.Name)]
public class CameraBackgroundWindowTests(WindowThread thread)
{
    [WindowFact]
    public void A_landscape_picture_in_a_portrait_window_is_cut_at_its_sides_not_squeezed() => thread.Invoke(() =>
    {
        // 64 x 48: red, a green band over columns 28 to 35, blue. In the 540 x 960 window its height
        // fills the window (20 pixels a texel), so the middle 27 columns show and the band spans x 190 to 350.
        var picture = new Texture2D(64, 48, "landscape") { Smooth = false };
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 64; x++)
                picture.SetPixel(x, y, x < 28 ? Color.FromBytes(220, 30, 30) : x < 36 ? Color.FromBytes(30, 220, 30) : Color.FromBytes(30, 30, 220));
        picture.Apply();
        using var window = new TestWindow(scene =>
        {
            var cameraObject = scene.CreateObject("AR Camera");
            cameraObject.Tag = Camera.MainTag;
            cameraObject.AddComponent<Camera>().BackgroundTexture = picture;
        });
        var frame = window.Frame();
        foreach (var (x, colour) in new[] { (100, (220, 30, 30)), (200, (30, 220, 30)), (340, (30, 220, 30)), (440, (30, 30, 220)) })
            foreach (var y in new[] { 10, 480, 950 })
                Pixels.AssertNear(frame, x, y, colour, tolerance: 12);
    });
}
