using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Platform.Android;

namespace Trundex.Platform.Tests.Android;

public sealed class DeviceProfileTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public DeviceProfileTests() => _log.AddSink(_lines);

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
        Assert.Empty(_lines.Lines);

        Assert.Empty(DeviceProfile.FromFile(path, _log).InstalledPackages);
        Assert.Contains(path, Assert.Single(_lines.Texts(LogLevel.Warning)));
    }
}
