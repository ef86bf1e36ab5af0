namespace Trundex.Platform.Video.Libav;

/// <summary>
/// Whether ffmpeg's libraries can be called in this process: they load, and their versions are
/// the ones whose layout <see cref="LibavLayout"/> describes.
/// </summary>
internal static class LibavLibraries
{
    private static readonly Lazy<string?> Check = new(Find);

    /// <summary>Null when the in-process decoder can be used; otherwise why not.</summary>
    public static string? Problem => Check.Value;

    /// <summary>Null when the versions (as the libraries report them: major, minor, micro in bytes) are of the known majors.</summary>
    public static string? Mismatch(uint format, uint codec, uint util, uint scale)
    {
        foreach (var (name, version, major) in new[]
        {
            ("libavformat", format, LibavLayout.FormatMajor),
            ("libavcodec", codec, LibavLayout.CodecMajor),
            ("libavutil", util, LibavLayout.UtilMajor),
            ("libswscale", scale, LibavLayout.ScaleMajor),
        })
            if (version >> 16 != major)
                return $"{name} is version {version >> 16}.{(version >> 8) & 0xFF}.{version & 0xFF}, not {major}";
        return null;
    }

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return "ffmpeg's libraries are called only on 64-bit Linux";
        try
        {
            if (Mismatch(LibavCalls.avformat_version(), LibavCalls.avcodec_version(), LibavCalls.avutil_version(), LibavCalls.swscale_version()) is { } mismatch)
                return mismatch;
            // Damaged files would otherwise fill stderr with the decoder's complaints; problems reach the log as error codes.
            LibavCalls.av_log_set_level(LibavCalls.LogQuiet);
            return null;
        }
        catch (DllNotFoundException) { return "ffmpeg's libraries (libavformat59, libavcodec59, libavutil57, libswscale6) are not installed"; }
        catch (EntryPointNotFoundException fault) { return "ffmpeg's libraries lack a call: " + fault.Message; }
    }
}
