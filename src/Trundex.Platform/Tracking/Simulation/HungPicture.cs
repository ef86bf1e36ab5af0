using System.Numerics;
using OpenCvSharp;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking.Recognition;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// A picture in the simulated room as the camera sees it: its grey pixels and where it hangs. The
/// pose is that of the picture's face: <see cref="Centre"/> in the world, and a rotation that takes
/// x to the picture's right, y out of its face and z down it. <see cref="Width"/> is in metres.
/// </summary>
public sealed class HungPicture : IDisposable
{
    private readonly Mat[] _levels;

    static HungPicture() => OpenCvThreads.KeepOnCaller();

    public HungPicture(string name, Mat grey, float width, Vector3 centre, Quaternion rotation)
    {
        if (grey.Empty() || grey.Type() != MatType.CV_8UC1) throw new ArgumentException($"The picture \"{name}\" needs grey pixels.", nameof(grey));
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width), $"The picture \"{name}\" needs a width above 0 m, not {width}.");
        Name = name;
        Width = width;
        Centre = centre;
        Rotation = Quaternion.Normalize(rotation);
        PixelWidth = grey.Width;
        PixelHeight = grey.Height;
        var levels = new List<Mat> { grey.Clone() };
        var shorter = Math.Min(PixelWidth, PixelHeight);
        while (levels.Count < 6 && shorter >= 32)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
            shorter = (shorter + 1) / 2;
        }
        _levels = levels.ToArray();
        NativePictures.Opened(_levels.Length);
    }

    /// <summary>A picture from RGBA pixels (rows from the top), as the drawing code makes them.</summary>
    public static HungPicture FromRgba(string name, int pixelWidth, int pixelHeight, byte[] rgba, float width, Vector3 centre, Quaternion rotation)
    {
        if (rgba.Length != pixelWidth * pixelHeight * 4) throw new ArgumentException($"The picture \"{name}\" of {pixelWidth} x {pixelHeight} pixels needs {pixelWidth * pixelHeight * 4} bytes, not {rgba.Length}.", nameof(rgba));
        using var colour = Mat.FromPixelData(pixelHeight, pixelWidth, MatType.CV_8UC4, rgba);
        using var grey = new Mat();
        Cv2.CvtColor(colour, grey, ColorConversionCodes.RGBA2GRAY);
        return new HungPicture(name, grey, width, centre, rotation);
    }

    public string Name { get; }

    public float Width { get; }

    public float Height => Width * PixelHeight / PixelWidth;

    public Vector3 Centre { get; }

    public Quaternion Rotation { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>The picture's corners in the world: top left, top right, bottom right, bottom left.</summary>
    public Vector3[] Corners()
    {
        var right = Vector3.Transform(Axis.X, Rotation) * (Width / 2);
        var down = Vector3.Transform(Axis.Z, Rotation) * (Height / 2);
        return new[] { Centre - right - down, Centre + right - down, Centre + right + down, Centre - right + down };
    }

    /// <summary>The picture halved <paramref name="level"/> times (or as often as it can be).</summary>
    internal Mat Level(int level, out int used)
    {
        used = Math.Clamp(level, 0, _levels.Length - 1);
        return _levels[used];
    }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var level in _levels) level.Dispose();
        NativePictures.Closed(_levels.Length);
    }
}
