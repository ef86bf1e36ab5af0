namespace Trundex.Engine.Settings;

/// <summary>Keeps the "saved" values in memory: for tests and for runs that must leave no files.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    public Dictionary<string, SettingValue> Saved { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, SettingValue> Load() => new Dictionary<string, SettingValue>(Saved, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, SettingValue> values)
    {
        Saved.Clear();
        foreach (var (k, v) in values) Saved[k] = v;
        SaveCount++;
    }
}
