/*
 * Plays the tour script in the real app through AppProcess.Run, then decodes the six screenshots
 * it left and compares them with each other. MeanDifference tells whether two scenes look alike,
 * and Brightness whether the torch lights the room.
 */
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>The feature tour (scripts/tour.txt) in the real window, with a screenshot of each scene it visits.</summary>
public class FeatureTourWindowTests
{
    [WindowFact]
    public void The_tour_shows_the_menus_and_the_feature_scenes_and_the_torch_lights_the_room()
    {
        using var data = new TempFolder();
        // The added line ends the run after the tour; its leading line break keeps it apart from a
        // last line that has none.
        File.WriteAllText(data.File("tour.txt"), File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tour.txt")) + "\nquit\n");

        var (exitCode, output) = AppProcess.Run("--hidden", "--scene", "scene", "--data-dir", data.Path, "--script", data.File("tour.txt"));

        Assert.True(exitCode == 0, output);
        // A screenshot the tour did not take fails here, when its file is read.
        var shots = new[] { "menu", "alldemo", "markerless", "torch", "torch-off", "alldemo-again" }
            .ToDictionary(n => n, n => PngEncoder.Decode(File.ReadAllBytes(data.File($"tour/{n}.png"))));
        // MeanDifference reads both pictures at the first one's coordinates, so they must have the
        // same size.
        Assert.All(shots.Values, s => Assert.Equal((540, 960), (s.Width, s.Height)));

        // "AllDemo" again, once its cards have slid in, looks as it did the first time.
        Assert.True(MeanDifference(shots["alldemo"], shots["alldemo-again"]) < 1, "the menu looks different on the way back");
        // On a scale of 0 to 255, below 1 is practically the same picture and above 20 clearly
        // another.
        Assert.True(MeanDifference(shots["alldemo"], shots["markerless"]) > 20, "the markerless scene looks like the menu");
        var torch = Brightness(shots["torch"]);
        var off = Brightness(shots["torch-off"]);
        Assert.True(torch > off * 1.05, $"torch on {torch:0.0}, off {off:0.0}");
    }

    private static double Brightness(CapturedFrame frame)
    {
        double sum = 0;
        var n = 0;
        // Leaves out the top 200 rows and those from 760 down: 140 rows of 125 samples at a width
        // of 540.
        for (var y = 200; y < 760; y += 4)
            for (var x = 20; x < frame.Width - 20; x += 4)
            {
                var (r, g, b, _) = frame.Pixel(x, y);
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                n++;
            }
        return sum / n;
    }

    private static double MeanDifference(CapturedFrame a, CapturedFrame b)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < a.Height; y += 3)
            for (var x = 0; x < a.Width; x += 3)
            {
                var (r1, g1, b1, _) = a.Pixel(x, y);
                var (r2, g2, b2, _) = b.Pixel(x, y);
                // Absolute values keep lighter and darker spots from cancelling out. For (10, 20,
                // 30) against (13, 20, 24) this adds (3 + 0 + 6) / 3 = 3.
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3.0;
                n++;
            }
        return sum / n;
    }
}
