using OpenCvSharp;

namespace Trundex.Cloud.Fixtures;

/// <summary>
/// Textured pictures made from a seed (shapes, lines and letters over noise: many corners), and
/// camera views of them: the picture turned, tilted, scaled, set on a plain background, blurred
/// and noisy. The same seed always gives the same pixels.
/// </summary>
public static class SyntheticPictures
{
    public static Mat Target(int seed, int width = 480, int height = 480)
    {
        var r = new Random(seed);
        var m = new Mat(height, width, MatType.CV_8UC3, RandomColour(r));
        AddNoise(m, r, 40);
        Cv2.GaussianBlur(m, m, new Size(0, 0), 2);
        for (var i = 0; i < 70; i++)
        {
            var colour = RandomColour(r);
            var p = new Point(r.Next(width), r.Next(height));
            switch (r.Next(4))
            {
                case 0:
                    Cv2.Rectangle(m, new Rect(p.X, p.Y, 8 + r.Next(width / 5), 8 + r.Next(height / 5)), colour, r.Next(2) == 0 ? -1 : 1 + r.Next(4));
                    break;
                case 1:
                    Cv2.Circle(m, p, 5 + r.Next(width / 10), colour, r.Next(2) == 0 ? -1 : 1 + r.Next(4));
                    break;
                case 2:
                    Cv2.Line(m, p, new Point(r.Next(width), r.Next(height)), colour, 1 + r.Next(5));
                    break;
                default:
                    var text = new string(Enumerable.Range(0, 1 + r.Next(4)).Select(_ => (char)('A' + r.Next(26))).ToArray());
                    Cv2.PutText(m, text, p, HersheyFonts.HersheySimplex, 0.6 + r.NextDouble() * 1.4, colour, 1 + r.Next(3));
                    break;
            }
        }
        return m;
    }

    /// <summary>A camera frame showing the picture: turned in its plane, tilted away, at a scale of the frame's height.</summary>
    public static Mat View(Mat picture, int seed, double turnDegrees, double tiltDegrees, double scale,
        double blurSigma = 1.0, double noise = 8, int frameWidth = 640, int frameHeight = 480)
    {
        var r = new Random(seed);
        var frame = Background(r, frameWidth, frameHeight);
        var side = scale * frameHeight;
        var aspect = (double)picture.Width / picture.Height;
        var (hw, hh) = (side * aspect / 2, side / 2);
        var turn = turnDegrees * Math.PI / 180;
        var tilt = tiltDegrees * Math.PI / 180;
        const double focal = 700;
        var centre = new Point2d(frameWidth / 2.0 + (r.NextDouble() - 0.5) * frameWidth * 0.1, frameHeight / 2.0 + (r.NextDouble() - 0.5) * frameHeight * 0.1);
        var dst = new[] { (-hw, -hh), (hw, -hh), (hw, hh), (-hw, hh) }.Select(c =>
        {
            var x = c.Item1 * Math.Cos(turn) - c.Item2 * Math.Sin(turn);
            var y = c.Item1 * Math.Sin(turn) + c.Item2 * Math.Cos(turn);
            var (yt, z) = (y * Math.Cos(tilt), y * Math.Sin(tilt));
            var k = focal / (focal + z);
            return new Point2f((float)(centre.X + x * k), (float)(centre.Y + yt * k));
        }).ToArray();
        var src = new[] { new Point2f(0, 0), new Point2f(picture.Width, 0), new Point2f(picture.Width, picture.Height), new Point2f(0, picture.Height) };
        using var h = Cv2.GetPerspectiveTransform(src, dst);
        Cv2.WarpPerspective(picture, frame, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        if (blurSigma > 0) Cv2.GaussianBlur(frame, frame, new Size(0, 0), blurSigma);
        if (noise > 0) AddNoise(frame, r, noise);
        return frame;
    }

    public static byte[] Jpeg(Mat m, int quality = 90) => m.ImEncode(".jpg", new ImageEncodingParam(ImwriteFlags.JpegQuality, quality));

    public static byte[] Png(Mat m) => m.ImEncode(".png");

    // A wall or table: smooth, with a few soft blobs and little detail.
    private static Mat Background(Random r, int w, int h)
    {
        var m = new Mat(h, w, MatType.CV_8UC3, RandomColour(r));
        for (var i = 0; i < 6; i++)
            Cv2.Circle(m, new Point(r.Next(w), r.Next(h)), 40 + r.Next(120), RandomColour(r), -1);
        Cv2.GaussianBlur(m, m, new Size(0, 0), 25);
        return m;
    }

    private static Scalar RandomColour(Random r) => new(r.Next(256), r.Next(256), r.Next(256));

    private static void AddNoise(Mat m, Random r, double sigma)
    {
        var bytes = new byte[m.Total() * m.ElemSize()];
        System.Runtime.InteropServices.Marshal.Copy(m.Data, bytes, 0, bytes.Length);
        for (var i = 0; i < bytes.Length; i++)
        {
            // Box-Muller is not needed for a texture: the sum of three uniforms is close enough to normal.
            var n = (r.NextDouble() + r.NextDouble() + r.NextDouble() - 1.5) * 2 * sigma;
            bytes[i] = (byte)Math.Clamp(bytes[i] + n, 0, 255);
        }
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, m.Data, bytes.Length);
    }
}
