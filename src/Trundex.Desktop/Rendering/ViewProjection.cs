using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// A camera's matrices as the GPU wants them. The engine's projection maps depth to 0..1; the GPU
/// clips at -1..1, so depth is remapped. Each camera drawn over another gets a nearer slice of the
/// window's depth range, which works like clearing the depth buffer between cameras:
/// <see cref="FullDepthProjection"/> maps near..far to the whole clip range, and the GPU's depth
/// range then puts it into <see cref="DepthSlice"/>; <see cref="Projection"/> puts depth into the
/// slice itself, for where the depth range cannot be set (the shader must then drop what lies
/// outside the slice). The screen position of every point is untouched, so what is drawn matches
/// Camera.WorldToScreen.
/// </summary>
public readonly record struct ViewProjection(Matrix4x4 View, Matrix4x4 Projection, Vector2 DepthSlice, Matrix4x4 FullDepthProjection)
{
    /// <param name="layer">0 for the first camera drawn, counting up.</param>
    /// <param name="layers">How many cameras share the depth range this frame.</param>
    public static ViewProjection For(Camera camera, float aspect, int layer = 0, int layers = 1)
    {
        layers = Math.Max(1, layers);
        layer = Math.Clamp(layer, 0, layers - 1);
        // Window depth 0..1: the first camera gets the farthest slice, the last the nearest.
        var near = (layers - 1 - layer) / (float)layers;
        var far = (layers - layer) / (float)layers;
        var projection = camera.ProjectionMatrix(aspect);
        return new ViewProjection(camera.ViewMatrix, projection * DepthRemap(near, far), new Vector2(near, far), projection * DepthRemap(0, 1));
    }

    /// <summary>Maps clip depth 0..w (the engine's) to the window depth slice near..far under the GPU's -1..1 convention.</summary>
    public static Matrix4x4 DepthRemap(float near, float far)
    {
        var lo = 2 * near - 1;
        var hi = 2 * far - 1;
        var m = Matrix4x4.Identity;
        m.M33 = hi - lo;
        m.M43 = lo;
        return m;
    }
}
