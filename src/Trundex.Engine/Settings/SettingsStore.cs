namespace Trundex.Engine.Settings;

/// <summary>
/// The key-value settings store: whole numbers, floats and texts by key. Changes live in memory
/// until <see cref="Save"/> (or a normal quit) hands them to the backend. A key read as another
/// kind than it was written gives the default, and the first such read of a key is logged, so a
/// stored value that a later write replaces does not vanish without a trace.
/// </summary>
public sealed class SettingsStore
{
    private readonly ISettingsBackend _backend;
    private readonly Logging.Log _log;
    private readonly Dictionary<string, SettingValue> _values;
    private readonly HashSet<string> _kindMismatchesLogged = new(StringComparer.Ordinal);

    public SettingsStore(ISettingsBackend backend, Logging.Log log)
    {
        _backend = backend;
        _log = log;
        _values = new Dictionary<string, SettingValue>(backend.Load(), StringComparer.Ordinal);
    }

    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, SettingKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, SettingKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, SettingKind.String, out var v) ? v.Text ?? "" : defaultValue;

    private bool TryRead(string key, SettingKind kind, out SettingValue value)
    {
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        if (_kindMismatchesLogged.Add(key))
            _log.Warning($"The setting \"{key}\" holds {KindName(value.Kind)} {Quoted(value)}, not {KindName(kind)}; the default is used.");
        return false;
    }

    private static string KindName(SettingKind kind) => kind switch
    {
        SettingKind.Int => "a whole number",
        SettingKind.Float => "a float",
        _ => "a text",
    };

    private static string Quoted(SettingValue value) => value.Kind == SettingKind.String ? $"\"{value.Text}\"" : value.ToString();

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    public void DeleteKey(string key) { if (_values.Remove(key)) IsDirty = true; }

    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); IsDirty = true; } }

    /// <summary>Writes the values through the backend. A failed write is logged and the values stay in memory.</summary>
    public bool Save()
    {
        try
        {
            _backend.Save(_values);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("The settings could not be saved: " + e.Message);
            return false;
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _kindMismatchesLogged.Remove(key);
        IsDirty = true;
    }
}
