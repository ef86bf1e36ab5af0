using Trundex.Desktop.Tests.Support;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>The X server dies under the running app.</summary>
public class DisplayLossTests
{
    [Fact]
    public void When_the_display_goes_away_the_app_logs_it_saves_the_settings_and_ends_with_exit_code_4()
    {
        using var data = new TempFolder();
        using var server = PrivateXServer.Start();
        using var app = AppProcess.StartWith(
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null },
            "--hidden", "--scene", "scene", "--data-dir", data.Path);
        app.WaitForLog(data.File("Player.log"), "Loaded scene 'scene'");
        app.WaitForLog(data.File("Player.log"), "First frame shown"); // the window draws
        // Whatever the start wrote goes: only a save on the way out can bring the file back.
        File.Delete(data.File("settings.json"));

        server.Kill();

        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(60)), "the app ran on without its display");
        Assert.Equal(4, app.Process.ExitCode);
        var log = File.ReadAllText(data.File("Player.log"));
        Assert.Contains("The display went away (the connection to the X server broke); the settings are saved and the app ends with exit code 4.", log);
        Assert.True(File.Exists(data.File("settings.json")), "the settings were not saved");
    }
}
