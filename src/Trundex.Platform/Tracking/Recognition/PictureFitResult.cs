using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// A fine fit: the homography, the picture's points that agreed with it (picture pixels) and where
/// they were found in the frame, and the blur, in frame pixels, the frame was seen to have.
/// </summary>
internal sealed record PictureFitResult(double[] Homography, Point2d[] PicturePoints, Point2d[] FramePoints, double Blur);
