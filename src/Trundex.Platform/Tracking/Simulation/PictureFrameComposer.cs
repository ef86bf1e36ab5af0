using System.Numerics;
using OpenCvSharp;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// Makes the camera's grey picture on the CPU: a textured background that turns with the phone,
/// and each hung picture warped by the homography from its pixels to the frame, farthest first.
/// A picture with a corner behind the camera is left out. Not thread-safe.
/// </summary>
public sealed class PictureFrameComposer : IDisposable
{
    public const int FrameWidth = 640;
    public const int FrameHeight = 480;

    private const float Near = 0.05f;
    private readonly Mat _background;
    private long _number;

    static PictureFrameComposer() => OpenCvThreads.KeepOnCaller();

    /// <param name="seed">Chooses the background's texture; the same seed gives the same pixels.</param>
    public PictureFrameComposer(int seed = 7)
    {
        _background = Background(seed);
        NativePictures.Opened(1);
    }

    public List<HungPicture> Pictures { get; } = new();

    /// <summary>The frame seen from the pose: its longer side <see cref="FrameWidth"/> pixels, in the pose's aspect (640 x 480 by default).</summary>
    public PictureFrame Compose(in CameraPose pose)
    {
        var aspect = pose.Aspect > 0 && float.IsFinite(pose.Aspect) ? pose.Aspect : 4f / 3;
        return aspect >= 1
            ? Compose(pose, FrameWidth, Math.Max(2, (int)MathF.Round(FrameWidth / aspect)))
            : Compose(pose, Math.Max(2, (int)MathF.Round(FrameWidth * aspect)), FrameWidth);
    }

    public PictureFrame Compose(in CameraPose pose, int width, int height)
    {
        var k = PinholeIntrinsics.FromVerticalFieldOfView(width, height, pose.FieldOfViewDegrees);
        using var frame = new Mat(height, width, MatType.CV_8UC1);
        DrawBackground(frame, pose, k);
        var inverse = Quaternion.Inverse(Quaternion.Normalize(pose.Rotation));
        var position = pose.Position;
        var order = Pictures
            .Select(p => (Picture: p, Distance: Vector3.DistanceSquared(p.Centre, position)))
            .OrderByDescending(p => p.Distance);
        foreach (var (picture, _) in order)
            if (!picture.IsDisposed) Draw(frame, picture, position, inverse, k); // taken down with its scene
        var grey = MatBytes.Copy(frame);
        return new PictureFrame(width, height, grey, k, pose.Position, pose.Rotation, _number++);
    }

    /// <summary>Where a world point lands in the frame, or null when it is behind the camera.</summary>
    public static Point2d? Project(Vector3 world, Vector3 position, Quaternion inverseRotation, PinholeIntrinsics k)
    {
        var p = Vector3.Transform(world - position, inverseRotation);
        var z = -p.Z;
        if (z < Near) return null;
        return new Point2d(k.Fx * p.X / z + k.Cx, k.Fy * -p.Y / z + k.Cy);
    }

    private static void Draw(Mat frame, HungPicture picture, Vector3 position, Quaternion inverse, PinholeIntrinsics k)
    {
        var corners = picture.Corners();
        var projected = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            var p = Project(corners[i], position, inverse, k);
            if (p is null) return;
            projected[i] = new Point2f((float)p.Value.X, (float)p.Value.Y);
        }
        var minX = projected.Min(p => p.X);
        var maxX = projected.Max(p => p.X);
        var minY = projected.Min(p => p.Y);
        var maxY = projected.Max(p => p.Y);
        if (maxX < 0 || maxY < 0 || minX > frame.Cols || minY > frame.Rows) return;

        // The level whose pixels are about as large as the frame's on the picture keeps it from aliasing.
        var across = Math.Max(maxX - minX, maxY - minY);
        var level = 0;
        while (across * (1 << (level + 1)) < Math.Max(picture.PixelWidth, picture.PixelHeight)) level++;
        var source = picture.Level(level, out var used);
        var sw = source.Cols;
        var sh = source.Rows;
        // Pixel centres sit at whole numbers: the picture's edges are half a pixel outside them.
        var from = new[] { new Point2f(-0.5f, -0.5f), new Point2f(sw - 0.5f, -0.5f), new Point2f(sw - 0.5f, sh - 0.5f), new Point2f(-0.5f, sh - 0.5f) };
        using var h = Cv2.GetPerspectiveTransform(from, projected);
        _ = used;
        Cv2.WarpPerspective(source, frame, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
    }

    private void DrawBackground(Mat frame, in CameraPose pose, PinholeIntrinsics k)
    {
        // The background turns with the phone's heading and tilt, as far walls would.
        var forward = Vector3.Transform(-Axis.Z, pose.Rotation);
        var yaw = Math.Atan2(-forward.X, -forward.Z);
        var pitch = Math.Asin(Math.Clamp(forward.Y, -1, 1));
        var bw = _background.Cols;
        var bh = _background.Rows;
        var x = (int)Math.Round(-yaw * k.Fx) % bw;
        if (x < 0) x += bw;
        var y = Math.Clamp((int)Math.Round(bh / 2.0 - frame.Rows / 2.0 - pitch * k.Fy), 0, bh - frame.Rows);
        var first = Math.Min(frame.Cols, bw - x);
        using (var left = new Mat(_background, new Rect(x, y, first, frame.Rows)))
        using (var target = new Mat(frame, new Rect(0, 0, first, frame.Rows)))
            left.CopyTo(target);
        if (first < frame.Cols)
        {
            using var right = new Mat(_background, new Rect(0, y, frame.Cols - first, frame.Rows));
            using var target = new Mat(frame, new Rect(first, 0, frame.Cols - first, frame.Rows));
            right.CopyTo(target);
        }
    }

    /// <summary>Soft plaster-like noise with faint large blotches: texture for optical flow, few strong corners.</summary>
    private static Mat Background(int seed)
    {
        var random = new Random(seed);
        using var coarse = new Mat(48, 256, MatType.CV_8UC1);
        var bytes = new byte[48 * 256];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(110 + random.Next(60));
        coarse.SetArray(bytes);
        var wide = new Mat();
        Cv2.Resize(coarse, wide, new Size(4096, 1536), 0, 0, InterpolationFlags.Cubic);
        using var fine = new Mat(1536, 4096, MatType.CV_8UC1);
        Cv2.Randn(fine, Scalar.All(128), Scalar.All(6));
        Cv2.GaussianBlur(fine, fine, new Size(3, 3), 0);
        Cv2.AddWeighted(wide, 1, fine, 1, -128, wide);
        return wide;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _background.Dispose();
        NativePictures.Closed(1);
    }
}
