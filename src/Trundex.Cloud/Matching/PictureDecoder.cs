/*
 * Turns uploaded bytes into a one-channel picture and refuses bad input with BadPictureException.
 * PictureHeader reads the claimed size first, so both size limits apply before OpenCV allocates
 * any pixels. OpenCV then decodes, and its result must agree with the header.
 */
using OpenCvSharp;

namespace Trundex.Cloud.Matching;

/// <summary>Checks and decodes an uploaded picture (PNG or JPEG) into a grey picture.</summary>
public static class PictureDecoder
{
    public const int MinSide = 64;
    public const long MaxPixels = 6000L * 6000L;

    public static Mat DecodeGray(byte[] data)
    {
        if (data.Length == 0) throw new BadPictureException("the picture is empty");
        var size = PictureHeader.TryRead(data)
                   ?? throw new BadPictureException("the picture is not a readable PNG or JPEG file");
        if (size.Width < MinSide || size.Height < MinSide)
            throw new BadPictureException($"the picture is {size.Width}x{size.Height} pixels; at least {MinSide}x{MinSide} is needed");
        // The cast comes before the product: 65536 x 65536 would wrap to 0 in int and pass the
        // limit.
        if ((long)size.Width * size.Height > MaxPixels)
            throw new BadPictureException($"the picture is {size.Width}x{size.Height} pixels; at most {MaxPixels / 1_000_000} megapixels are accepted");
        Mat gray;
        try
        {
            gray = Cv2.ImDecode(data, ImreadModes.Grayscale);
        }
        catch (OpenCVException)
        {
            throw new BadPictureException("the picture's data is damaged and cannot be decoded");
        }
        // OpenCV can return an empty Mat instead of throwing when it cannot decode the data.
        if (gray.Empty() || gray.Width != size.Width || gray.Height != size.Height)
        {
            gray.Dispose();
            throw new BadPictureException("the picture's data is damaged and cannot be decoded");
        }
        // The caller owns this Mat and must dispose it.
        return gray;
    }
}
