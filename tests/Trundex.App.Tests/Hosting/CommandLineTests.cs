using Trundex.App.Hosting;

namespace Trundex.App.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void All_options_are_read()
    {
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene", "DEMO_AR _move_AnimmalArforall", "--size", "720x1280", "--data-dir", "/tmp/x", "--editor",
            "--quit-after", "2.5", "--script", "a.txt", "--headless", "--hidden", "--device-profile", "p.txt",
        }, out var o, out var error), error);
        Assert.Equal("DEMO_AR _move_AnimmalArforall", o.Scene);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Editor && o.Headless && o.HiddenWindow);
        Assert.Equal(2.5f, o.QuitAfterSeconds);
        Assert.Equal("a.txt", o.ScriptPath);
        Assert.Equal("p.txt", o.DeviceProfilePath);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--multisampling", "on" }, true)]
    [InlineData(new[] { "--multisampling", "off" }, false)]
    public void Multisampling_is_on_off_or_left_to_the_window(string[] args, bool? expected)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal(expected, o.Multisampling);
    }

    [Theory]
    [InlineData("--size", "720", "WIDTHxHEIGHT")]
    [InlineData("--size", "10x10", "WIDTHxHEIGHT")]
    [InlineData("--size", "-5x100", "WIDTHxHEIGHT")]
    [InlineData("--quit-after", "soon", "number of seconds")]
    [InlineData("--quit-after", "-1", "number of seconds")]
    [InlineData("--colour", "red", "Unknown option '--colour'")]
    [InlineData("--multisampling", "4x", "--multisampling wants on or off, not '4x'")]
    [InlineData("--scene", null, "--scene needs a value")]
    public void Bad_options_give_one_readable_message(string option, string? value, string expected)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(expected, error);
    }
}

public class CommandLineRefusalTests
{
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--script")]
    [InlineData("--device-profile")]
    [InlineData("--scene")]
    [InlineData("--record")]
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
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--quit-after", "1" }, out _, out _));
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--script", "s.txt" }, out _, out _));
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("runs/menu.mp4")]
    public void A_recording_is_asked_for_by_file_or_auto(string value)
    {
        Assert.True(CommandLine.TryParse(new[] { "--record", value }, out var o, out var error), error);
        Assert.Equal(value, o.Record);
    }

    [Fact]
    public void Recording_without_a_window_is_refused_with_the_reason()
    {
        Assert.False(CommandLine.TryParse(new[] { "--headless", "--quit-after", "1", "--record", "auto" }, out _, out var error));
        Assert.Equal("--record needs a window: without one there is nothing to read back.", error);
    }
}
