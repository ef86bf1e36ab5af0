using OpenCvSharp;
using SkiaSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Turns a picture file into a <see cref="RecognitionTarget"/>. A file from outside is checked before
/// it is decoded: a regular file of at most <see cref="MaxFileBytes"/>, whose header names a picture
/// of at most <see cref="MaxSide"/> pixels a side; a picture with fewer than
/// <see cref="MinFeatures"/> features cannot be told apart from its surroundings and is refused.
/// </summary>
public static class TargetPictures
{
    public const long MaxFileBytes = 20L * 1024 * 1024;
    public const int MaxSide = 8192;
    public const int MinFeatures = 60;

    /// <summary>The longer side, in pixels, that a target's picture is scaled down to for its features.</summary>
    public const int WorkingSize = 480;

    private const int FeaturesPerTarget = 500;

    /// <summary>Reads and decodes a picture file to grey; null with the reason when it is not a usable picture.</summary>
    public static Mat? Read(string path, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = Directory.Exists(path) ? "it is a folder, not a picture" : "there is no such file";
                return null;
            }
            // A FIFO or a device reports no length; opening one could block for ever, so it is never opened.
            if (info.Length == 0)
            {
                problem = "it is empty or not a regular file";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"it is {info.Length} bytes, more than the {MaxFileBytes} a picture may have";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                problem = $"it is {stream.Length} bytes, more than the {MaxFileBytes} a picture may have";
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Decode(bytes, out problem);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({fault.Message})";
            return null;
        }
    }

    /// <summary>Reads a picture file for showing it: RGBA, rows from the top, scaled down to at most <paramref name="maxSide"/> pixels a side.</summary>
    public static (byte[] Rgba, int Width, int Height)? ReadColour(string path, int maxSide, out string problem)
    {
        using var grey = Read(path, out problem);
        if (grey is null) return null;
        using var colour = Cv2.ImRead(path, ImreadModes.Color);
        if (colour.Empty())
        {
            problem = "it is not a picture that can be decoded";
            return null;
        }
        using var scaled = new Mat();
        var longer = Math.Max(colour.Cols, colour.Rows);
        if (longer > maxSide) Cv2.Resize(colour, scaled, new Size(Math.Max(1, colour.Cols * maxSide / longer), Math.Max(1, colour.Rows * maxSide / longer)), 0, 0, InterpolationFlags.Area);
        else colour.CopyTo(scaled);
        using var rgba = new Mat();
        Cv2.CvtColor(scaled, rgba, ColorConversionCodes.BGR2RGBA);
        var bytes = MatBytes.Copy(rgba);
        return (bytes, rgba.Cols, rgba.Rows);
    }

    /// <summary>Decodes picture bytes to grey after checking the size their header gives.</summary>
    public static Mat? Decode(byte[] bytes, out string problem)
    {
        problem = "";
        using (var data = SKData.CreateCopy(bytes))
        using (var codec = SKCodec.Create(data))
        {
            if (codec is null)
            {
                problem = "it is not a picture that can be decoded";
                return null;
            }
            if (codec.Info.Width > MaxSide || codec.Info.Height > MaxSide)
            {
                problem = $"it is {codec.Info.Width} x {codec.Info.Height} pixels, larger than {MaxSide} x {MaxSide}";
                return null;
            }
        }
        var grey = Cv2.ImDecode(bytes, ImreadModes.Grayscale);
        if (grey.Empty())
        {
            grey.Dispose();
            problem = "it is not a picture that can be decoded";
            return null;
        }
        return grey;
    }

    /// <summary>Makes a target of a grey picture (the picture is copied); null with the reason when it has too few features.</summary>
    /// <param name="content">The picture's <see cref="ContentOf"/>, when the caller has it already.</param>
    public static RecognitionTarget? Make(int id, string key, Mat grey, float physicalWidth, out string problem, string? content = null)
    {
        problem = "";
        var working = ToWorkingSize(grey);
        var points = new List<Point2f>();
        var descriptors = new Mat();
        using (var features = new OrbFeatures(FeaturesPerTarget))
        using (var own = new Mat())
        {
            points.AddRange(features.Detect(working, own));
            if (points.Count < MinFeatures)
            {
                problem = $"it has {points.Count} features, fewer than the {MinFeatures} needed to recognise it";
                working.Dispose();
                descriptors.Dispose();
                return null;
            }
            own.CopyTo(descriptors);
        }
        // ORB is neither affine- nor fully scale-invariant: the picture is also described as it looks
        // from far away and from the side, each view's points taken back to the picture's own pixels.
        using (var features = new OrbFeatures(FeaturesPerView))
            foreach (var (sx, sy) in Views) AddView(features, working, sx, sy, points, descriptors);
        // Far away the picture is only a few dozen pixels wide, too small for the detector's own
        // pyramid, whose border swallows it: it is described again at such sizes, on a plain surround.
        using (var features = OrbFeatures.ForSmallPictures(FeaturesPerSmallView))
            foreach (var width in SmallWidths)
                foreach (var squeeze in SmallSqueezes) AddSmallView(features, working, width, squeeze, points, descriptors);
        return new RecognitionTarget(id, key, working, points.ToArray(), descriptors, physicalWidth, content ?? ContentOf(grey));
    }

    /// <summary>A hash of a grey picture's size and pixels: the same picture under two names, or read from two files of the same bytes, has the same one.</summary>
    public static string ContentOf(Mat grey)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(grey.Width));
        hash.AppendData(BitConverter.GetBytes(grey.Height));
        hash.AppendData(MatBytes.Copy(grey));
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private const int FeaturesPerView = 250;

    /// <summary>Horizontal and vertical scale of each further view: a smaller picture, and pictures seen 55 degrees from the side, from above and from below.</summary>
    private static readonly (double X, double Y)[] Views = { (0.4, 0.4), (0.57, 1), (1, 0.57), (0.35, 0.6), (0.6, 0.35) };

    private const int FeaturesPerSmallView = 120;

    /// <summary>The widths, in pixels, a picture is also described at: about how a 30 cm picture looks from 1 to 3 m in a frame enlarged twice.</summary>
    private static readonly int[] SmallWidths = { 160, 110, 80, 55 };

    /// <summary>Head on, and seen 55 degrees from the side.</summary>
    private static readonly double[] SmallSqueezes = { 1, 0.57 };

    /// <summary>The plain border around a small view: wide enough that the detector finds points up to the picture's edge.</summary>
    private const int SmallBorder = 32;

    private static void AddSmallView(OrbFeatures features, Mat picture, int width, double squeeze, List<Point2f> points, Mat descriptors)
    {
        if (width * 2 > picture.Width) return;
        var size = new Size(Math.Max(1, (int)Math.Round(width * squeeze)), Math.Max(1, (int)Math.Round((double)picture.Height * width / picture.Width)));
        using var view = new Mat();
        Cv2.Resize(picture, view, size, 0, 0, InterpolationFlags.Area);
        using var framed = new Mat();
        Cv2.CopyMakeBorder(view, framed, SmallBorder, SmallBorder, SmallBorder, SmallBorder, BorderTypes.Constant, Cv2.Mean(view));
        // Points on the picture only: the surround is not there in a camera's picture.
        using var mask = new Mat(framed.Size(), MatType.CV_8UC1, Scalar.All(0));
        mask[new Rect(SmallBorder, SmallBorder, size.Width, size.Height)].SetTo(Scalar.All(255));
        using var found = new Mat();
        var at = features.Detect(framed, found, mask);
        if (at.Length == 0) return;
        var fx = (double)picture.Width / size.Width;
        var fy = (double)picture.Height / size.Height;
        foreach (var p in at) points.Add(new Point2f((float)((p.X - SmallBorder + 0.5) * fx - 0.5), (float)((p.Y - SmallBorder + 0.5) * fy - 0.5)));
        using var joined = new Mat();
        Cv2.VConcat(new[] { descriptors, found }, joined);
        joined.CopyTo(descriptors);
    }

    private static void AddView(OrbFeatures features, Mat picture, double sx, double sy, List<Point2f> points, Mat descriptors)
    {
        var size = new Size(Math.Max(1, (int)Math.Round(picture.Width * sx)), Math.Max(1, (int)Math.Round(picture.Height * sy)));
        using var view = new Mat();
        Cv2.Resize(picture, view, size, 0, 0, InterpolationFlags.Area);
        using var found = new Mat();
        var at = features.Detect(view, found);
        if (at.Length == 0) return;
        var fx = (double)picture.Width / size.Width;
        var fy = (double)picture.Height / size.Height;
        foreach (var p in at) points.Add(new Point2f((float)((p.X + 0.5) * fx - 0.5), (float)((p.Y + 0.5) * fy - 0.5)));
        using var joined = new Mat();
        Cv2.VConcat(new[] { descriptors, found }, joined);
        joined.CopyTo(descriptors);
    }

    private static Mat ToWorkingSize(Mat grey)
    {
        var longer = Math.Max(grey.Width, grey.Height);
        if (longer <= WorkingSize) return grey.Clone();
        var scale = (double)WorkingSize / longer;
        var size = new Size(Math.Max(1, (int)Math.Round(grey.Width * scale)), Math.Max(1, (int)Math.Round(grey.Height * scale)));
        var scaled = new Mat();
        Cv2.Resize(grey, scaled, size, 0, 0, InterpolationFlags.Area);
        return scaled;
    }
}
