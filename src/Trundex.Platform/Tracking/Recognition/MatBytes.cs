using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

internal static class MatBytes
{
    /// <summary>The pixels of an 8-bit picture, rows after one another.</summary>
    public static byte[] Copy(Mat mat)
    {
        using var continuous = mat.IsContinuous() ? null : mat.Clone();
        var source = continuous ?? mat;
        var bytes = new byte[source.Rows * source.Cols * source.ElemSize()];
        Marshal.Copy(source.Data, bytes, 0, bytes.Length);
        return bytes;
    }
}
