/*
 * Checks how a log line gets from a Log to its sinks, how numbers are formatted for it, and what
 * the file sink puts on disk. The memory sinks are compared line by line, while a file sink is
 * disposed before its file is read back. The tests that change the current culture or make
 * temporary folders undo that at their end, also when an assertion fails.
 */
using System.Globalization;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Logging;

public sealed class LogTests
{
    private sealed class Speaker : Component
    {
        public override void Update()
        {
            // Speaks up in frame 2 alone, so the expected line has to carry the number of a frame
            // in the middle of the run.
            if (Runtime.Clock.FrameCount == 2) Runtime.Log.Warning("low fuel");
        }
    }

    [Fact]
    public void Every_sink_gets_each_line_with_its_level_and_frame_number()
    {
        var test = TestDriver.Started(s => s.CreateObject("Speaker").AddComponent<Speaker>());
        var second = new MemoryLogSink();
        test.Runtime.Log.AddSink(second);
        // The second sink joins after the start, so the driver's own sink is emptied here for both
        // to hold the same lines.
        test.Log.Clear();

        test.Runtime.Log.Info("before the frames");
        test.Frames(3);
        test.Runtime.Log.Error("after the frames");

        // The frame number is the clock's count at the moment of the call: 0 before a frame has
        // run, 2 inside the component's update and 3 after the three frames.
        var expected = new[]
        {
            new LogLine(LogLevel.Info, "before the frames", 0),
            new LogLine(LogLevel.Warning, "low fuel", 2),
            new LogLine(LogLevel.Error, "after the frames", 3),
        };
        Assert.Equal(expected, test.Log.Lines);
        Assert.Equal(expected, second.Lines);
    }

    [Fact]
    public void Numbers_print_in_the_invariant_culture_whatever_the_current_culture()
    {
        // A culture with a decimal comma, as de-DE has (this build carries no culture data).
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The invariant group separator is itself a comma, so it has to change too or it would
        // equal the decimal separator.
        comma.NumberFormat.NumberGroupSeparator = ".";
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("2,5", 2.5f.ToString()); // the culture is in force
            Assert.Equal("2.5", Log.Number(2.5f));
            // The number has no group separator either: -1234.75, not -1,234.75.
            Assert.Equal("-1234.75", Log.Number(-1234.75f));
            Assert.Equal("3", Log.Number(3f));
        }
        finally
        {
            // The current culture would otherwise stay changed for code that runs later on this
            // thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_file_sink_writes_player_log_lines_with_warning_and_error_prefixes()
    {
        var folder = Directory.CreateTempSubdirectory("trundex-log-");
        try
        {
            // The "data" folder does not exist yet, so the sink has to make it.
            var path = Path.Combine(folder.FullName, "data", "Player.log");
            var log = new Log();
            using (var file = new FileLogSink(path))
            {
                log.AddSink(file);
                log.Info("Loaded scene 'Garage'");
                log.Warning("low fuel");
                log.Error("engine stalled");
            }

            // Info lines are written without a prefix, and the frame number does not appear in the
            // file.
            Assert.Equal(new[] { "Loaded scene 'Garage'", "Warning: low fuel", "Error: engine stalled" }, File.ReadAllLines(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

public sealed class FileLogSinkSafetyTests
{
    [Fact]
    public void A_log_file_planted_as_a_link_is_replaced_and_its_target_left_alone()
    {
        using var temp = new TempFolder();
        var target = temp.File("precious.txt");
        File.WriteAllText(target, "keep me");
        var path = temp.File("Player.log");
        // The link sits where the log belongs, so simply opening the path for writing would go
        // through it and overwrite precious.txt.
        File.CreateSymbolicLink(path, target);

        using (var sink = new FileLogSink(path))
        {
            Assert.True(sink.ReplacedLink);
            sink.Write(new LogLine(LogLevel.Info, "first line", 1));
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        // LinkTarget is null for a plain file, which shows that the link itself was replaced.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(new[] { "first line" }, File.ReadAllLines(path));
        // Exactly these two entries may remain, so a helper file left over from the replacement
        // would fail the test.
        Assert.Equal(new[] { "Player.log", "precious.txt" }, Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_folder_in_the_log_files_place_is_refused_and_kept()
    {
        using var temp = new TempFolder();
        var path = temp.File("Player.log");
        Directory.CreateDirectory(path);

        var e = Assert.Throws<IOException>(() => new FileLogSink(path));

        Assert.Contains("is a folder", e.Message);
        Assert.True(Directory.Exists(path));
    }
}
