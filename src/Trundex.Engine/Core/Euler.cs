using System.Numerics;

namespace Trundex.Engine.Core;

/// <summary>
/// Euler angles in degrees. The convention is the engine's: a rotation by (x, y, z) turns about
/// z first, then about x, then about y (q = Ry * Rx * Rz). Angles read back lie in [0, 360).
/// </summary>
public static class Euler
{
    private const float ToRadians = MathF.PI / 180f;
    private const float ToDegrees = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRadians, degrees.X * ToRadians, degrees.Z * ToRadians);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var col0 = Vector3.Transform(Axis.X, q);
        var col1 = Vector3.Transform(Axis.Y, q);
        var col2 = Vector3.Transform(Axis.Z, q);
        // R = Ry Rx Rz gives R12 = -sin x, R02 = sin y cos x, R22 = cos y cos x, R10 = cos x sin z, R11 = cos x cos z.
        var sinX = Math.Clamp(-col2.Y, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(col2.X, col2.Z);
            z = MathF.Atan2(col0.Y, col1.Y);
        }
        else
        {
            y = MathF.Atan2(-col0.Z, col0.X);
            z = 0;
        }
        return new Vector3(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9999f) d = 0;
        return d;
    }
}
