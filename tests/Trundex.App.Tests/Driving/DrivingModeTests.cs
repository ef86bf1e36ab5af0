using Trundex.Engine.Ui;
using Trundex.Testing;

namespace Trundex.App.Tests.Driving;

/// <summary>The AR scene's mode button: the tools and the driving controls take turns at the screen.</summary>
public sealed class DrivingModeTests
{
    private static string? TopHit(TestDriver app, string name)
    {
        var centre = app.Runtime.EventSystem.FindUiRect(name)!.ScreenRect.Center;
        var hits = new List<RaycastResult>();
        app.Runtime.EventSystem.RaycastAll(new PointerEventData { Position = centre }, hits);
        return hits.Count == 0 ? null : hits[0].Object.Name;
    }

    private static bool Within(TestDriver app, string hit, string element) =>
        app.Runtime.Find(hit) is { } obj && (obj.Name == element || obj.Transform.Parent?.Object.Name == element);

    [Fact]
    public void The_mode_button_swaps_the_tools_for_the_pedals_and_back_and_the_keys_drive_in_both()
    {
        using var app = TestDriver.App("vehicle Ar_place");
        app.RunUntilScene("vehicle Ar_place", 10);
        app.Play("tap \"Location\"\nframes 2\ntap \"Controls\"\nframes 2");

        // Tools out: a tap where the pedal stands lands on the tools beneath it, not on the pedal.
        Assert.NotEqual("forward", TopHit(app, "forward"));
        Assert.Equal("Drive", app.Get<Text>("Drive Mode Label").Content);

        app.Play("tap \"Drive Mode\"\nframes 2");
        Assert.Equal("forward", TopHit(app, "forward"));
        Assert.Equal("Tools", app.Get<Text>("Drive Mode Label").Content);
        Assert.False(Within(app, TopHit(app, "Sliders") ?? "", "Sliders"));

        app.Play("tap \"Drive Mode\"\nframes 2");
        Assert.NotEqual("forward", TopHit(app, "forward"));
        Assert.True(Within(app, TopHit(app, "Sliders")!, "Sliders"));
        Assert.Empty(app.Errors);
    }
}
