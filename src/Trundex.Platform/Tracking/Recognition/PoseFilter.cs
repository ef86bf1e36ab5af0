using System.Numerics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Smooths the pose of a picture that keeps still in the frame and follows one that moves at
/// once. Each frame the new pose is blended into the kept one with a gain set by how far apart
/// the two put the picture's corners: a change within the noise of the fit leaves the kept pose
/// the average of the frames since the picture last moved (up to a limit), a change of a pixel
/// or more is taken whole, and between the two the gain rises with the change. A far picture's
/// tilt, which shows in hundredths of a pixel only, is thus averaged over many frames, while any
/// motion that can be seen is followed without lag.
/// </summary>
internal sealed class PoseFilter
{
    /// <summary>The change of a corner, in frame pixels, from which a new pose is taken whole.</summary>
    public const double FollowAt = 1.0;

    /// <summary>A change of a corner, in frame pixels, that the noise of one fit makes on its own.</summary>
    public const double NoiseFloor = 0.3;

    /// <summary>The smallest share of a new pose blended in: at most about the last 25 frames are averaged on a still picture.</summary>
    public const double MinGain = 0.04;

    private int _stillFrames;

    public PoseSolver.Solution? State { get; private set; }

    /// <summary>The pose to show for this frame's <paramref name="measured"/> pose of a picture of the given size in metres.</summary>
    public PoseSolver.Solution Next(PoseSolver.Solution measured, PinholeIntrinsics k, double width, double height)
    {
        if (State is not { } kept)
        {
            State = measured;
            _stillFrames = 0;
            return measured;
        }
        var change = 0.0;
        foreach (var (x, y) in Corners(width, height))
        {
            var a = PoseSolver.Project(kept, k, x, y);
            var b = PoseSolver.Project(measured, k, x, y);
            change = Math.Max(change, Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)));
        }
        var moved = double.IsFinite(change) ? Math.Clamp((change - NoiseFloor) / (FollowAt - NoiseFloor), 0, 1) : 1;
        var gain = Math.Max(moved, Math.Max(MinGain, 1.0 / (_stillFrames + 2)));
        if (gain >= 1)
        {
            State = measured;
            _stillFrames = 0;
            return measured;
        }
        // A kept pose blended with gain g holds about the last 1/g frames.
        _stillFrames = Math.Min(_stillFrames + 1, (int)Math.Floor(1 / gain) - 1);
        var rotation = Quaternion.Slerp(ToQuaternion(kept.RotationVector), ToQuaternion(measured.RotationVector), (float)gain);
        var translation = new double[3];
        for (var i = 0; i < 3; i++) translation[i] = kept.Translation[i] + (measured.Translation[i] - kept.Translation[i]) * gain;
        State = PoseSolver.Make(ToRotationVector(rotation), translation) ?? measured;
        return State;
    }

    private static (double X, double Y)[] Corners(double width, double height) =>
        new[] { (-width / 2, -height / 2), (width / 2, -height / 2), (width / 2, height / 2), (-width / 2, height / 2) };

    private static Quaternion ToQuaternion(double[] rvec)
    {
        var angle = Math.Sqrt(rvec[0] * rvec[0] + rvec[1] * rvec[1] + rvec[2] * rvec[2]);
        if (angle < 1e-12) return Quaternion.Identity;
        var s = Math.Sin(angle / 2) / angle;
        return new Quaternion((float)(rvec[0] * s), (float)(rvec[1] * s), (float)(rvec[2] * s), (float)Math.Cos(angle / 2));
    }

    private static double[] ToRotationVector(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0) q = -q;
        var sin = Math.Sqrt(q.X * (double)q.X + q.Y * (double)q.Y + q.Z * (double)q.Z);
        if (sin < 1e-12) return new double[3];
        var angle = 2 * Math.Atan2(sin, q.W);
        return new[] { q.X * angle / sin, q.Y * angle / sin, q.Z * angle / sin };
    }
}
