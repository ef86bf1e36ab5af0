/*
 * Runs the app as a child process, "dotnet" with Trundex.dll, and judges it from outside by its
 * exit code, its console output and the files in its data folder. AppProcess offers two ways in.
 * Run blocks until the app has ended and returns its output. Start and StartWith hand back a live
 * process, which the tests follow through Player.log, signal, and wait for. A live process is
 * declared after its temporary folder, so disposal kills a leftover app before the folder goes.
 */
using System.Diagnostics;
using System.Text.Json;
using Trundex.Desktop.Tests.Support;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>The real executable given bad input or ended by a signal: one clear message, nothing lost.</summary>
public class AppShellTests
{
    /// <summary>
    /// A row holds a label for the failure text, the arguments, and a piece of the expected
    /// message. The rows with --quit-after 0.1 end by themselves even if the app wrongly accepts
    /// the input, so they fail at once and not at Run's five-minute limit. The last row leaves it
    /// out because that is the case under test.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals
    {
        get
        {
            var file = Path.Combine(AppContext.BaseDirectory, "Trundex.dll"); // any file will do
            return new()
            {
                { "a data folder that is a file", new[] { "--headless", "--quit-after", "0.1", "--data-dir", file }, "is a file, not a folder." },
                { "an empty data folder", new[] { "--headless", "--quit-after", "0.1", "--data-dir", "" }, "--data-dir needs a value, not an empty text." },
                { "a read-only data folder", new[] { "--headless", "--quit-after", "0.1", "--data-dir", "/proc" }, "The data folder /proc cannot be written to" },
                { "an empty script", new[] { "--headless", "--quit-after", "0.1", "--script", "" }, "--script needs a value, not an empty text." },
                { "a script that is a folder", new[] { "--headless", "--quit-after", "0.1", "--script", Path.GetTempPath() }, "is a folder, not a file." },
                { "an empty device profile", new[] { "--headless", "--quit-after", "0.1", "--device-profile", "" }, "--device-profile needs a value, not an empty text." },
                { "headless with nothing to end it", new[] { "--headless" }, "--headless needs --script or --quit-after" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_start_up_input_ends_with_one_clear_message_and_exit_code_2(string what, string[] args, string message)
    {
        var (exitCode, output) = AppProcess.Run(args);

        // Assert.True in place of Assert.Equal, so that a failure shows the case and what the app
        // printed.
        Assert.True(exitCode == 2, $"{what}: exit {exitCode}\n{output}");
        Assert.Contains(message, output);
        Assert.DoesNotContain("   at ", output); // no stack trace
    }

    [Fact]
    public void A_folder_in_the_logs_place_leaves_the_log_on_the_console_and_the_run_goes_on()
    {
        using var data = new TempFolder();
        // A folder under the log's name makes opening the log file fail whatever rights the user
        // has, while the data folder itself stays writable.
        Directory.CreateDirectory(data.File("Player.log"));

        var (exitCode, output) = AppProcess.Run("--headless", "--quit-after", "0.5", "--data-dir", data.Path);

        Assert.True(exitCode == 0, output);
        // The log has no file here, so its lines are looked for in the captured console output.
        Assert.Contains("the log goes to the console only", output);
        Assert.Contains("Quit requested.", output);
        Assert.True(File.Exists(data.File("settings.json")));
    }

    [Fact]
    public void A_named_display_that_gives_no_window_ends_with_exit_code_3_and_one_line_not_a_crash()
    {
        using var data = new TempFolder();
        // With DISPLAY removed and a Wayland name that no server answers to, a display is named
        // but connecting to it fails.
        using var app = AppProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-trundex-none" },
            "--quit-after", "1", "--data-dir", data.Path);

        // The app keeps trying for 5 s, as its message says, so the limit has to be well above
        // that.
        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not end");
        Assert.Equal(3, app.Process.ExitCode);
        // StartWith throws the console output away, so the message is read from the log file.
        Assert.Contains("No window could be opened: The display refused every connection for 5 s.", File.ReadAllText(data.File("Player.log")));
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_signal_ends_a_headless_run_cleanly_with_the_settings_saved(string name, int signal)
    {
        using var data = new TempFolder();
        // The quit time lies far beyond the 60 s wait below, so an end within that wait comes from
        // the signal and not from the timer.
        using var app = AppProcess.Start("--headless", "--quit-after", "100000", "--data-dir", data.Path);
        // The signal must not arrive during start-up, so the test waits until the scene has been
        // loaded.
        app.WaitForLog(data.File("Player.log"), "Loaded scene 'scene'");

        AppProcess.Signal(app.Process, signal);

        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(60)), $"{name} did not end the app");
        // A process that a signal simply kills reports 128 plus the signal number, such as 143 for
        // SIGTERM, so 0 shows that the app handled it and quit normally.
        Assert.Equal(0, app.Process.ExitCode);
        Assert.Contains("Quit requested.", File.ReadAllText(data.File("Player.log")));
        using var settings = JsonDocument.Parse(File.ReadAllText(data.File("settings.json")));
        // Parsing already fails on a half-written file; this also turns down an empty object.
        Assert.True(settings.RootElement.EnumerateObject().Any(), "the settings the run made were saved");
    }

    [WindowFact]
    public void A_signal_ends_a_window_run_cleanly_and_a_last_screenshot_lands_before_the_settings_are_saved()
    {
        using var data = new TempFolder();
        // The quit follows the screenshot with no frames between them, so the picture may still be
        // pending when the app starts to close.
        File.WriteAllText(data.File("script.txt"), "wait 0.5\nscreenshot last.png\nquit\n");
        var (exitCode, output) = AppProcess.Run("--hidden", "--scene", "scene", "--data-dir", data.Path, "--script", data.File("script.txt"));
        Assert.True(exitCode == 0, output);
        Assert.True(File.Exists(data.File("last.png")));
        // Equal times pass, since a coarse file clock can give both writes the same stamp.
        Assert.True(File.GetLastWriteTimeUtc(data.File("last.png")) <= File.GetLastWriteTimeUtc(data.File("settings.json")),
            "the screenshot landed after the final save");

        // No argument ends this second run, so it goes on until signal 15, SIGTERM, arrives.
        using var app = AppProcess.Start("--hidden", "--data-dir", data.Path);
        app.WaitForLog(data.File("Player.log"), "Loaded scene 'Start'");
        AppProcess.Signal(app.Process, 15);
        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(60)), "SIGTERM did not end the app");
        Assert.Equal(0, app.Process.ExitCode);
        Assert.Contains("Quit requested.", File.ReadAllText(data.File("Player.log")));
    }
}

/// <summary>Starts the app's executable and talks to it.</summary>
internal sealed class AppProcess : IDisposable
{
    /// <summary>
    /// Private, so that an instance comes from StartWith, which has already begun draining both
    /// output pipes.
    /// </summary>
    private AppProcess(Process process) => Process = process;

    public Process Process { get; }

    public static AppProcess Start(params string[] args) => StartWith(new Dictionary<string, string?>(), args);

    /// <summary>Starts it with these environment variables changed (null removes one).</summary>
    public static AppProcess StartWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        // Redirected output and a changed environment both need UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trundex.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = Process.Start(start)!;
        // The text is dropped but must still be read: a pipe that nobody empties fills up and
        // blocks the app at its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new AppProcess(process);
    }

    /// <summary>
    /// Returns standard output followed by standard error, so the order of lines across the two is
    /// not the order in which they were written.
    /// </summary>
    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trundex.dll"));
        // ArgumentList does the quoting, so an empty text reaches the app as an argument of its
        // own. The refusal cases for empty values depend on that.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. Otherwise a full pipe would stall the app and the wait
        // would run into its limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not quit within five minutes.");
        }
        // Result also waits for the rest of each pipe, so output written just before the exit is
        // included.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Waits until the log file has the text (the app is then past its start-up).</summary>
    public void WaitForLog(string logFile, string text)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Asked before the log is read, on purpose: if the app had already ended, the log read
            // next is complete. The other way round, a text written between the read and the exit
            // would be reported as missing.
            var ended = Process.HasExited;
            var log = ReadLog(logFile);
            if (log.Contains(text)) return;
            if (ended) throw new InvalidOperationException($"The app ended early with {Process.ExitCode}. Its log:\n{log}");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The log never said \"{text}\". Its log:\n{ReadLog(logFile)}");
    }

    /// <summary>
    /// Gives an empty text while the file does not exist yet or cannot be opened, so that
    /// WaitForLog tries again 50 ms later.
    /// </summary>
    private static string ReadLog(string logFile)
    {
        try
        {
            // The app still has the log open for writing, so the reader has to share write and
            // delete access or opening could fail.
            using var reader = new StreamReader(new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    public static void Signal(Process process, int signal)
    {
        // Process.Kill sends SIGKILL, which a program cannot handle, so the system's kill command
        // sends the chosen signal: 15 becomes "-15" before the process id.
        using var kill = Process.Start("kill", new[] { "-" + signal, process.Id.ToString() })!;
        // This waits for the kill command, not for the app; the caller waits for that.
        kill.WaitForExit();
    }

    public void Dispose()
    {
        // Reached with a running app when a test failed or threw before the app had ended.
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
