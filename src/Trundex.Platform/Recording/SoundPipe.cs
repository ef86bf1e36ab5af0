using System.Runtime.InteropServices;

namespace Trundex.Platform.Recording;

/// <summary>
/// A named pipe in a private temporary folder (mode 0700) that ffmpeg reads a recording's sound
/// from. It is opened for reading and writing here, so neither side waits for the other to open it;
/// ffmpeg sees its end when this side closes it. <see cref="Dispose"/> removes pipe and folder.
/// </summary>
public sealed class SoundPipe : IDisposable
{
    private readonly string _folder;
    private FileStream? _stream;

    private SoundPipe(string folder, string path, FileStream stream)
    {
        _folder = folder;
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    public static SoundPipe? Create(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "sound can be recorded on Linux only";
            return null;
        }
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory("trundex-sound-").FullName;
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"no private folder for the sound pipe ({e.Message})";
            return null;
        }
        var path = System.IO.Path.Combine(folder, "sound");
        try
        {
            if (MakeFifo(path, 0b110_000_000) != 0)
            {
                problem = $"the sound pipe cannot be made (error {Marshal.GetLastPInvokeError()})";
                RemoveFolder(folder);
                return null;
            }
            var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            return new SoundPipe(folder, path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the sound pipe cannot be made ({e.Message})";
            RemoveFolder(folder);
            return null;
        }
    }

    /// <exception cref="IOException">The pipe is closed or broken.</exception>
    public void Write(ReadOnlySpan<short> samples)
    {
        var stream = _stream ?? throw new IOException("the sound pipe is closed");
        stream.Write(MemoryMarshal.AsBytes(samples));
    }

    /// <summary>Ends the sound for ffmpeg.</summary>
    public void Close()
    {
        var stream = Interlocked.Exchange(ref _stream, null);
        try { stream?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Close();
        RemoveFolder(_folder);
    }

    private static void RemoveFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
