namespace Trundex.Engine.Logging;

/// <summary>
/// Writes lines to a new log file ("Player.log" in the data folder), flushed per line. The file is
/// made fresh beside the old one and renamed over it, so whatever stood at the path before — an
/// old log, or a symbolic link planted there — is replaced, never written through.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public string Path { get; }

    /// <summary>True when a symbolic link stood at the path and was replaced by the new file.</summary>
    public bool ReplacedLink { get; }

    /// <exception cref="IOException">The file cannot be made there (for example, a folder has the name).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written to.</exception>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        if (Directory.Exists(Path) && new DirectoryInfo(Path).LinkTarget is null)
            throw new IOException($"{Path} is a folder.");
        ReplacedLink = new FileInfo(Path).LinkTarget is not null;

        var temp = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
        // CreateNew never follows a link; the rename then replaces the entry at the path itself.
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        try { File.Move(temp, Path, overwrite: true); }
        catch
        {
            stream.Dispose();
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(in LogLine line) => _writer.WriteLine(line.ToString());

    public void Dispose() => _writer.Dispose();
}
