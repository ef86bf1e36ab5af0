/*
 * Draws a red wall through a camera that has a background sheet in front of it and compares
 * captured pixels. The private Window overload builds the scene; one test also builds it without
 * the sheet, to have a picture to compare with. The other test switches the mode, runs game time
 * on, and measures two frames with Cyan and BrightestRow. Both tests run through thread.Invoke,
 * and the windows are disposed when done.
 */
using System.Numerics;
using Trundex.App.Scenes.Features;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Rendering;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>The camera picture's "_ScanMode" as the shader reads it: 0 leaves the picture as it is, another value draws the moving scan over it.</summary>
[Collection(WindowCollection.Name)]
public class ScanModeWindowTests(WindowThread thread)
{
    private static readonly Color Wall = Color.FromBytes(200, 60, 40);

    private static TestWindow Window(out MeshRenderer background) => Window(out background, true);

    private static TestWindow Window(out MeshRenderer background, bool withSheet)
    {
        // Stays null when withSheet is false, so a caller that asks for no sheet must discard the
        // out value.
        MeshRenderer sheet = null!;
        var window = new TestWindow(scene =>
        {
            var cameraObject = scene.CreateObject("AR Camera");
            cameraObject.Tag = Camera.MainTag;
            var camera = cameraObject.AddComponent<Camera>();
            camera.NearClip = 0.02f;
            camera.Background = Color.FromBytes(20, 40, 150);
            cameraObject.Transform.Position = new Vector3(0, 0, 4);
            cameraObject.Transform.LookAt(Vector3.Zero);
            if (withSheet) sheet = FeatureStage.AddBackground(cameraObject, camera);
            var wall = scene.CreateObject("Wall");
            var renderer = wall.AddComponent<MeshRenderer>();
            renderer.Mesh = TestMeshes.Cube(4f);
            renderer.SharedMaterial = new Material("wall", Wall) { Unlit = true };
        });
        background = sheet;
        return window;
    }

    [WindowFact]
    public void At_scan_mode_0_the_picture_is_drawn_as_it_is() => thread.Invoke(() =>
    {
        CapturedFrame without;
        using (var plain = Window(out _, withSheet: false)) without = plain.Frame();
        using var window = Window(out var background);
        Assert.Equal(0, background.SharedMaterial!.GetInt("_ScanMode"));

        var with = window.Frame();

        for (var y = 10; y < Height; y += 50)
            for (var x = 10; x < Width; x += 50)
                Assert.Equal(without.Pixel(x, y), with.Pixel(x, y));
    });

    [WindowFact]
    public void Another_scan_mode_draws_a_cyan_scan_that_moves_down_with_game_time() => thread.Invoke(() =>
    {
        using var window = Window(out var background);
        background.Material!.SetInt("_ScanMode", 1);

        // Game time runs before the first capture too, so the line has already left its starting
        // place when it is measured.
        for (var i = 0; i < 30; i++) window.Runtime.Frame(1f / 60f); // half a second of game time, not drawn
        var first = window.Frame();
        for (var i = 0; i < 30; i++) window.Runtime.Frame(1f / 60f);
        var later = window.Frame();

        Assert.True(Cyan(first) > 0.02, $"{Cyan(first):P1} of the picture shows the scan");
        var firstLine = BrightestRow(first);
        // Rows count from the top. If the sweep started over between the two captures, the later
        // row would be the smaller one and the test would fail.
        var laterLine = BrightestRow(later);
        // One sweep takes two seconds: half a second moves the line down about a quarter of the sheet.
        Assert.True(laterLine > firstLine + 100, $"the line was at row {firstLine}, half a second later at {laterLine}");
    });

    /// <summary>The share of sampled pixels pulled from the wall's red towards cyan.</summary>
    private static double Cyan(CapturedFrame frame)
    {
        int hits = 0, n = 0;
        for (var y = 0; y < Height; y += 4)
            for (var x = 0; x < Width; x += 4)
            {
                var (r, g, b, _) = frame.Pixel(x, y);
                // Both channels are needed: the bare wall has green 60 and blue 40, and the
                // camera's background has blue 150 but green only 40, so neither counts as scan.
                if (g > 120 && b > 120) hits++;
                n++;
            }
        return hits / (double)n;
    }

    private static int BrightestRow(CapturedFrame frame)
    {
        // A sum of -1 lets row 0 win even when it has no blue at all; after that only a greater
        // sum replaces the best, so the topmost of equal rows is kept.
        var best = (Row: 0, Sum: -1L);
        for (var y = 0; y < Height; y++)
        {
            long sum = 0;
            for (var x = 0; x < Width; x += 6) sum += frame.Pixel(x, y).B;
            if (sum > best.Sum) best = (y, sum);
        }
        return best.Row;
    }
}
