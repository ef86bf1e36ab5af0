/*
 * Checks that a link is either handed to the desktop's opener program as a single argument or
 * refused with one warning, and that the opener's outcome is logged. Most tests swap in a
 * RecordingProcessLauncher, which notes what would be started or plays back a set failure or
 * outcome, and read the result from a memory log sink. A few start real programs through
 * ProcessLauncher to check argument passing, exit status and error output; those that need Linux
 * programs return early where these are absent. The second class covers what is reported once the
 * opener has ended.
 */
using System.ComponentModel;
using Trundex.Engine.Logging;
using Trundex.Platform.Links;
using Trundex.Testing.Fakes;

namespace Trundex.Platform.Tests.Links;

public sealed class DesktopUrlOpenerTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();
    private readonly RecordingProcessLauncher _launcher = new();

    public DesktopUrlOpenerTests() => _log.AddSink(_lines);

    /// <summary>
    /// Allows the fb scheme besides web links. Tests that give no launcher share _launcher, whose
    /// Started list they inspect afterwards.
    /// </summary>
    private DesktopUrlOpener Opener(IProcessLauncher? launcher = null, string? command = "xdg-open") =>
        new(new[] { "fb" }, _log, launcher ?? _launcher, command);

    [Theory]
    [InlineData("https://www.youtube.com/@tarvok")]
    [InlineData("https://play.google.com/store/apps/details?id=com.tarvok.Trundex")]
    [InlineData("http://example.com/a?b=c&d=$(e)#f")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("https://example.com:8443/path;x='y'")]
    [InlineData("https://müller.example/straße")]
    [InlineData("fb://page/104729311820450")]
    [InlineData("FB://page/104729311820450")]
    public void An_allowed_link_goes_to_the_opener_as_one_untouched_argument(string link)
    {
        Opener().Open(link);

        var (fileName, arguments) = Assert.Single(_launcher.Started);
        Assert.Equal("xdg-open", fileName);
        // The text must arrive exactly as given: upper-case schemes, umlauts, quotes and $( ) are
        // neither normalised, escaped nor split.
        Assert.Equal(new[] { link }, arguments);
        // Read straight after Open without waiting, so this relies on the recording launcher's
        // outcome being complete already.
        Assert.Equal(LogLevel.Info, Assert.Single(_lines.Lines).Level);
    }

    /// <summary>
    /// The second value is a piece of the expected warning. Schemes are reported in lower case, so
    /// JavaScript: shows as "javascript", and a drive letter such as C: parses as scheme "c". A web
    /// address without // is told apart from one with nothing after it: "no host" against
    /// "malformed".
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "scheme \"file\"")]
    [InlineData("javascript:alert(document.cookie)", "scheme \"javascript\"")]
    [InlineData("JavaScript:alert(1)", "scheme \"javascript\"")]
    [InlineData("data:text/html,<script>x</script>", "scheme \"data\"")]
    [InlineData("mailto:someone@example.com", "scheme \"mailto\"")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", "scheme \"intent\"")]
    [InlineData("ftp://example.com/file", "scheme \"ftp\"")]
    [InlineData("/etc/passwd", "not an absolute address")]
    [InlineData("relative/page.html", "not an absolute address")]
    [InlineData("./xdg-open", "not an absolute address")]
    [InlineData("--help", "not an absolute address")]
    [InlineData("C:\\Windows\\notepad.exe", "scheme \"c\"")]
    [InlineData("https:example.com", "no host")]
    [InlineData("http:/example.com", "no host")]
    [InlineData("https://", "malformed")]
    [InlineData("https://exa mple.com", "whitespace or control")]
    [InlineData("https://example.com/\nsecond line", "whitespace or control")]
    [InlineData("https://example.com/\u0000", "whitespace or control")]
    [InlineData("https://example.com/\u001b[31m", "whitespace or control")]
    [InlineData("https://example.com/\u202egnp.exe", "whitespace or control")]
    [InlineData("fb:", "malformed")]
    public void Any_other_link_is_refused_with_one_line_that_does_not_repeat_it(string link, string reason)
    {
        Opener().Open(link);

        Assert.Empty(_launcher.Started);
        var line = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Text);
        // Each text contains the empty string, so this check would fail for the empty link and is
        // skipped there.
        if (link.Length > 0) Assert.DoesNotContain(link, line.Text);
    }

    [Fact]
    public void A_very_long_link_is_refused()
    {
        // The prefix has 20 characters, which puts the link 20 over the limit.
        Opener().Open("https://example.com/" + new string('a', LinkPolicy.MaximumLength));

        Assert.Empty(_launcher.Started);
        Assert.Contains("longer than", Assert.Single(_lines.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void Only_the_configured_deep_link_schemes_pass()
    {
        // With an empty list even fb, which the other tests allow, is refused before anything is
        // started.
        var opener = new DesktopUrlOpener(Array.Empty<string>(), _log, _launcher);

        opener.Open("fb://page/104729311820450");

        Assert.Empty(_launcher.Started);
        Assert.Contains("scheme \"fb\"", Assert.Single(_lines.Texts(LogLevel.Warning)));
    }

    /// <summary>
    /// Error code 2 gets a message of its own, "was not found"; other start failures share "could
    /// not be started", and for code 13 the system's text follows in brackets.
    /// </summary>
    public static TheoryData<string, Exception, string> LaunchFailures => new()
    {
        { "missing opener", new Win32Exception(2, "No such file or directory"), "was not found" },
        { "not allowed to run", new Win32Exception(13, "Permission denied"), "could not be started (Permission denied)" },
        { "bad start", new InvalidOperationException("No file name"), "could not be started" },
    };

    [Theory]
    [MemberData(nameof(LaunchFailures))]
    public void An_opener_that_cannot_start_costs_one_line_and_no_crash(string what, Exception failure, string message)
    {
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = what;
        Opener(new RecordingProcessLauncher { Failure = failure }).Open("https://example.com/");

        Assert.Contains(message, Assert.Single(_lines.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void A_missing_opener_program_is_one_line_with_the_real_launcher()
    {
        // The random suffix makes sure that no program of this name is on the path.
        var opener = Opener(new ProcessLauncher(), "trundex-no-such-opener-" + Guid.NewGuid().ToString("N"));

        opener.Open("https://example.com/");

        Assert.Contains("was not found", Assert.Single(_lines.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void The_real_launcher_hands_shell_characters_over_as_they_are()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/touch")) return;
        var folder = Directory.CreateTempSubdirectory("trundex-launch-").FullName;
        try
        {
            // Legal as one file name since it holds no slash, yet a shell would split it, expand
            // it and run the part in $( ).
            var name = Path.Combine(folder, "a b;$(touch pwned)&|*`x`'\"");
            new ProcessLauncher().Start("/usr/bin/touch", new[] { name });

            // Start does not wait for touch to finish, so the file is polled for, for up to 20
            // seconds.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(name) && DateTime.UtcNow < deadline) Thread.Sleep(10);

            Assert.True(File.Exists(name));
            // Exactly one file may be there: an argument split at the blank would have left one
            // named "a".
            Assert.Equal(new[] { name }, Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

public sealed class OpenerExitStatusTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public OpenerExitStatusTests() => _log.AddSink(_lines);

    [Fact]
    public void An_opener_that_fails_is_reported_with_its_exit_status_and_its_first_error_line()
    {
        var launcher = new RecordingProcessLauncher { Outcome = Task.FromResult(new ProcessOutcome(4, "xdg-open: no method available for opening 'https://example.com/'\nsecond line")) };

        new DesktopUrlOpener(new[] { "fb" }, _log, launcher, "xdg-open").Open("https://example.com/");

        // Only the first line of the error output is logged, so a program's long output still
        // costs a single log line.
        Assert.Equal(
            "The desktop's opener \"xdg-open\" could not open a https link (exit status 4): xdg-open: no method available for opening 'https://example.com/'",
            Assert.Single(_lines.Texts()));
    }

    [Fact]
    public void The_report_waits_for_the_opener_to_end()
    {
        // Completed by hand, so the test decides when the opener "ends" and can look at the log
        // before that.
        var ended = new TaskCompletionSource<ProcessOutcome>();
        var opener = new DesktopUrlOpener(new[] { "fb" }, _log, new RecordingProcessLauncher { Outcome = ended.Task }, "xdg-open");

        opener.Open("fb://page/1");
        Assert.Empty(_lines.Lines);
        ended.SetResult(ProcessOutcome.Success);

        // The report may be written on another thread after SetResult. If it does not come in
        // time, the assertion below fails on the empty log.
        SpinWait.SpinUntil(() => _lines.Lines.Count > 0, TimeSpan.FromSeconds(10));
        Assert.Equal("Opened a fb link with xdg-open.", Assert.Single(_lines.Texts(LogLevel.Info)));
    }

    [Fact]
    public async Task The_real_launcher_gives_the_exit_status_and_error_output_and_keeps_them_off_the_console()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/sh")) return;
        // A program that fails, and leaves a child behind that holds its error output open for long.
        var outcome = new ProcessLauncher().Start("/bin/sh", new[] { "-c", "echo 'cannot open it' >&2; echo chatter; sleep 5 >&2 & exit 3" });

        var ended = await outcome.WaitAsync(TimeSpan.FromSeconds(20)); // throws when the end of the program is not noticed
        Assert.Equal(3, ended.ExitStatus);
        // Only the error stream is kept, without its line end; "chatter" went to standard output
        // and must not show up.
        Assert.Equal("cannot open it", ended.ErrorOutput);
    }
}
