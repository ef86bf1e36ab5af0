using System.Numerics;
using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// The pose of a flat picture from where it lies in the frame: a perspective-n-point solve on a
/// grid of its points (corners, edge middles and centre as the homography places them), with the
/// camera's intrinsics and the picture's printed width.
/// </summary>
public static class PoseSolver
{
    private static readonly float[] Grid = { 0f, 0.5f, 1f };

    /// <summary>A pose: the content's position and rotation in the camera's space, and the solver's own rotation and translation vectors.</summary>
    public sealed record Solution(Vector3 Position, Quaternion Rotation, double[] RotationVector, double[] Translation);

    /// <summary>
    /// The picture's pose (see <see cref="Sighting"/>), or null when there is no solution. With the
    /// last frame's pose as <paramref name="guess"/> the solve only polishes it, which is much cheaper.
    /// </summary>
    public static Solution? Solve(double[] homography, int width, int height, float physicalWidth, PinholeIntrinsics k, Solution? guess = null)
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

        var camera = new double[,] { { k.Fx, 0, k.Cx }, { 0, k.Fy, k.Cy }, { 0, 0, 1 } };
        var rvec = guess is null ? new double[3] : (double[])guess.RotationVector.Clone();
        var tvec = guess is null ? new double[3] : (double[])guess.Translation.Clone();
        if (guess is null) Cv2.SolvePnP(world, image, camera, new double[5], ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
        // Polished by Levenberg-Marquardt: planar solutions are coarse when the picture faces the camera squarely.
        Cv2.SolvePnP(world, image, camera, new double[5], ref rvec, ref tvec, true, SolvePnPMethod.Iterative);
        if (rvec is not { Length: 3 } || tvec is not { Length: 3 }) return null;
        Cv2.Rodrigues(rvec, out var rotation, out _);
        var r = new double[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++) r[i * 3 + j] = rotation[i, j];
        var t = new Vector3((float)tvec[0], (float)tvec[1], (float)tvec[2]);
        if (!(t.Z > 0)) return null;
        var (position, orientation) = FromCameraConvention(r, t);
        return new Solution(position, orientation, rvec, tvec);
    }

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
