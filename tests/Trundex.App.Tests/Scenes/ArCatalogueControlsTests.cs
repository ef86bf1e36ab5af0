/*
 * Opens a scene directly by name, dismisses its start hint and follows one vehicle object through
 * hide and show before the reload leads to a scene of another name.
 */
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>The AR scene's catalogue row: hide and show the chosen vehicle, and load the AR scene anew.</summary>
public sealed class ArCatalogueControlsTests
{
    [Fact]
    public void The_catalogue_row_hides_and_shows_the_chosen_vehicle_and_reloads_the_ar_scene()
    {
        using var app = TestDriver.App("vehicle Ar_place");
        app.RunUntilScene("vehicle Ar_place", 10);
        app.Play("tap \"Location\"\nframes 2");
        // Single fails on none or several active vehicles. The reference is kept because this
        // search would not find the vehicle once hidden.
        var vehicle = app.Get("paraentgm").Transform.Children.Select(c => c.Object).Single(o => o.ActiveSelf && o.Name.StartsWith("AR ", StringComparison.Ordinal));

        app.Play("tap \"Hide Vehicle\"\nframes 2");
        Assert.False(vehicle.ActiveSelf);
        app.Play("tap \"Show Vehicle\"\nframes 2");
        Assert.True(vehicle.ActiveSelf);

        app.Play("tap \"Reload AR\"\nframes 2");
        app.RunUntilScene("DEMO_AR _move_AnimmalArforall", 10);
        Assert.Empty(app.Errors);
    }
}
