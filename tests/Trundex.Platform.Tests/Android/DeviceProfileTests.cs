/*
 * Checks how a list of installed Android packages is read from text, from a file and from a
 * setting. All three routes give an ordered InstalledPackages list and report trouble as warnings
 * in the log passed in, so the tests count lines in a memory sink that the constructor attaches
 * first. The second class covers input near and past the 1 MB limit.
 */
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Platform.Android;

namespace Trundex.Platform.Tests.Android;

public sealed class DeviceProfileTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public DeviceProfileTests() => _log.AddSink(_lines);

    /// <summary>
    /// Newlines and commas both separate names, a # starts a comment, and a repeated name is
    /// dropped without a warning. In the last row "com..double", "1com.digit" and "rm -rf /" fail
    /// as one name each, which gives the 3 warnings.
    /// </summary>
    [Theory]
    [InlineData("", new string[0], 0)]
    [InlineData("com.facebook.katana", new[] { "com.facebook.katana" }, 0)]
    [InlineData("# phone\ncom.whatsapp\r\n\n  com.facebook.katana  # social\n", new[] { "com.whatsapp", "com.facebook.katana" }, 0)]
    [InlineData("com.whatsapp,com.facebook.katana, com.whatsapp", new[] { "com.whatsapp", "com.facebook.katana" }, 0)]
    [InlineData("com.facebook.katana\ncom..double\n1com.digit\nrm -rf /\ncom.ok_2", new[] { "com.facebook.katana", "com.ok_2" }, 3)]
    public void Text_gives_the_package_names_in_order_and_skips_each_bad_name_with_a_line(string text, string[] packages, int warnings)
    {
        var profile = DeviceProfile.Parse(text, _log);

        Assert.Equal(packages, profile.InstalledPackages);
        Assert.Equal(warnings, _lines.Texts(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_profile_comes_from_a_file_or_a_setting_and_a_missing_file_gives_an_empty_phone()
    {
        var path = Path.Combine(Path.GetTempPath(), $"trundex-profile-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "com.facebook.katana\n");
        try { Assert.Equal(new[] { "com.facebook.katana" }, DeviceProfile.FromFile(path, _log).InstalledPackages); }
        finally { File.Delete(path); }

        var settings = new SettingsStore(new MemorySettingsBackend(), _log);
        settings.SetString(DeviceProfile.SettingKey, "com.whatsapp,com.facebook.katana");
        Assert.Equal(new[] { "com.whatsapp", "com.facebook.katana" }, DeviceProfile.FromSettings(settings, _log).InstalledPackages);
        // This must come before the missing-file step: it proves that the two good reads logged
        // nothing, and so the single warning below belongs to the deleted path.
        Assert.Empty(_lines.Lines);

        Assert.Empty(DeviceProfile.FromFile(path, _log).InstalledPackages);
        Assert.Contains(path, Assert.Single(_lines.Texts(LogLevel.Warning)));
    }
}

public sealed class DeviceProfileSizeTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public DeviceProfileSizeTests() => _log.AddSink(_lines);

    [Fact]
    public void A_device_that_never_ends_is_read_up_to_the_limit_with_one_warning()
    {
        // Without this device, as on Windows, the test ends here and checks nothing.
        if (!File.Exists("/dev/zero")) return;

        var profile = DeviceProfile.FromFile("/dev/zero", _log);

        Assert.Empty(profile.InstalledPackages);
        // Only warnings about the length are counted, so another warning about the zero bytes
        // themselves would not fail the test.
        Assert.Contains("longer than 1 MB", Assert.Single(_lines.Texts(LogLevel.Warning), t => t.Contains("longer than")));
    }

    [Fact]
    public void A_long_file_gives_its_whole_lines_up_to_the_limit_and_many_bad_names_cost_a_few_lines()
    {
        var path = Path.GetTempFileName();
        try
        {
            using (var writer = new StreamWriter(path))
            {
                // StreamWriter's default encoding writes no byte-order mark, so the mark is put in
                // by hand.
                writer.Write("\ufeffcom.first\n");
                for (var i = 0; i < 2_000_000; i++) writer.Write(i % 2 == 0 ? $"com.app{i}\n" : $"bad name {i}\n");
            }

            var profile = DeviceProfile.FromFile(path, _log);

            Assert.Equal("com.first", profile.InstalledPackages[0]); // the byte-order mark is not part of the first name
            Assert.All(profile.InstalledPackages, p => Assert.True(DeviceProfile.IsPackageName(p), p));
            var kept = profile.InstalledPackages.Count;
            // With five-digit numbers a good and a bad line take 13 + 15 = 28 bytes, so 1 MB holds
            // some 37,000 good names out of the million written.
            Assert.InRange(kept, 10_000, 100_000);
            var warnings = _lines.Texts(LogLevel.Warning).ToList();
            // At least two warnings are due, the limit and the summary of left-out names. The
            // upper bound shows that tens of thousands of bad names do not get a line each.
            Assert.InRange(warnings.Count, 2, 12);
            Assert.Contains(warnings, w => w.Contains("longer than 1 MB"));
            Assert.Contains(warnings, w => w.Contains("more names that are not Android package names are left out"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
