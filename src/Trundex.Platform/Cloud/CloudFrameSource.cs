using OpenCvSharp;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Cloud;

/// <summary>
/// Camera frames for the recognition service: a picture source of its own (not the tracker's,
/// which is read on the recognition worker) filmed from where the phone is, sent as JPEG.
/// </summary>
public sealed class CloudFrameSource(IPictureSource source, Func<CameraPose?> pose) : IDisposable
{
    public const int Quality = 85;

    public byte[]? Next()
    {
        if (pose() is not { } at || source.Capture(at) is not { } frame) return null;
        using var grey = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC1, frame.Grey);
        return grey.ImEncode(".jpg", new ImageEncodingParam(ImwriteFlags.JpegQuality, Quality));
    }

    /// <summary>RGBA pixels, rows from the top, as a PNG file's bytes.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var colour = Mat.FromPixelData(height, width, MatType.CV_8UC4, rgba);
        using var bgr = new Mat();
        Cv2.CvtColor(colour, bgr, ColorConversionCodes.RGBA2BGR);
        return bgr.ImEncode(".png");
    }

    public void Dispose() => source.Dispose();
}
