using System.Numerics;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Video;
using Xunit.Abstractions;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>Video pictures arrive as Y, U and V planes and are turned into colours on the GPU.</summary>
[Collection(WindowCollection.Name)]
public class YuvPictureWindowTests(WindowThread thread, ITestOutputHelper output)
{
    private static Texture2D _video = null!;

    [WindowTheory]
    [InlineData(37, 23)] // odd: the chroma planes round up; all of it fits in one row of texels
    [InlineData(201, 99)] // several rows of texels and a part row
    public void The_GPU_gives_the_same_bytes_as_the_CPU_conversion(int width, int height) => thread.Invoke(() =>
    {
        const int seed = 1601;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var texture = new Texture2D(width, height, "video", TextureFormat.Yuv420) { Smooth = false };
        using var window = new TestWindow(scene => Backdrop(scene, texture));
        for (var picture = 0; picture < 2; picture++) // the second goes into the same GPU textures
        {
            var planes = new byte[Texture2D.ByteCount(width, height, TextureFormat.Yuv420)];
            random.NextBytes(planes);
            texture.Replace(width, height, planes, TextureFormat.Yuv420);

            var frame = window.Frame();

            // The picture fills the window with its aspect kept, each of its pixels a block: the centre
            // of each block wholly on screen is that pixel.
            var shown = FillCrop.Of(width, height, Width / (float)Height);
            var differing = new List<string>();
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    if (x < shown.X || x + 1 > shown.XMax || y < shown.Y || y + 1 > shown.YMax) continue;
                    var expected = YuvToRgba.Pixel(planes, width, height, x, y);
                    var (r, g, b, _) = frame.Pixel((int)((x + 0.5 - shown.X) * Width / shown.Width), (int)((y + 0.5 - shown.Y) * Height / shown.Height));
                    if (r != (expected & 255) || g != (expected >> 8 & 255) || b != (expected >> 16 & 255))
                        differing.Add($"({x}, {y}): ({r}, {g}, {b}) against ({expected & 255}, {expected >> 8 & 255}, {expected >> 16 & 255})");
                }
            Assert.True(differing.Count == 0, $"{differing.Count} pixels differ, such as {string.Join("; ", differing.Take(5))}");
        }
    });

    private static void Backdrop(Scene scene, Texture2D picture)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundTexture = picture;
    }

    [WindowFact]
    public void A_video_surface_in_the_view_shows_its_colours_and_the_meshes_after_it_are_drawn_in_place() => thread.Invoke(() =>
    {
        using var window = new TestWindow(TwoCubes);
        foreach (var (y, u, v) in new[] { (81, 90, 240), (145, 54, 34) }) // a red and a green
        {
            var planes = new byte[Texture2D.ByteCount(16, 16, TextureFormat.Yuv420)];
            Array.Fill(planes, (byte)y, 0, 256);
            Array.Fill(planes, (byte)u, 256, 64);
            Array.Fill(planes, (byte)v, 320, 64);
            _video.Replace(16, 16, planes, TextureFormat.Yuv420);
            var colour = YuvToRgba.Pixel(planes, 16, 16, 0, 0);

            var frame = window.Frame();

            Pixels.AssertNear(frame, Width / 2 - 144, Height / 2, ((int)(colour & 255), (int)(colour >> 8 & 255), (int)(colour >> 16 & 255)), tolerance: 1);
            Pixels.AssertNear(frame, Width / 2 + 144, Height / 2, (40, 60, 220), tolerance: 2); // the cube drawn after it, where it belongs
            Pixels.AssertNear(frame, Width / 2, Height / 2, (10, 10, 10), tolerance: 2); // and nothing between them
        }
    });

    private static void TwoCubes(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0, 0, 10);
        var cam = camera.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Background = Color.FromBytes(10, 10, 10);
        _video = new Texture2D(16, 16, "video", TextureFormat.Yuv420) { Smooth = false };
        // 96 pixels a unit: each cube is 144 pixels wide, its centre 144 pixels from the window's.
        foreach (var (name, x, material) in new[]
        {
            ("Video", -1.5f, new Material("video", Color.White) { Unlit = true, Texture = _video }),
            ("Plain", 1.5f, new Material("plain", Color.FromBytes(40, 60, 220)) { Unlit = true }),
        })
        {
            var cube = scene.CreateObject(name);
            cube.Transform.Position = new Vector3(x, 0, 0);
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.Mesh = TestMeshes.Cube(1.5f);
            renderer.SharedMaterial = material;
        }
    }
}
