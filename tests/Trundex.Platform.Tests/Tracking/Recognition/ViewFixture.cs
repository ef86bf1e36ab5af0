using System.Numerics;
using OpenCvSharp;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.Platform.Tests.Tracking.Recognition;

/// <summary>
/// A picture 30 cm wide hanging at the origin facing +z, a composer that films it, and a phone
/// placed at a distance and an angle about the vertical axis, looking at the picture's centre.
/// </summary>
internal sealed class ViewFixture : IDisposable
{
    public const float PictureWidth = 0.3f;
    public const float FieldOfView = 50f;

    public static readonly Quaternion FacingPlusZ = Quaternion.CreateFromAxisAngle(Axis.X, MathF.PI / 2);

    public ViewFixture(Mat picture, string key = "picture", Vector3? centre = null)
    {
        Picture = new HungPicture(key, picture, PictureWidth, centre ?? Vector3.Zero, FacingPlusZ);
        Composer.Pictures.Add(Picture);
        Key = key;
        using var copy = picture.Clone();
        Target = TargetPictures.Make(1, key, copy, PictureWidth, out var problem) ?? throw new InvalidOperationException(problem);
        Recognizer.Use(new TargetIndex(new[] { Target }));
    }

    public string Key { get; }

    public HungPicture Picture { get; }

    public RecognitionTarget Target { get; }

    public PictureFrameComposer Composer { get; } = new(seed: 11);

    public PictureRecognizer Recognizer { get; } = new();

    public static CameraPose Pose(float distance, float angleDegrees, float height = 0)
    {
        var angle = angleDegrees * MathF.PI / 180;
        return new CameraPose(new Vector3(distance * MathF.Sin(angle), height, distance * MathF.Cos(angle)), Quaternion.CreateFromAxisAngle(Axis.Y, angle), FieldOfView);
    }

    /// <summary>Where the picture's corners really are in a frame taken from this pose.</summary>
    public Vector2[] TrueCorners(CameraPose pose)
    {
        var k = PinholeIntrinsics.FromVerticalFieldOfView(PictureFrameComposer.FrameWidth, PictureFrameComposer.FrameHeight, pose.FieldOfViewDegrees);
        var inverse = Quaternion.Inverse(pose.Rotation);
        return Picture.Corners().Select(c => PictureFrameComposer.Project(c, pose.Position, inverse, k)!.Value).Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
    }

    /// <summary>A frame with the picture, blurred by <paramref name="blurSigma"/> pixels and with noise of this standard deviation in grey levels.</summary>
    public PictureFrame Frame(CameraPose pose, double blurSigma = 0, double noise = 0, int seed = 1) =>
        Degrade(Composer.Compose(pose), blurSigma, noise, seed);

    /// <summary>The frame blurred by <paramref name="blurSigma"/> pixels and with noise of this standard deviation in grey levels.</summary>
    public static PictureFrame Degrade(PictureFrame frame, double blurSigma, double noise, int seed)
    {
        if (blurSigma <= 0 && noise <= 0) return frame;
        using var mat = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC1, frame.Grey);
        if (blurSigma > 0) Cv2.GaussianBlur(mat, mat, new Size(0, 0), blurSigma);
        if (noise > 0)
        {
            var random = new Random(seed);
            var values = new short[frame.Width * frame.Height];
            for (var i = 0; i < values.Length; i++)
                values[i] = (short)Math.Round(noise * Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble()));
            using var n = new Mat(mat.Size(), MatType.CV_16SC1);
            n.SetArray(values);
            using var wide = new Mat();
            mat.ConvertTo(wide, MatType.CV_16SC1);
            Cv2.Add(wide, n, wide);
            wide.ConvertTo(mat, MatType.CV_8UC1);
        }
        var grey = new byte[frame.Width * frame.Height];
        mat.GetArray(out byte[] pixels);
        Buffer.BlockCopy(pixels, 0, grey, 0, grey.Length);
        return new PictureFrame(frame.Width, frame.Height, grey, frame.Intrinsics, frame.PhonePosition, frame.PhoneRotation, frame.Number);
    }

    public void Dispose()
    {
        Recognizer.Dispose();
        Composer.Dispose();
        Picture.Dispose();
        Target.Dispose();
    }
}
