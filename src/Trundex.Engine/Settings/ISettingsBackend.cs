namespace Trundex.Engine.Settings;

/// <summary>Where the settings live between runs. The store's logic knows nothing of files.</summary>
public interface ISettingsBackend
{
    /// <summary>The saved values; empty when there are none or they could not be read (the backend logs why).</summary>
    IReadOnlyDictionary<string, SettingValue> Load();

    /// <summary>Writes all values so that a crash at any moment leaves the old or the new set, never a torn one.</summary>
    void Save(IReadOnlyDictionary<string, SettingValue> values);
}
