/*
 * Opens two hidden windows in turn on the window thread, the first with multisampling left unset
 * and the second with it requested. What the first should do depends on the renderer it reports.
 */
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class DesktopWindowMultisamplingTests(WindowThread thread)
{
    [WindowFact]
    public void Left_to_the_window_multisampling_is_off_on_a_software_renderer_and_on_when_asked_for() => thread.Invoke(() =>
    {
        bool automatic;
        string? renderer;
        using (var window = new DesktopWindow(new WindowOptions { Hidden = true }))
        {
            Assert.True(GlState.Available);
            // Kept in locals because the window is closed before the checks.
            renderer = window.Renderer;
            automatic = window.Multisampled;
        }
        using (var window = new DesktopWindow(new WindowOptions { Hidden = true, Multisampling = true }))
            Assert.True(window.Multisampled);

        // A missing name would count as a GPU in IsSoftwareRenderer, so it has to be ruled out
        // first.
        Assert.False(string.IsNullOrEmpty(renderer));
        // Window tests run on Mesa's CPU renderer under a virtual screen; a GPU keeps its multisampling.
        Assert.Equal(!GlState.IsSoftwareRenderer(renderer), automatic);
    });
}
