namespace Trundex.Platform.Tracking.Recognition;

/// <summary>A 3-vector in doubles, for the solver's rotations: a tilt of a hundredth of a degree matters on a far picture.</summary>
internal readonly record struct Vector3D(double X, double Y, double Z)
{
    public double Length => Math.Sqrt(Dot(this));

    public double Dot(Vector3D o) => X * o.X + Y * o.Y + Z * o.Z;

    public Vector3D Cross(Vector3D o) => new(Y * o.Z - Z * o.Y, Z * o.X - X * o.Z, X * o.Y - Y * o.X);

    public Vector3D Normalized() => this * (1 / Length);

    public static Vector3D operator *(Vector3D v, double s) => new(v.X * s, v.Y * s, v.Z * s);

    public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
}
