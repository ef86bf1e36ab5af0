using System.Globalization;
using System.Text;
using Trundex.Engine.Settings;

namespace Trundex.SettingsKillChild;

/// <summary>
/// The values written as version n: every kind, a changing set of keys and a text whose length
/// changes, so that a torn or mixed file can never pass for a whole version.
/// </summary>
public static class SettingsVersions
{
    public const string VersionKey = "version";

    public static IReadOnlyDictionary<string, SettingValue> Of(int version)
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal)
        {
            [VersionKey] = SettingValue.Of(version),
            ["ratio"] = SettingValue.Of(version * 0.37f),
            ["naïve ключ 🚗"] = SettingValue.Of(Text(version)),
        };
        for (var i = 0; i < version % 7; i++)
            values["item." + i.ToString(CultureInfo.InvariantCulture)] = SettingValue.Of(version - i);
        return values;
    }

    public static void Write(SettingsStore store, int version)
    {
        store.DeleteAll();
        foreach (var (key, value) in Of(version))
        {
            switch (value.Kind)
            {
                case SettingKind.Int: store.SetInt(key, value.Int); break;
                case SettingKind.Float: store.SetFloat(key, value.Float); break;
                default: store.SetString(key, value.Text!); break;
            }
        }
    }

    private static string Text(int version)
    {
        var text = new StringBuilder("v").Append(version.ToString(CultureInfo.InvariantCulture)).Append(':');
        var length = version % 97 * 41;
        while (text.Length < length) text.Append("Grüße→🛻 ");
        return text.ToString();
    }
}
