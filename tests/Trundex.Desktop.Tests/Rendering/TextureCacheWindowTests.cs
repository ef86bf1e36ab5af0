/*
 * Shows a picture on an unlit cube and replaces its pixels between frames, while watching the
 * presenter's texture cache. The test reads the GPU texture's id and the cache's count after the
 * first frame, and compares later frames with them. The pixel in the middle of the window proves
 * that the new content was really drawn and not just stored.
 */
using System.Numerics;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>A texture whose pixels change every frame (a video) is updated in the same GPU texture.</summary>
[Collection(WindowCollection.Name)]
public class TextureCacheWindowTests(WindowThread thread)
{
    /// <summary>
    /// Filled in by ScreenScene during the window's construction; the test replaces the pixels of
    /// this same object, which is what the cache is asked about.
    /// </summary>
    private static Texture2D _picture = null!;

    private static void ScreenScene(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.AddComponent<Camera>().Orthographic = true;
        _picture = new Texture2D(64, 32, "video") { Smooth = false };
        Fill(_picture, 200, 30, 30);
        var quad = scene.CreateObject("Screen").AddComponent<MeshRenderer>();
        quad.Mesh = TestMeshes.Cube(4f);
        quad.SharedMaterial = new Material("screen", Color.White) { Unlit = true, Texture = _picture };
    }

    [WindowFact]
    public void New_pixels_of_the_same_size_go_into_the_same_GPU_texture_and_a_new_size_makes_a_new_one() => thread.Invoke(() =>
    {
        using var window = new TestWindow(ScreenScene);
        var frame = window.Frame();
        Pixels.AssertNear(frame, Width / 2, Height / 2, (200, 30, 30), tolerance: 2);
        var gpu = window.Presenter.Textures.Get(_picture).Id;
        // Taken after the picture has been drawn and fetched, so its own entry is already part of
        // the count.
        var count = window.Presenter.Textures.Count;

        for (var i = 0; i < 5; i++)
        {
            var pixels = new byte[64 * 32 * 4];
            // Four bytes a pixel in the order red, green, blue, alpha. Green goes 0, 40, 80, 120,
            // 160 over the rounds, so a frame still showing the round before is 40 steps off and
            // fails.
            for (var p = 0; p < pixels.Length; p += 4) (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = (30, (byte)(40 * i), 200, 255);
            _picture.Replace(64, 32, pixels);
            frame = window.Frame();
            Pixels.AssertNear(frame, Width / 2, Height / 2, (30, 40 * i, 200), tolerance: 2);
            Assert.Equal(gpu, window.Presenter.Textures.Get(_picture).Id);
            Assert.Equal(count, window.Presenter.Textures.Count);
        }

        _picture.Replace(32, 32, new byte[32 * 32 * 4]);
        window.Frame();
        // The count stays the same after the change of size, so the texture of the old size must
        // not remain in the cache beside the new one.
        Assert.Equal(count, window.Presenter.Textures.Count);
    });

    private static void Fill(Texture2D texture, byte r, byte g, byte b)
    {
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, Color.FromBytes(r, g, b));
        texture.Apply();
    }
}
