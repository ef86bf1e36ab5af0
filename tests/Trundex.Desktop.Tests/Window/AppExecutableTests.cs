/*
 * Starts the app as a separate process through AppProcess.Run and judges it from outside, by exit
 * code, output and the files left in its data folder. One test plays a whole script, the other
 * passes a malformed option.
 */
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>The real executable, started as a person or a check would start it, with a script.</summary>
public class AppExecutableTests
{
    [WindowFact]
    public void A_scripted_run_opens_the_menu_taps_through_to_the_ar_scene_writes_screenshots_and_quits_cleanly()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("script.txt"), """
            wait 1
            screenshot menu.png
            bogus step
            tap "Select"
            wait 1
            screenshot ar.png
            quit
            """);

        var (exitCode, output) = Run("--hidden", "--scene", "scene", "--data-dir", data.Path, "--script", data.File("script.txt"));

        // Checked before the files are read, so a failed run shows the program's own output
        // instead of a missing file.
        Assert.True(exitCode == 0, output);
        var log = File.ReadAllText(data.File("Player.log"));
        Assert.Contains("Loaded scene 'scene' (build index 2).", log);
        Assert.Contains("Loaded scene 'DEMO_AR _move_AnimmalArforall' (build index 3).", log);
        Assert.Contains("Script line 3: unknown step 'bogus'.", log);
        Assert.Contains("Quit requested.", log);
        Assert.True(File.Exists(data.File("settings.json")), "a clean quit saves the settings");

        var menu = PngEncoder.Decode(File.ReadAllBytes(data.File("menu.png")));
        Assert.Equal((540, 960), (menu.Width, menu.Height));
        // Near the bottom of the 960-pixel-high picture, on its vertical centre line: 270 is half
        // of 540.
        var (r, g, b, _) = menu.Pixel(270, 835); // the orange "Drive it in AR" button
        Assert.True(r > 180 && g is > 60 and < 150 && b < 90, $"The select button's pixel is ({r}, {g}, {b}).");
        Assert.True(File.Exists(data.File("ar.png")));
    }

    [Fact]
    public void A_bad_option_is_refused_with_its_reason_and_the_usage()
    {
        // "tiny" has no WIDTHxHEIGHT form, so the run must end with code 2 and print both the
        // reason and the usage.
        var (exitCode, output) = Run("--size", "tiny");
        Assert.Equal(2, exitCode);
        Assert.Contains("--size wants WIDTHxHEIGHT", output);
        Assert.Contains("Usage: trundex", output);
    }

    private static (int ExitCode, string Output) Run(params string[] args) => AppProcess.Run(args);
}
