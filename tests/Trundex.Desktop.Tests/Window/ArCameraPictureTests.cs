/*
 * Plays a script of key presses and screenshots in the real app and compares the mean brightness
 * of the three pictures it leaves. The lit picture is the measure for the dark one, and the dark
 * one for the torch. The limits are ratios, so the test does not depend on an exact brightness.
 */
using System.Diagnostics;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>The AR scene's camera picture in the real window: the room's lamp darkens it when dimmed, the torch lights it.</summary>
public class ArCameraPictureTests
{
    [WindowFact]
    public void Dimming_the_lamp_darkens_the_picture_and_the_phones_torch_lights_it_again()
    {
        using var data = new TempFolder();
        // Each change of light gets a second to show before its screenshot, and two frames pass
        // between a screenshot and the next key, to keep a picture from mixing two states.
        File.WriteAllText(data.File("script.txt"), """
            wait 4.5
            screenshot lit.png
            frames 2
            key G
            key G
            key G
            key G
            wait 1
            screenshot dark.png
            frames 2
            key T
            wait 1
            screenshot torch.png
            frames 2
            quit
            """);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trundex.dll"));
        foreach (var arg in new[] { "--hidden", "--scene", "DEMO_AR _move_AnimmalArforall", "--data-dir", data.Path, "--script", data.File("script.txt") }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, since a full pipe would block the app until the limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not quit within two minutes.");
        }
        Assert.True(process.ExitCode == 0, output.Result + errors.Result);

        var lit = Brightness(data.File("lit.png"));
        var dark = Brightness(data.File("dark.png"));
        var torch = Brightness(data.File("torch.png"));
        // With lit at 100 the dark picture must stay below 85; with dark at 80 the torch picture
        // must exceed 88.
        Assert.True(dark < lit * 0.85, $"lit {lit:0.0}, lamp off {dark:0.0}");
        Assert.True(torch > dark * 1.1, $"lamp off {dark:0.0}, torch on {torch:0.0}");
    }

    /// <summary>The mean brightness of the room between the top panels and the bottom tools, 0 to 255.</summary>
    private static double Brightness(string file)
    {
        var frame = PngEncoder.Decode(File.ReadAllBytes(file));
        double sum = 0;
        var n = 0;
        // Every fourth pixel in both directions is enough for a mean: 100 rows, and 125 columns at
        // a width of 540.
        for (var y = 300; y < 700; y += 4)
            for (var x = 20; x < frame.Width - 20; x += 4)
            {
                var (r, g, b, _) = frame.Pixel(x, y);
                // The Rec. 709 luma weights add up to 1, so the result keeps the 0 to 255 range.
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                n++;
            }
        return sum / n;
    }
}
