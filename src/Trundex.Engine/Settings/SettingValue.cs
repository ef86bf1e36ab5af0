/*
 * Carries one setting as a tag and three fields, of which only the tagged one counts; the
 * factories fill that one and leave the others at their defaults.
 */
using System.Globalization;

namespace Trundex.Engine.Settings;

/// <summary>One stored value: a whole number, a float or a text.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int = 0, float Float = 0, string? Text = null)
{
    public static SettingValue Of(int value) => new(SettingKind.Int, Int: value);
    public static SettingValue Of(float value) => new(SettingKind.Float, Float: value);
    public static SettingValue Of(string value) => new(SettingKind.String, Text: value);

    /// <summary>
    /// The invariant culture gives 0.5 as "0.5" on every system.
    /// </summary>
    public override string ToString() => Kind switch
    {
        SettingKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => Float.ToString(CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}
