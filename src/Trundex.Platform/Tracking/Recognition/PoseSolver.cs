using System.Numerics;
using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// The pose of a flat picture from where it lies in the frame. A first pose comes from a grid of
/// its points as the homography places them (corners, edge middles and centre); a fine fit then
/// polishes it on every point the fit followed (Levenberg-Marquardt on their reprojection error).
/// A picture seen from afar fits two poses almost equally well, mirrored about the line of sight;
/// both are tried, and when neither is clearly better and they are far apart the one nearer the
/// last frame's pose is kept, so the picture does not flip from one to the other.
/// </summary>
public static class PoseSolver
{
    private static readonly float[] Grid = { 0f, 0.5f, 1f };

    /// <summary>
    /// How much more squared reprojection error, in units of one point's, the second pose may have
    /// and still fit as well: about two standard deviations of the difference noise alone makes.
    /// </summary>
    private const double Ambiguity = 4;

    /// <summary>
    /// Two poses closer than this (radians) are both within the noise of a square-on view: the
    /// better fit is taken, since keeping to the last pose there would hold on to its error.
    /// </summary>
    private const double FlipAngle = 10 * Math.PI / 180;

    /// <summary>A pose: the content's position and rotation in the camera's space, and the solver's own rotation and translation vectors.</summary>
    public sealed record Solution(Vector3 Position, Quaternion Rotation, double[] RotationVector, double[] Translation);

    /// <summary>
    /// The picture's pose (see <see cref="Sighting"/>) from its homography alone, or null when there
    /// is no solution. With the last frame's pose as <paramref name="guess"/> the solve only polishes it.
    /// </summary>
    public static Solution? Solve(double[] homography, int width, int height, float physicalWidth, PinholeIntrinsics k, Solution? guess = null)
    {
        var (world, image) = GridPoints(homography, width, height, physicalWidth);
        var start = guess is null ? Start(homography, width, height, physicalWidth, k, world, image) : (guess.RotationVector, guess.Translation);
        if (start is not { } s) return null;
        return PoseRefiner.Refine(world, image, k, s.Rvec, s.Tvec) is { } p ? Make(p.Rvec, p.Tvec) : null;
    }

    /// <summary>
    /// The picture's pose fitted to every point of a fine fit, the mirrored pose tried too; null
    /// when there is no solution in front of the camera.
    /// </summary>
    /// <param name="previous">The last frame's pose of the same picture: the tie-break between two poses that fit alike.</param>
    internal static Solution? Solve(PictureFitResult fit, RecognitionTarget target, PinholeIntrinsics k, Solution? previous)
    {
        var metresPerPixel = target.PhysicalWidth / target.Width;
        var world = new Point3f[fit.PicturePoints.Length];
        var image = new Point2f[world.Length];
        for (var i = 0; i < world.Length; i++)
        {
            var p = fit.PicturePoints[i];
            world[i] = new Point3f((float)((p.X + 0.5 - target.Width / 2.0) * metresPerPixel), (float)((p.Y + 0.5 - target.Height / 2.0) * metresPerPixel), 0);
            image[i] = new Point2f((float)fit.FramePoints[i].X, (float)fit.FramePoints[i].Y);
        }
        if (world.Length < 6) return Solve(fit.Homography, target.Width, target.Height, target.PhysicalWidth, k, previous);

        // Each frame starts afresh from the homography, so one frame's error is not carried into the next.
        var (gridWorld, gridImage) = GridPoints(fit.Homography, target.Width, target.Height, target.PhysicalWidth);
        if (Start(fit.Homography, target.Width, target.Height, target.PhysicalWidth, k, gridWorld, gridImage) is not { } s) return null;
        var first = PoseRefiner.Refine(world, image, k, s.Rvec, s.Tvec);
        var second = first is { } f ? PoseRefiner.Refine(world, image, k, Mirrored(f.Rvec, f.Tvec), f.Tvec) : null;
        var firstError = first is { } a ? SquaredError(world, image, k, a.Rvec, a.Tvec) : double.PositiveInfinity;
        var secondError = second is { } b ? SquaredError(world, image, k, b.Rvec, b.Tvec) : double.PositiveInfinity;
        if (double.IsPositiveInfinity(firstError) && double.IsPositiveInfinity(secondError)) return null;

        var best = firstError <= secondError ? first!.Value : second!.Value;
        var other = firstError <= secondError ? second : first;
        var bestError = Math.Min(firstError, secondError);
        var otherError = Math.Max(firstError, secondError);
        // Squared errors summed over the points: the difference, against one point's error, says whether the data prefer one.
        var perPoint = Math.Max(bestError / world.Length, 1e-6);
        if (previous is not null && other is { } o && otherError - bestError < Ambiguity * perPoint
            && RotationDistance(o.Rvec, best.Rvec) > FlipAngle
            && RotationDistance(o.Rvec, previous.RotationVector) < RotationDistance(best.Rvec, previous.RotationVector))
            best = o;
        return Make(best.Rvec, best.Tvec);
    }

    /// <summary>The solution for the solver's rotation and translation vectors, or null when the picture would be behind the camera.</summary>
    internal static Solution? Make(double[] rvec, double[] tvec)
    {
        if (rvec is not { Length: 3 } || tvec is not { Length: 3 }) return null;
        if (!rvec.All(double.IsFinite) || !tvec.All(double.IsFinite)) return null;
        var r = RotationMatrix(rvec);
        var t = new Vector3((float)tvec[0], (float)tvec[1], (float)tvec[2]);
        if (!(t.Z > 0)) return null;
        var (position, orientation) = FromCameraConvention(r, t);
        return new Solution(position, orientation, (double[])rvec.Clone(), (double[])tvec.Clone());
    }

    /// <summary>Where a point of the picture's plane (metres from its centre, y down the picture) lands in the frame.</summary>
    internal static Point2d Project(Solution pose, PinholeIntrinsics k, double x, double y)
    {
        var r = RotationMatrix(pose.RotationVector);
        var t = pose.Translation;
        var cx = r[0] * x + r[1] * y + t[0];
        var cy = r[3] * x + r[4] * y + t[1];
        var cz = r[6] * x + r[7] * y + t[2];
        return new Point2d(k.Fx * cx / cz + k.Cx, k.Fy * cy / cz + k.Cy);
    }

    /// <summary>The homography from the picture's pixels to the frame that the pose implies.</summary>
    internal static double[] Homography(Solution pose, PinholeIntrinsics k, int width, int height, float physicalWidth)
    {
        var r = RotationMatrix(pose.RotationVector);
        var t = pose.Translation;
        var s = physicalWidth / (double)width;
        var toPlane = new[] { s, 0, (0.5 - width / 2.0) * s, 0, s, (0.5 - height / 2.0) * s, 0, 0, 1 };
        var plane = new[] { r[0], r[1], t[0], r[3], r[4], t[1], r[6], r[7], t[2] };
        var camera = new[] { k.Fx, 0, k.Cx, 0, k.Fy, k.Cy, 0, 0, 1 };
        return PictureGeometry.Multiply(camera, PictureGeometry.Multiply(plane, toPlane));
    }

    private static (Point3f[] World, Point2f[] Image) GridPoints(double[] homography, int width, int height, float physicalWidth)
    {
        var metresPerPixel = physicalWidth / width;
        var world = new List<Point3f>(9);
        var image = new List<Point2f>(9);
        foreach (var gy in Grid)
            foreach (var gx in Grid)
            {
                var u = gx * width - 0.5f;
                var v = gy * height - 0.5f;
                world.Add(new Point3f((gx - 0.5f) * width * metresPerPixel, (gy - 0.5f) * height * metresPerPixel, 0));
                var p = PictureGeometry.Apply(homography, u, v);
                image.Add(new Point2f((float)p.X, (float)p.Y));
            }
        return (world.ToArray(), image.ToArray());
    }

    private static double[,] Camera(PinholeIntrinsics k) => new double[,] { { k.Fx, 0, k.Cx }, { 0, k.Fy, k.Cy }, { 0, 0, 1 } };

    /// <summary>
    /// A first pose read straight off the homography (its first two columns, through the lens, are
    /// the picture's axes and the third its centre), or the planar solver's when that fails.
    /// </summary>
    private static (double[] Rvec, double[] Tvec)? Start(double[] h, int width, int height, float physicalWidth, PinholeIntrinsics k, Point3f[] world, Point2f[] image)
    {
        var s = physicalWidth / (double)width;
        var fromPlane = new[] { 1 / s, 0, width / 2.0 - 0.5, 0, 1 / s, height / 2.0 - 0.5, 0, 0, 1 };
        var lens = new[] { 1 / k.Fx, 0, -k.Cx / k.Fx, 0, 1 / k.Fy, -k.Cy / k.Fy, 0, 0, 1 };
        var m = PictureGeometry.Multiply(lens, PictureGeometry.Multiply(h, fromPlane));
        var c1 = new Vector3D(m[0], m[3], m[6]);
        var c2 = new Vector3D(m[1], m[4], m[7]);
        var scale = (c1.Length + c2.Length) / 2;
        if (scale > 1e-12 && double.IsFinite(scale))
        {
            if (m[8] < 0) scale = -scale;
            var r1 = c1 * (1 / c1.Length) * Math.Sign(scale);
            var r2 = c2 - r1 * r1.Dot(c2);
            if (r2.Length > 1e-12)
            {
                r2 = r2.Normalized() * Math.Sign(scale);
                if (Math.Sign(r2.Dot(c2)) != Math.Sign(scale)) r2 = r2 * -1;
                var r3 = r1.Cross(r2);
                var tvec = new[] { m[2] / scale, m[5] / scale, m[8] / scale };
                if (tvec[2] > 0)
                {
                    Cv2.Rodrigues(new double[,] { { r1.X, r2.X, r3.X }, { r1.Y, r2.Y, r3.Y }, { r1.Z, r2.Z, r3.Z } }, out var rvec, out _);
                    if (Finite(rvec, tvec)) return (rvec, tvec);
                }
            }
        }
        return Planar(world, image, Camera(k));
    }

    /// <summary>The planar solver's pose.</summary>
    private static (double[] Rvec, double[] Tvec)? Planar(Point3f[] world, Point2f[] image, double[,] camera)
    {
        var rvec = new double[3];
        var tvec = new double[3];
        Cv2.SolvePnP(world, image, camera, new double[5], ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
        if (Finite(rvec, tvec)) return (rvec, tvec);
        // The planar solver gives no numbers for a picture seen exactly square on; the iterative one
        // starts from its own homography there.
        rvec = new double[3];
        tvec = new double[3];
        Cv2.SolvePnP(world, image, camera, new double[5], ref rvec, ref tvec, false, SolvePnPMethod.Iterative);
        return Finite(rvec, tvec) ? (rvec, tvec) : null;
    }

    private static bool Finite(double[]? rvec, double[]? tvec) =>
        rvec is { Length: 3 } && tvec is { Length: 3 } && rvec.All(double.IsFinite) && tvec.All(double.IsFinite);

    /// <summary>
    /// The other pose a far or square-on picture fits nearly as well: its face turned to the
    /// mirror image of its normal about the line of sight to its centre.
    /// </summary>
    private static double[] Mirrored(double[] rvec, double[] tvec)
    {
        var r = RotationMatrix(rvec);
        var n = new Vector3D(r[2], r[5], r[8]);
        var v = new Vector3D(tvec[0], tvec[1], tvec[2]).Normalized();
        var m = v * (2 * n.Dot(v)) - n;
        var axis = n.Cross(m);
        var sin = axis.Length;
        var cos = n.Dot(m);
        if (sin < 1e-9) return (double[])rvec.Clone();
        var turn = Rotation(axis * (1 / sin), Math.Atan2(sin, cos));
        var turned = Multiply(turn, r);
        Cv2.Rodrigues(To2D(turned), out var vector, out _);
        return vector;
    }

    private static double SquaredError(Point3f[] world, Point2f[] image, PinholeIntrinsics k, double[] rvec, double[] tvec)
    {
        var r = RotationMatrix(rvec);
        var sum = 0.0;
        for (var i = 0; i < world.Length; i++)
        {
            var w = world[i];
            var cx = r[0] * w.X + r[1] * w.Y + tvec[0];
            var cy = r[3] * w.X + r[4] * w.Y + tvec[1];
            var cz = r[6] * w.X + r[7] * w.Y + tvec[2];
            if (!(cz > 0)) return double.PositiveInfinity;
            var dx = k.Fx * cx / cz + k.Cx - image[i].X;
            var dy = k.Fy * cy / cz + k.Cy - image[i].Y;
            sum += dx * dx + dy * dy;
        }
        return sum;
    }

    /// <summary>The angle, in radians, between two rotations given as rotation vectors.</summary>
    private static double RotationDistance(double[] a, double[] b)
    {
        var ra = RotationMatrix(a);
        var rb = RotationMatrix(b);
        // trace(Ra^T Rb) = 1 + 2 cos(angle)
        var trace = 0.0;
        for (var i = 0; i < 9; i++) trace += ra[i] * rb[i];
        return Math.Acos(Math.Clamp((trace - 1) / 2, -1, 1));
    }

    /// <summary>The rotation matrix (row-major) of a rotation vector, as the solver's own conversion makes it.</summary>
    internal static double[] RotationMatrix(double[] rvec)
    {
        var angle = Math.Sqrt(rvec[0] * rvec[0] + rvec[1] * rvec[1] + rvec[2] * rvec[2]);
        if (angle < 1e-15) return new double[] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        return Rotation(new Vector3D(rvec[0] / angle, rvec[1] / angle, rvec[2] / angle), angle);
    }

    private static double[] Rotation(Vector3D axis, double angle)
    {
        var (x, y, z) = (axis.X, axis.Y, axis.Z);
        var c = Math.Cos(angle);
        var s = Math.Sin(angle);
        var t = 1 - c;
        return new[]
        {
            t * x * x + c, t * x * y - s * z, t * x * z + s * y,
            t * x * y + s * z, t * y * y + c, t * y * z - s * x,
            t * x * z - s * y, t * y * z + s * x, t * z * z + c,
        };
    }

    private static double[] Multiply(double[] a, double[] b) => PictureGeometry.Multiply(a, b);

    private static double[,] To2D(double[] m) => new double[,] { { m[0], m[1], m[2] }, { m[3], m[4], m[5] }, { m[6], m[7], m[8] } };

    /// <summary>
    /// From the solver's camera (x right, y down, z ahead) and object (x right, y down the picture,
    /// z into it) to the engine's camera (x right, y up, z behind) and the content's axes.
    /// </summary>
    internal static (Vector3 Position, Quaternion Rotation) FromCameraConvention(double[] r, Vector3 t)
    {
        // Content axes in the object's: x = x, y (out of the face) = -z, z (down the picture) = y; then flip the camera's y and z.
        var m = new double[9];
        for (var i = 0; i < 3; i++)
        {
            var flip = i == 0 ? 1 : -1;
            m[i * 3] = flip * r[i * 3];
            m[i * 3 + 1] = -flip * r[i * 3 + 2];
            m[i * 3 + 2] = flip * r[i * 3 + 1];
        }
        // Numerics matrices take row vectors: the transpose of the column-vector rotation.
        var matrix = new Matrix4x4(
            (float)m[0], (float)m[3], (float)m[6], 0,
            (float)m[1], (float)m[4], (float)m[7], 0,
            (float)m[2], (float)m[5], (float)m[8], 0,
            0, 0, 0, 1);
        return (new Vector3(t.X, -t.Y, -t.Z), Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(matrix)));
    }
}
