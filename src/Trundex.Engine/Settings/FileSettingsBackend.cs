using System.Globalization;
using Trundex.Engine.Logging;

namespace Trundex.Engine.Settings;

/// <summary>
/// Keeps the settings in one small JSON file. A save writes a temporary file beside it, flushes
/// that to the disk, renames it over the old file and flushes the folder: whenever the process
/// dies, the file holds the old set or the new one, never a torn one. A file that cannot be read
/// as settings is set aside as "&lt;name&gt;.damaged-&lt;UTC time&gt;" (never deleted) and the app
/// starts with the defaults.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    private readonly Log _log;
    private readonly TimeProvider _time;

    public FileSettingsBackend(string path, Log log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>Where a save writes before its rename; one found at load was left by a process that died mid-save.</summary>
    public string TemporaryPath => Path + ".tmp";

    private string Folder => System.IO.Path.GetDirectoryName(Path)!;

    public IReadOnlyDictionary<string, SettingValue> Load()
    {
        var empty = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        RemoveStaleTemporaryFile();

        if (Directory.Exists(Path))
        {
            SetAside("a folder stands in its place");
            return empty;
        }

        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return empty; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it cannot be read: " + e.Message);
            return empty;
        }

        if (bytes.Length == 0)
        {
            SetAside("it is empty");
            return empty;
        }
        if (!SettingsFile.TryRead(bytes, out var values, out var problem))
        {
            SetAside(problem);
            return empty;
        }
        return values;
    }

    /// <summary>Writes every value; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be written.</summary>
    public void Save(IReadOnlyDictionary<string, SettingValue> values)
    {
        var bytes = SettingsFile.Write(values, key =>
            _log.Warning($"The setting \"{Printable(key)}\" holds broken text and is left out of {Path}; it stays in memory."));

        Directory.CreateDirectory(Folder);
        try
        {
            // Whatever stands at the temporary path (a cut-off save, a planted link) is removed, not written through.
            File.Delete(TemporaryPath);
            using (var file = new FileStream(TemporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(TemporaryPath, Path, overwrite: true);
        }
        catch
        {
            TryDelete(TemporaryPath);
            throw;
        }

        var error = DirectoryFlush.Flush(Folder);
        if (error != 0)
            _log.Warning($"The settings were saved to {Path}, but its folder could not be flushed to the disk (error {error}); a power cut may still lose this save.");
    }

    private void RemoveStaleTemporaryFile()
    {
        if (!File.Exists(TemporaryPath)) return;
        if (TryDelete(TemporaryPath)) _log.Info($"Removed {TemporaryPath}, left by a save that was cut off.");
        else _log.Warning($"Could not remove {TemporaryPath}, left by a save that was cut off.");
    }

    private void SetAside(string reason)
    {
        var target = FreeDamagedName();
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, target);
            else File.Move(Path, target);
            _log.Warning($"The settings file {Path} is damaged ({reason}); it was set aside as {target} and the app starts with the default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The settings file {Path} is damaged ({reason}) and could not be set aside ({e.Message}); the app starts with the default settings.");
        }
    }

    private string FreeDamagedName()
    {
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = $"{Path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return name;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Printable(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
