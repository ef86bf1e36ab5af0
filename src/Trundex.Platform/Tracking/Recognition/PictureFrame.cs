using System.Numerics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// One picture of the camera: its grey pixels (one byte each, rows from the top), optionally the
/// same picture in RGBA for showing it, the camera's intrinsics and where the phone was when it
/// was taken (world space; the camera looks along the phone's -z with +y up).
/// </summary>
public sealed class PictureFrame
{
    public PictureFrame(int width, int height, byte[] grey, PinholeIntrinsics intrinsics, Vector3 phonePosition, Quaternion phoneRotation, long number)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A camera frame of {width} x {height} pixels has no pixels.");
        if (grey.Length != width * height) throw new ArgumentException($"A {width} x {height} frame needs {width * height} grey bytes, not {grey.Length}.", nameof(grey));
        Width = width;
        Height = height;
        Grey = grey;
        Intrinsics = intrinsics;
        PhonePosition = phonePosition;
        PhoneRotation = phoneRotation;
        Number = number;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Grey { get; }

    /// <summary>The colour picture (4 bytes a pixel), when the source has one to show.</summary>
    public byte[]? Rgba { get; init; }

    public PinholeIntrinsics Intrinsics { get; }

    public Vector3 PhonePosition { get; }

    public Quaternion PhoneRotation { get; }

    /// <summary>Counts up with every frame the source gives.</summary>
    public long Number { get; }
}
