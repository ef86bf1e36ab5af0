/*
 * Draws 8-bit single-channel pictures in memory, so tests need no image files. Each call returns a
 * new Mat that the caller owns. The same seed and size give the same random shapes, so a failing
 * test can be repeated.
 */
using OpenCvSharp;

namespace Trundex.Platform.Tests.Tracking.Recognition;

/// <summary>Pictures for the recogniser: random shapes in many greys (rich in corners), and a plain one with almost none.</summary>
internal static class TestPictures
{
    public static Mat Shapes(int seed, int width = 480, int height = 360)
    {
        // Size, grey and position all come from this one generator, so adding, removing or
        // reordering a draw changes the picture every seed gives.
        var random = new Random(seed);
        var picture = new Mat(height, width, MatType.CV_8UC1, Scalar.All(random.Next(90, 170)));
        for (var i = 0; i < 70; i++)
        {
            var grey = Scalar.All(random.Next(0, 256));
            var centre = new Point(random.Next(width), random.Next(height));
            switch (random.Next(3))
            {
                case 0: Cv2.Circle(picture, centre, random.Next(6, 40), grey, -1, LineTypes.AntiAlias); break;
                case 1: Cv2.Rectangle(picture, new Rect(centre.X, centre.Y, random.Next(8, 70), random.Next(8, 70)), grey, -1); break;
                default: Cv2.Line(picture, centre, new Point(random.Next(width), random.Next(height)), grey, random.Next(2, 7), LineTypes.AntiAlias); break;
            }
        }
        return picture;
    }

    /// <summary>A smooth left-to-right gradient: no corners to recognise.</summary>
    public static Mat Plain(int width = 480, int height = 360)
    {
        var picture = new Mat(height, width, MatType.CV_8UC1);
        var bytes = new byte[width * height];
        // Rows are stored one after another. At width 480 the grey runs from 80 to 179 (80 + 47900
        // / 480), so the cast to byte loses nothing.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) bytes[y * width + x] = (byte)(80 + 100 * x / width);
        picture.SetArray(bytes);
        return picture;
    }
}
