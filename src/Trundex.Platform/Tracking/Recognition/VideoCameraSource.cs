using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Camera frames from a video file or a camera device, through OpenCV's video capture. Each
/// request takes the next picture (a file starts again at its end); pictures wider than
/// <see cref="MaxWidth"/> are scaled down for recognition. The intrinsics come from the phone's
/// field of view over the part of the picture the window shows (it is cropped to fill the window),
/// since neither a file nor a device says what lens it was taken with. The newest
/// picture is also kept in colour for showing behind the AR content.
/// </summary>
public sealed class VideoCameraSource : IPictureSource, ICameraPicture
{
    public const int MaxWidth = 640;
    public const int MaxSide = 8192;

    private readonly VideoCapture _capture;
    private readonly bool _loops;
    private readonly Mat _read = new();
    private readonly Mat _scaled = new();
    private readonly Mat _grey = new();
    private readonly Mat _rgba = new();
    private readonly object _pictureGate = new();
    private byte[]? _picture;
    private long _number;

    private VideoCameraSource(string name, VideoCapture capture, bool loops)
    {
        Name = name;
        _capture = capture;
        _loops = loops;
    }

    public string Name { get; }

    /// <summary>Opens a video file; null with the reason when it is missing or cannot be decoded.</summary>
    public static VideoCameraSource? OpenFile(string path, out string problem)
    {
        problem = "";
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            problem = Directory.Exists(path) ? "it is a folder" : "there is no such file";
            return null;
        }
        if (info.Length == 0)
        {
            problem = "it is empty or not a regular file";
            return null;
        }
        return Open($"video file {path}", new VideoCapture(path, VideoCaptureAPIs.FFMPEG), loops: true, "it cannot be decoded as a video", out problem);
    }

    /// <summary>Opens a camera device such as /dev/video0; null with the reason when it is absent, busy or gives no picture.</summary>
    public static VideoCameraSource? OpenDevice(string device, out string problem)
    {
        problem = "";
        const string prefix = "/dev/video";
        if (!device.StartsWith(prefix, StringComparison.Ordinal) || !int.TryParse(device.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            problem = "a camera device is named /dev/videoN";
            return null;
        }
        if (!File.Exists(device))
        {
            problem = "there is no such device";
            return null;
        }
        return Open($"camera {device}", new VideoCapture(index, VideoCaptureAPIs.V4L2), loops: false, "it is busy or gives no picture", out problem);
    }

    private static VideoCameraSource? Open(string name, VideoCapture capture, bool loops, string unusable, out string problem)
    {
        problem = "";
        if (!capture.IsOpened())
        {
            capture.Dispose();
            problem = unusable;
            return null;
        }
        var width = capture.FrameWidth;
        var height = capture.FrameHeight;
        if (width > MaxSide || height > MaxSide)
        {
            capture.Dispose();
            problem = $"its pictures are {width} x {height} pixels, larger than {MaxSide} x {MaxSide}";
            return null;
        }
        var source = new VideoCameraSource(name, capture, loops);
        // The first picture proves that the frames can be decoded.
        if (!source.ReadNext(rewind: false))
        {
            source.Dispose();
            problem = unusable;
            return null;
        }
        if (loops) capture.Set(VideoCaptureProperties.PosFrames, 0);
        return source;
    }

    /// <summary>The newest picture in RGBA, with its size; null before the first.</summary>
    public (byte[] Rgba, int Width, int Height, long Number)? Picture
    {
        get
        {
            lock (_pictureGate) return _picture is null ? null : (_picture, PictureWidth, PictureHeight, _number);
        }
    }

    public int PictureWidth { get; private set; }

    public int PictureHeight { get; private set; }

    public PictureFrame? Capture(in CameraPose pose)
    {
        if (!ReadNext(rewind: _loops)) return null;
        var width = _grey.Cols;
        var height = _grey.Rows;
        var pixels = MatBytes.Copy(_grey);
        // The picture is shown cropped to fill the window: the phone's lens spans what is shown.
        var k = PinholeIntrinsics.FromFilledView(width, height, pose.Aspect, pose.FieldOfViewDegrees);
        return new PictureFrame(width, height, pixels, k, pose.Position, pose.Rotation, _number);
    }

    private bool ReadNext(bool rewind)
    {
        if (!_capture.Read(_read) || _read.Empty())
        {
            if (!rewind) return false;
            _capture.Set(VideoCaptureProperties.PosFrames, 0);
            if (!_capture.Read(_read) || _read.Empty()) return false;
        }
        var source = _read;
        var cols = _read.Cols;
        if (cols > MaxWidth)
        {
            Cv2.Resize(_read, _scaled, new Size(MaxWidth, (int)Math.Round((double)_read.Rows * MaxWidth / cols)), 0, 0, InterpolationFlags.Area);
            source = _scaled;
        }
        Cv2.CvtColor(source, _grey, ColorConversionCodes.BGR2GRAY);
        Cv2.CvtColor(source, _rgba, ColorConversionCodes.BGR2RGBA);
        var rgba = MatBytes.Copy(_rgba);
        lock (_pictureGate)
        {
            _picture = rgba;
            PictureWidth = _rgba.Cols;
            PictureHeight = _rgba.Rows;
            _number++;
        }
        return true;
    }

    public void Dispose()
    {
        _capture.Dispose();
        _read.Dispose();
        _scaled.Dispose();
        _grey.Dispose();
        _rgba.Dispose();
    }
}
