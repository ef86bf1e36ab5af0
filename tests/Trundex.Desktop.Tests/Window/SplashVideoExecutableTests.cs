/*
 * Starts the built app as a process of its own and judges it from outside: by exit code,
 * screenshots, Player.log and the Linux process table under /proc. Two tests go through Run, which
 * waits for the app to finish, while the third starts it by hand because it has to kill it midway.
 * The tests that look for leftover helpers first make this test process the adopter of orphans, so
 * a helper that outlives the app can be found as a child of this process. Temporary data folders
 * keep the logs and pictures of the runs apart.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Window;

/// <summary>The real executable opening with its video.</summary>
public class SplashVideoExecutableTests
{
    [WindowFact]
    public void The_window_shows_the_opening_video_fitted_in_portrait_and_landscape_then_the_menu()
    {
        // Both runs have a longer side of 960, so the video is scaled alike and the two differ in
        // which axis cuts it off.
        foreach (var (width, height) in new[] { (540, 960), (960, 540) })
        {
            using var data = new TempFolder();
            // The script drives the app without a user: the first picture falls 1.5 s in, while
            // the opening plays, the second about 7 s in, and the final quit is what lets Run
            // return.
            File.WriteAllText(data.File("script.txt"), """
                wait 1.5
                screenshot opening.png
                wait 5.5
                screenshot after.png
                quit
                """);
            var (exitCode, output) = Run("--hidden", "--size", $"{width}x{height}", "--data-dir", data.Path, "--script", data.File("script.txt"));
            Assert.True(exitCode == 0, output);

            var opening = PngEncoder.Decode(File.ReadAllBytes(data.File("opening.png")));
            Assert.Equal((width, height), (opening.Width, opening.Height));
            // The square video spans the longer side: its middle shows the badge's white car, its edge the dark ground.
            var (r, g, b, _) = opening.Pixel(width / 2, height / 2 - FromVideo(62, width, height));
            // FromVideo gives 62 * 960 / 640 = 93 window pixels, so the sample lies 93 above the
            // centre: at (270, 387) in portrait and (480, 177) in landscape.
            Assert.True(r > 200 && g > 200 && b > 200, $"The car in the badge is ({r}, {g}, {b}).");
            var (er, eg, eb, _) = opening.Pixel(4, 4);
            Assert.True(er < 40 && eg < 40 && eb < 40, $"The edge is ({er}, {eg}, {eb}).");
            var log = File.ReadAllText(data.File("Player.log"));
            // The scene line proves that the app got past the opening, and the check after it that
            // it did so by playing the video and not by giving up on it.
            Assert.Contains("Loaded scene 'scene' (build index 2).", log);
            Assert.DoesNotContain("cannot be played", log);
        }
    }

    [Fact]
    public void Quitting_while_the_opening_decodes_leaves_no_ffmpeg_behind()
    {
        // Orphans of the app would be handed to this process instead of to the system's first process.
        Assert.Equal(0, prctl(PrSetChildSubreaper, 1, 0, 0, 0));
        using var data = new TempFolder();
        var (exitCode, output) = Run("--headless", "--quit-after", "1", "--data-dir", data.Path);
        Assert.True(exitCode == 0, output);
        var log = File.ReadAllText(data.File("Player.log"));
        Assert.Contains("Quit requested.", log);
        Assert.DoesNotContain("cannot be played", log);
        // A helper told to stop needs a moment to leave the process table, so counting at once
        // could catch one that is just ending.
        Thread.Sleep(200);
        Assert.Equal(0, OrphanedFfmpeg());
    }

    [WindowFact]
    public void An_app_killed_outright_while_a_helper_hangs_leaves_no_helper_running()
    {
        // Orphans of the app would be handed to this process instead of to the system's first process.
        Assert.Equal(0, prctl(PrSetChildSubreaper, 1, 0, 0, 0));
        using var data = new TempFolder();
        var tools = Directory.CreateDirectory(data.File("tools")).FullName;
        var pids = data.File("helpers.pid");
        foreach (var name in new[] { "ffprobe", "ffmpeg" })
        {
            var script = Path.Combine(tools, name);
            // The shell notes its own process id, then exec turns that same process into sleep.
            // The noted id therefore belongs to the hanging helper itself and not to a parent
            // shell.
            File.WriteAllText(script, $"#!/bin/sh\necho $$ >> '{pids}'\nexec sleep 600\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The opening is decoded in the app's own process: the helper here is the recording's ffmpeg.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Trundex.dll"), "--hidden", "--record", "auto", "--quit-after", "120", "--data-dir", data.Path })
            start.ArgumentList.Add(arg);
        // The folder goes first, so the scripts are found before any real ffmpeg, while the rest
        // of the PATH still serves to find everything else.
        start.Environment["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH");
        using var app = Process.Start(start)!;
        // The empty handlers keep both redirected pipes drained; left unread, a full pipe would
        // block the app on its next write.
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        // Waiting for the file to exist is not enough: the shell creates it before the id is
        // written, so the loop also wants some text in it. It fails after 60 s, or at once when
        // the app has ended.
        try
        {
            // The recording's ffmpeg has started and will never read a picture.
            for (var until = DateTime.UtcNow.AddSeconds(60); !File.Exists(pids) || File.ReadAllText(pids).Trim().Length == 0; Thread.Sleep(20))
                Assert.True(DateTime.UtcNow < until && !app.HasExited, "The app never started its ffmpeg.");

            // Signal 9 cannot be caught, so the app gets no chance to stop its helper by its own
            // clean-up code.
            AppProcess.Signal(app, 9);
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)));

            foreach (var pid in File.ReadAllLines(pids).Select(l => l.Trim()).Where(l => l.Length > 0))
                Assert.True(Ends(pid, TimeSpan.FromSeconds(10)), $"The helper {pid} outlived the app.");
        }
        finally
        {
            // After a failed assertion the app or a sleeping helper may still be running. An id
            // that no longer names a process raises one of the two swallowed exceptions and counts
            // as done.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            foreach (var pid in File.Exists(pids) ? File.ReadAllLines(pids) : Array.Empty<string>())
                if (int.TryParse(pid, out var id)) try { Process.GetProcessById(id).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
    }

    /// <summary>True once the process is gone or a zombie (dead, not yet reaped), within the time given.</summary>
    private static bool Ends(string pid, TimeSpan within)
    {
        // The time is checked after the look at the process, so at least one look happens even
        // with no time given. A missing stat file means that the process is gone.
        for (var until = DateTime.UtcNow + within; ; Thread.Sleep(20))
        {
            string stat;
            try { stat = File.ReadAllText($"/proc/{pid}/stat"); }
            catch (IOException) { return true; }
            // The state letter stands two characters after the name's closing bracket: "4242
            // (sleep) Z 17" gives 'Z'. Searching from the end copes with names that hold brackets
            // themselves.
            if (stat[stat.LastIndexOf(')') + 2] == 'Z') return true;
            if (DateTime.UtcNow > until) return false;
        }
    }

    /// <summary>Video pixels (of the 640 x 640 opening on 5.2 units) as window pixels.</summary>
    private static int FromVideo(int videoPixels, int width, int height) => videoPixels * Math.Max(width, height) / 640;

    /// <summary>
    /// The prctl option that makes orphaned descendants children of the calling process. Nothing
    /// here switches it back, so it holds until the test process ends.
    /// </summary>
    private const int PrSetChildSubreaper = 36;

    [DllImport("libc", SetLastError = true)]
    private static extern int prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

    private static int OrphanedFfmpeg()
    {
        var me = Environment.ProcessId;
        var count = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Entries with a number for a name are processes; the others under /proc are skipped.
            if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
            string stat;
            // A process may end between the listing and this read, or be closed to this user;
            // either way it is passed over.
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            var close = stat.LastIndexOf(')');
            var comm = stat[(stat.IndexOf('(') + 1)..close];
            // After the name come the state and then the parent: "4242 (ffmpeg) S 17 ..." is cut
            // to "S 17 ...", whose second word is 17.
            var parent = int.Parse(stat[(close + 2)..].Split(' ')[1]);
            // The "or" belongs to the pattern, so the parent has to match for both names.
            if (parent == me && comm is "ffmpeg" or "ffprobe") count++;
        }
        return count;
    }

    private static (int ExitCode, string Output) Run(params string[] args) => AppProcess.Run(args);
}
