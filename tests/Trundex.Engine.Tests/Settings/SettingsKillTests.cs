using System.Diagnostics;
using System.Globalization;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.SettingsKillChild;
using Xunit.Abstractions;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Settings;

/// <summary>
/// Kills a process that saves the settings over and over, at random moments, and checks after each
/// kill that the file is one whole version: the last one the process reported, or the one it was
/// writing. Set TRUNDEX_KILL_SEED to replay a run.
/// </summary>
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 100;
    private const int DefaultSeed = 20240611;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_process_killed_at_any_moment_leaves_the_previous_or_the_next_version()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TRUNDEX_KILL_SEED"), CultureInfo.InvariantCulture, out var s) ? s : DefaultSeed;
        output.WriteLine($"seed {seed} (replay with TRUNDEX_KILL_SEED={seed})");
        var random = new Random(seed);
        var path = _folder.File("settings.json");
        var lastWhole = -1; // no version saved yet: no file
        var killedMidRun = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // Mostly kill while saves are under way; now and then while the program is still starting.
            var waitForFirstSave = random.Next(10) != 0;
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 25));
            var reported = RunAndKill(path, lastWhole + 1, waitForFirstSave, delay);

            var found = ReadVersion(path, out var problem);
            Assert.True(problem is null, $"kill {kill} (seed {seed}): {problem}");
            var previous = reported ?? lastWhole;
            Assert.True(found == previous || found == previous + 1,
                $"kill {kill} (seed {seed}): the file holds version {found}, expected {previous} or {previous + 1}");
            if (found > lastWhole + 1) killedMidRun++;
            lastWhole = found;
        }

        output.WriteLine($"{Kills} kills, last version {lastWhole}, {killedMidRun} kills after more than one save");
        Assert.True(lastWhole > Kills, "the program saved too rarely for the kills to mean anything");
    }

    /// <summary>Starts the program, kills it, and gives the last version it reported as saved.</summary>
    private static int? RunAndKill(string path, int firstVersion, bool waitForFirstSave, TimeSpan delay)
    {
        using var process = new Process { StartInfo = ChildStart(path, firstVersion) };
        var last = -1;
        using var firstSave = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !int.TryParse(e.Data, CultureInfo.InvariantCulture, out var v)) return;
            Volatile.Write(ref last, v);
            firstSave.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("child: " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (waitForFirstSave && !firstSave.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("The settings program saved nothing within 30 s.");
        Thread.Sleep(delay);
        process.Kill();
        process.WaitForExit(); // also waits until all reported lines have been read
        var reported = Volatile.Read(ref last);
        return reported < 0 ? null : reported;
    }

    private static ProcessStartInfo ChildStart(string path, int firstVersion)
    {
        var folder = AppContext.BaseDirectory;
        var host = Path.Combine(folder, OperatingSystem.IsWindows() ? "Trundex.SettingsKillChild.exe" : "Trundex.SettingsKillChild");
        var start = File.Exists(host)
            ? new ProcessStartInfo(host)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { "exec", Path.Combine(folder, "Trundex.SettingsKillChild.dll") } };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(firstVersion.ToString(CultureInfo.InvariantCulture));
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }

    /// <summary>The version in the file (-1 when there is none yet), or a problem when it is not a whole version.</summary>
    private static int ReadVersion(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return -1;
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var values = new FileSettingsBackend(path, log).Load();
        var damage = lines.Texts(LogLevel.Warning).FirstOrDefault();
        if (damage is not null)
        {
            problem = damage;
            return -1;
        }
        if (!values.TryGetValue(SettingsVersions.VersionKey, out var version))
        {
            problem = "the file has no version";
            return -1;
        }
        var expected = SettingsVersions.Of(version.Int);
        if (!expected.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(values.OrderBy(p => p.Key, StringComparer.Ordinal)))
            problem = $"the file is not version {version.Int} as written";
        return version.Int;
    }
}
