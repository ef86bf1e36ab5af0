using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// A picture the recogniser knows: its grey picture (scaled so that its longer side is
/// <see cref="TargetPictures.WorkingSize"/> pixels at most), the ORB features found in it, a pyramid
/// of the picture for the fine fit, the corner points that fit is made on, and how wide the
/// printed picture is in metres. Immutable once made; shared by the worker and the main thread.
/// </summary>
public sealed class RecognitionTarget : IDisposable
{
    internal RecognitionTarget(int id, string key, Mat picture, Point2f[] points, Mat descriptors, float physicalWidth, string content)
    {
        Content = content;
        Id = id;
        Key = key;
        Picture = picture;
        Points = points;
        Descriptors = descriptors;
        PhysicalWidth = physicalWidth;
        Width = picture.Width;
        Height = picture.Height;
        Pyramid = TemplatePyramid.Build(picture);
        NativePictures.Opened(NativeCount);
    }

    private int NativeCount => 2 + Pyramid.Levels.Length;

    private bool _disposed;

    public int Id { get; }

    /// <summary>The path the target was registered with.</summary>
    public string Key { get; }

    /// <summary>A hash of the picture's pixels as given: two targets with the same one show the same picture.</summary>
    public string Content { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Metres from the picture's left edge to its right edge.</summary>
    public float PhysicalWidth { get; }

    public int FeatureCount => Points.Length;

    internal Mat Picture { get; }

    internal Point2f[] Points { get; }

    internal Mat Descriptors { get; }

    internal TemplatePyramid Pyramid { get; }


    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NativePictures.Closed(NativeCount);
        Picture.Dispose();
        Descriptors.Dispose();
        Pyramid.Dispose();
    }
}
