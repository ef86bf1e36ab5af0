using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

/// <summary>
/// Between one window and the next the X server must not reset: a window opened while it resets
/// is dropped by the server, and the windowing library then crashes the process.
/// </summary>
[Collection(WindowCollection.Name)]
public class DisplayResetTests(WindowThread thread)
{
    [WindowFact]
    public void After_a_window_has_closed_the_server_keeps_a_client_and_does_not_reset() => thread.Invoke(() =>
    {
        using (new DesktopWindow(new WindowOptions { Hidden = true })) { }

        XServerMark.Set();
        // Time for the server to see the marking client leave, and to reset if that was the last.
        Thread.Sleep(500);

        Assert.True(XServerMark.TakeBack(), "The X server reset after the window closed: it had no client left.");
    });
}
