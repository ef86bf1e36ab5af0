namespace Trundex.Cloud.Matching;

/// <summary>A target found in a frame: its geometric inliers and where its corners lie in the frame.</summary>
public sealed record Recognition(IndexedTarget Target, int Inliers, OpenCvSharp.Point2f[] Corners);
