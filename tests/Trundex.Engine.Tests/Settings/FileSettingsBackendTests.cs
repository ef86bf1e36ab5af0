/*
 * Saves settings to a file and loads them back, directly through FileSettingsBackend or with a
 * SettingsStore on top, to fix what happens to exact values, damaged files, leftovers of a cut-off
 * save and saves that cannot be written. Tests mostly write with one backend and read with a new
 * one, so the values must come from the disk. The log is part of the contract: a memory sink shows
 * whether a case stays silent, informs, warns or reports an error. A fixed clock makes the names
 * of files set aside predictable.
 */
using System.Text;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Settings;

public sealed class FileSettingsBackendTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);
    /// <summary>
    /// Now written in compact UTC form, so the two must change together: 2031-04-05 06:07:08 gives
    /// 20310405T060708Z.
    /// </summary>
    private const string DamagedSuffix = ".damaged-20310405T060708Z";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public FileSettingsBackendTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.File("settings.json");

    /// <summary>
    /// Makes a new backend on each call, all with the same log and the same frozen time.
    /// </summary>
    private FileSettingsBackend Backend(string? path = null) => new(path ?? SettingsPath, _log, new FixedTime(Now));

    /// <summary>
    /// Covers the edges of int and float, floats for which JSON has no number form (NaN and the
    /// infinities), and keys and texts that need escaping or lie outside ASCII.
    /// </summary>
    public static TheoryData<string, SettingValue> Values => new()
    {
        { "Rateus_clicked", SettingValue.Of(1) },
        { "min", SettingValue.Of(int.MinValue) },
        { "max", SettingValue.Of(int.MaxValue) },
        { "tenth", SettingValue.Of(0.1f) },
        { "tiny", SettingValue.Of(float.Epsilon) },
        { "huge", SettingValue.Of(float.MaxValue) },
        { "minus zero", SettingValue.Of(-0f) },
        { "nan", SettingValue.Of(float.NaN) },
        { "plus infinity", SettingValue.Of(float.PositiveInfinity) },
        { "minus infinity", SettingValue.Of(float.NegativeInfinity) },
        { "empty", SettingValue.Of("") },
        { "Grüße 🚗 ключ", SettingValue.Of("naïve → 汽车 🛻") },
        { "quote\"back\\slash\nnew line", SettingValue.Of("{\"format\":1}\t\u0001") },
        { "", SettingValue.Of("a key may be empty") },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_saved_value_reads_back_with_its_kind_and_exact_bits(string key, SettingValue value)
    {
        // The second key brings the count to 2 and shows that an odd key or value does not disturb
        // its neighbour.
        Backend().Save(new Dictionary<string, SettingValue> { [key] = value, ["other"] = SettingValue.Of(7) });

        var loaded = Backend().Load();

        Assert.Equal(2, loaded.Count);
        var back = loaded[key];
        Assert.Equal(value.Kind, back.Kind);
        Assert.Equal(value.Int, back.Int);
        // Compares bits because -0f equals 0f as a number, so a lost sign would pass a plain
        // comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(back.Float));
        Assert.Equal(value.Text, back.Text);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Keys_deleted_from_the_store_are_gone_after_saving_and_the_rest_stay()
    {
        var store = new SettingsStore(Backend(), _log);
        store.SetInt("Rateus_showed_time", 3);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Trundex");
        store.Save();

        store.DeleteKey("volume");
        // The second save has to write the set as it now stands; merging it into the old file
        // would bring volume back.
        store.Save();

        var next = new SettingsStore(Backend(), _log);
        Assert.True(next.HasKey("Rateus_showed_time"));
        Assert.Equal(3, next.GetInt("Rateus_showed_time"));
        Assert.False(next.HasKey("volume"));
        Assert.Equal("Trundex", next.GetString("name"));
        Assert.False(File.Exists(Backend().TemporaryPath));
    }

    [Fact]
    public void A_missing_file_gives_no_values_and_no_log_line()
    {
        Assert.Empty(Backend().Load());
        // Missing parent folders count as no settings yet, just like a missing file.
        Assert.Empty(Backend(_folder.File("no/such/folder/settings.json")).Load());
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// Ranges from bytes that are not JSON to sound JSON that breaks the format. In the broken
    /// UTF-8 case 0xC3 opens a two-byte sequence that 0x28 cannot continue. 4294967296 is 2 to the
    /// power of 32, which a careless cast to int would turn into 0.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not JSON", Encoding.UTF8.GetBytes("Rateus_clicked=1") },
        { "cut off", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"Rateus_clicked\":{\"kind\":\"int\",\"val") },
        { "broken UTF-8", new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' } },
        { "a list at the top", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no format", Encoding.UTF8.GetBytes("{\"values\":{}}") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":2,\"values\":{}}") },
        { "no values", Encoding.UTF8.GetBytes("{\"format\":1}") },
        { "unknown kind", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"kind\":\"bool\",\"value\":true}}}") },
        { "kind without its value", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"kind\":\"int\",\"value\":\"1\"}}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"kind\":\"int\",\"value\":4294967296}}}") },
        { "fraction as int", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"kind\":\"int\",\"value\":1.5}}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_untouched_with_one_line_and_the_app_starts_with_defaults(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(SettingsPath, content);

        // Creating the store loads the file, so the damage is found and dealt with here.
        var store = new SettingsStore(Backend(), _log);

        Assert.Empty(store.Values);
        Assert.Equal(5, store.GetInt("Rateus_showed_time", 5));
        var line = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(SettingsPath, line.Text);
        Assert.Contains("damaged", line.Text);
        Assert.Contains(SettingsPath + DamagedSuffix, line.Text);
        Assert.False(File.Exists(SettingsPath));
        // The bytes are kept exactly, so the user's data can still be looked at or rescued.
        Assert.Equal(content, File.ReadAllBytes(SettingsPath + DamagedSuffix));

        // With the damaged file moved away its path is free again, and a normal save and load must
        // work.
        store.SetInt("Rateus_clicked", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Backend().Load()["Rateus_clicked"].Int);
    }

    [Fact]
    public void A_folder_standing_where_the_file_belongs_is_set_aside_too()
    {
        // A folder at this path cannot be read as a file, yet it may hold someone's data, so it is
        // moved and not deleted.
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "keep.txt"), "mine");

        Assert.Empty(Backend().Load());

        Assert.Contains("damaged", Assert.Single(_lines.Lines).Text);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SettingsPath + DamagedSuffix, "keep.txt")));
        Backend().Save(new Dictionary<string, SettingValue> { ["a"] = SettingValue.Of(1) });
        Assert.Equal(1, Backend().Load()["a"].Int);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        File.WriteAllText(SettingsPath, "first");
        Backend().Load();
        // The clock stands still, so both files ask for the same suffix; the second gets -2 added
        // and the first stays as it was.
        File.WriteAllText(SettingsPath, "second");
        Backend().Load();

        Assert.Equal("first", File.ReadAllText(SettingsPath + DamagedSuffix));
        Assert.Equal("second", File.ReadAllText(SettingsPath + DamagedSuffix + "-2"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_cut_off_save_is_removed_and_the_last_whole_save_is_read()
    {
        Backend().Save(new Dictionary<string, SettingValue> { ["Rateus_showed_time"] = SettingValue.Of(2) });
        // Half a file under the temporary name, next to a whole save under the real one, is what
        // an interrupted save leaves behind.
        File.WriteAllText(Backend().TemporaryPath, "{\"format\":1,\"val");

        var loaded = Backend().Load();

        Assert.Equal(2, loaded["Rateus_showed_time"].Int);
        Assert.False(File.Exists(Backend().TemporaryPath));
        // Just an informing line, since the last whole save is still there and no value is lost.
        Assert.Equal(LogLevel.Info, Assert.Single(_lines.Lines).Level);
    }

    // Tests run as root in CI, for whom permission bits do not bind: these places refuse a write to anyone.
    // The process's own /proc folder is a read-only folder that no one can make a file in.
    public static TheoryData<string> UnwritablePlaces => OperatingSystem.IsLinux()
        ? new() { "read-only folder", "folder is a file", "temporary name is a folder" }
        : new() { "folder is a file", "temporary name is a folder" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_failed_save_is_logged_keeps_the_values_in_memory_and_leaves_the_old_file(string place)
    {
        string path;
        if (place == "read-only folder")
        {
            path = "/proc/self/trundex-settings.json";
        }
        else if (place == "folder is a file")
        {
            File.WriteAllText(_folder.File("blocker"), "");
            // The parent of the settings path is a file, so the folder needed for saving cannot be
            // made.
            path = Path.Combine(_folder.File("blocker"), "settings.json");
        }
        else
        {
            path = SettingsPath;
            Backend(path).Save(new Dictionary<string, SettingValue> { ["old"] = SettingValue.Of(1) });
            // A folder takes the temporary name, so the save fails before it can touch the
            // settings file written just above.
            Directory.CreateDirectory(path + ".tmp");
        }
        var store = new SettingsStore(Backend(path), _log);
        store.SetInt("Rateus_clicked", 1);

        Assert.False(store.Save());

        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The settings could not be saved", StringComparison.Ordinal));
        // Still dirty after the failure, so the change counts as unsaved and a later save has
        // reason to try again.
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("Rateus_clicked"));
        // This is the one case with an earlier file. It must still hold just the old key, without
        // the value that failed to save.
        if (place == "temporary name is a folder")
            Assert.Equal(new[] { "old" }, Backend(path).Load().Keys);
    }

    [Fact]
    public void Text_that_has_no_UTF8_form_is_left_out_with_a_line_and_the_rest_is_saved()
    {
        var store = new SettingsStore(Backend(), _log);
        store.SetString("broken", "half a pair \ud83d");
        store.SetInt("whole", 4);

        Assert.True(store.Save());

        Assert.Contains("\"broken\"", Assert.Single(_lines.Texts(LogLevel.Warning)));
        // Left out of the file but not of the store: the running program still reads the full
        // text.
        Assert.Equal("half a pair \ud83d", store.GetString("broken"));
        var loaded = Backend().Load();
        Assert.Equal(new[] { "whole" }, loaded.Keys);
    }
}

/// <summary>
/// Checks that a save does not follow a symbolic link waiting at the temporary path. It uses the
/// backend alone, with the system clock and a log without a sink.
/// </summary>
public sealed class SettingsTemporaryFileTests
{
    [Fact]
    public void A_link_planted_at_the_temporary_path_is_not_written_through()
    {
        using var temp = new TempFolder();
        var outside = temp.File("outside.txt");
        var backend = new FileSettingsBackend(temp.File("settings.json"), new Log());
        // Loads before the link is planted, because a load clears away what it finds at the
        // temporary path; the save has to be the one that meets the link.
        backend.Load();
        File.CreateSymbolicLink(backend.TemporaryPath, outside); // dangling: writing through it would make the file

        backend.Save(new Dictionary<string, SettingValue> { ["Rateus_showed_time"] = SettingValue.Of(4) });

        Assert.False(File.Exists(outside));
        // The save must still reach its real target; refusing to write at all would not be enough.
        Assert.Contains("Rateus_showed_time", File.ReadAllText(temp.File("settings.json")));
    }
}
