/*
 * Checks how command-line arguments become options, and the exact or partial wording of each
 * refusal. Parsing returns false with one message instead of throwing, so the tests read the
 * result, the options and the error together. A host can pass a callback for options the app does
 * not know, and its help lines are merged into the usage text.
 */
using Trundex.App.Hosting;

namespace Trundex.App.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void All_options_are_read()
    {
        // Switches such as --editor stand between options with values, so a switch that wrongly
        // took the next argument would upset the rest.
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene", "DEMO_AR _move_AnimmalArforall", "--size", "720x1280", "--data-dir", "/tmp/x", "--editor",
            "--quit-after", "2.5", "--script", "a.txt", "--headless", "--device-profile", "p.txt",
        }, out var o, out var error), error);
        Assert.Equal("DEMO_AR _move_AnimmalArforall", o.Scene);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Editor && o.Headless);
        Assert.Equal(2.5f, o.QuitAfterSeconds);
        Assert.Equal("a.txt", o.ScriptPath);
        Assert.Equal("p.txt", o.DeviceProfilePath);
    }

    [Fact]
    public void An_option_the_app_does_not_know_goes_to_the_host_which_may_take_its_value()
    {
        var seen = new List<string>();
        // Returning false leaves the option unknown. Calling value() takes the next argument, so
        // it must be called only for an option that the host accepts.
        bool Host(string option, Func<string> value)
        {
            if (option != "--tint") return false;
            seen.Add(value());
            return true;
        }

        // "--scene" is consumed as the value of --tint although it looks like an option, so no
        // scene is set and parsing goes on at --editor.
        Assert.True(CommandLine.TryParse(new[] { "--tint", "--scene", "--editor" }, out var o, out var error, Host), error);
        Assert.Equal(new[] { "--scene" }, seen);
        Assert.Null(o.Scene);
        Assert.True(o.Editor);

        Assert.False(CommandLine.TryParse(new[] { "--colour", "red" }, out _, out error, Host));
        Assert.Equal("Unknown option '--colour'.", error);
        // No argument is left for value() to hand over, and the parser turns that into its usual
        // message without help from the callback.
        Assert.False(CommandLine.TryParse(new[] { "--tint" }, out _, out error, Host));
        Assert.Equal("--tint needs a value.", error);
    }

    [Fact]
    public void The_usage_puts_the_hosts_options_before_help()
    {
        var lines = CommandLine.UsageWith("  --tint COLOUR         tint the window\n").Split('\n');
        Assert.Equal("Usage: trundex [options]", lines[0]);
        // The help line is the very last one, so the usage text has no newline at its end.
        Assert.Equal(["  --tint COLOUR         tint the window", "  --help                show this text"], lines[^2..]);
    }

    /// <summary>
    /// A null value means the option stands alone as the last argument. "10x10" has the right form
    /// but is still refused, so the size has a lower limit as well.
    /// </summary>
    [Theory]
    [InlineData("--size", "720", "WIDTHxHEIGHT")]
    [InlineData("--size", "10x10", "WIDTHxHEIGHT")]
    [InlineData("--size", "-5x100", "WIDTHxHEIGHT")]
    [InlineData("--quit-after", "soon", "number of seconds")]
    [InlineData("--quit-after", "-1", "number of seconds")]
    [InlineData("--colour", "red", "Unknown option '--colour'")]
    [InlineData("--scene", null, "--scene needs a value")]
    public void Bad_options_give_one_readable_message(string option, string? value, string expected)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(expected, error);
    }
}

/// <summary>
/// Refusals of input that is well formed but could not be used: empty values, and a headless run
/// with nothing to end it.
/// </summary>
public class CommandLineRefusalTests
{
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--script")]
    [InlineData("--device-profile")]
    [InlineData("--scene")]
    public void An_empty_value_is_refused(string option)
    {
        Assert.False(CommandLine.TryParse(new[] { option, "" }, out _, out var error));
        Assert.Equal($"{option} needs a value, not an empty text.", error);
    }

    [Fact]
    public void Headless_without_a_script_or_a_time_limit_is_refused_with_the_reason()
    {
        Assert.False(CommandLine.TryParse(new[] { "--headless" }, out _, out var error));
        Assert.Equal("--headless needs --script or --quit-after: without a window nothing else would end the run.", error);
        // Either way of ending the run is enough by itself.
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--quit-after", "1" }, out _, out _));
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--script", "s.txt" }, out _, out _));
    }
}
