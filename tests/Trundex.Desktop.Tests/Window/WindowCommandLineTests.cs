/*
 * Checks how the window's own options are read together with the app's. CommandLine.TryParse walks
 * the arguments and is handed WindowCommandLine.TryRead for the options it does not know itself.
 * The WindowCommandLine keeps what it has read, so parsing has to come before Record or For is
 * asked. For then joins those values with the size that the app's parser found.
 */
using Trundex.App.Hosting;
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class WindowCommandLineTests
{
    /// <summary>
    /// A null for multisampling means that the option was not given, which has to stay distinct
    /// from an explicit "off".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "scene" }, false, null)]
    [InlineData(new[] { "--hidden", "--multisampling", "on" }, true, true)]
    [InlineData(new[] { "--multisampling", "off", "--size", "720x1280" }, false, false)]
    public void The_window_options_are_read_beside_the_apps(string[] args, bool hidden, bool? multisampling)
    {
        var window = new WindowCommandLine();

        Assert.True(CommandLine.TryParse(args, out var o, out var error, window.TryRead), error);

        var options = window.For(o.Width, o.Height);
        Assert.Equal((hidden, multisampling), (options.Hidden, options.Multisampling));
        Assert.Equal((o.Width, o.Height), (options.Width, options.Height));
    }

    [Theory]
    [InlineData(new[] { "--record", "auto" }, "auto")]
    [InlineData(new[] { "--scene", "scene", "--record", "runs/menu.mp4" }, "runs/menu.mp4")]
    [InlineData(new[] { "--scene", "scene" }, null)]
    public void A_recording_is_asked_for_by_file_or_auto(string[] args, string? expected)
    {
        var window = new WindowCommandLine();
        Assert.True(CommandLine.TryParse(args, out _, out var error, window.TryRead), error);
        Assert.Equal(expected, window.Record);
    }

    /// <summary>
    /// An empty value and a missing one are told apart: "--record" followed by "" has a value to
    /// complain about, while a final "--multisampling" has none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record", "" }, "--record needs a value, not an empty text.")]
    [InlineData(new[] { "--multisampling", "4x" }, "--multisampling wants on or off, not '4x'.")]
    [InlineData(new[] { "--multisampling" }, "--multisampling needs a value.")]
    public void A_bad_window_option_gives_one_readable_message(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error, new WindowCommandLine().TryRead));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_app_alone_does_not_know_the_window_options()
    {
        // No window reader is passed here, so the same option that parses above is refused as
        // unknown.
        Assert.False(CommandLine.TryParse(new[] { "--hidden" }, out _, out var error));
        Assert.Equal("Unknown option '--hidden'.", error);
    }
}
