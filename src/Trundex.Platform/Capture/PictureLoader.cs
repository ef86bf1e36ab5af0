using Trundex.Engine.Core;
using Trundex.Engine.Platform;

namespace Trundex.Platform.Capture;

/// <summary>
/// The engine's loader for pictures given as "file://" URLs (the scheme followed by a full path).
/// It reads only regular files inside the app's data folder or its packaged assets, never through
/// a link; the file is read and decoded on a worker and the request completes on the main thread.
/// </summary>
public sealed class PictureLoader
{
    public const string FileScheme = "file://";

    private readonly Runtime _runtime;

    public PictureLoader(Runtime runtime) => _runtime = runtime;

    /// <summary>Where reading and decoding run (a worker by default; a test may run them in place).</summary>
    public Action<Action> RunInBackground { get; set; } = work => Task.Run(work);

    public PictureRequest Load(string url)
    {
        var request = new PictureRequest(url);
        if (!TryResolve(url, out var path, out var refusal))
        {
            request.Finish(null, refusal);
            return request;
        }
        var name = Path.GetFileName(path);
        var post = _runtime.MainThread.Post;
        RunInBackground(() =>
        {
            Engine.Rendering.Texture2D? texture = null;
            string? error;
            try
            {
                var bytes = ReadFile(path, out error);
                if (bytes is not null) texture = PictureFile.Decode(bytes, name, out error);
            }
            catch (Exception fault) // a fault of the decoder must still finish the request
            {
                error = $"the picture could not be decoded ({fault.GetType().Name}: {fault.Message})";
            }
            post(() => request.Finish(texture, error));
        });
        return request;
    }

    private bool TryResolve(string url, out string path, out string? refusal)
    {
        path = "";
        refusal = null;
        if (!url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            refusal = $"only {FileScheme} URLs are read, not \"{url}\"";
            return false;
        }
        var raw = url[FileScheme.Length..];
        if (raw.Length == 0 || !Path.IsPathFullyQualified(raw) || raw.Contains('\0'))
        {
            refusal = $"\"{url}\" does not name a full path";
            return false;
        }
        path = Path.GetFullPath(raw);
        if (!IsInside(path, _runtime.App.PersistentDataPath) && !IsInside(path, _runtime.App.StreamingAssetsPath))
        {
            refusal = $"{path} is outside the app's data folder";
            return false;
        }
        return true;
    }

    internal static bool IsInside(string fullPath, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal);
    }

    private static byte[]? ReadFile(string path, out string? error)
    {
        // A FIFO or a device at the path would block a plain open for ever: it is opened without
        // blocking and refused.
        using var stream = RegularFile.OpenRead(path, out error);
        if (stream is null) return null;
        try
        {
            if (stream.Length > PictureFile.MaximumBytes) { error = $"{path} is larger than {PictureFile.MaximumBytes / (1024 * 1024)} MB"; return null; }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path} could not be read ({e.Message})";
            return null;
        }
    }
}
