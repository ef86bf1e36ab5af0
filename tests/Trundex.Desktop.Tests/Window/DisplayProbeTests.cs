/*
 * Gives DisplayProbe made-up variable values and a made-up socket check, so the results do not
 * depend on the machine's own display.
 */
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]        // its socket exists
    [InlineData(":99.0", null, true)]
    [InlineData(":7", null, false)]        // left over from a closed virtual screen
    [InlineData("otherhost:0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_needs_a_named_server_with_its_socket(string? display, string? wayland, bool expected)
    {
        // Display 99 is the one local server. ":99.0" must lose its screen number to match X99,
        // ":7" finds no socket, and "otherhost:0" passes without one.
        var sockets = new HashSet<string> { "/tmp/.X11-unix/X99" };
        Assert.Equal(expected, DisplayProbe.IsAvailable(true, display, wayland, sockets.Contains));
    }

    [Fact]
    public void Systems_without_X11_or_Wayland_always_have_a_display() =>
        Assert.True(DisplayProbe.IsAvailable(false, null, null, _ => false));
}
