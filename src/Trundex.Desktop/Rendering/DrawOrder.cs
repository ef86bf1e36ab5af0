using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Which mesh renderers a view draws and in what order: those whose bounds lie outside the view
/// are left out; opaque surfaces come nearest first, so that the depth test spares the software
/// renderer the shading of what they hide; transparent ones follow from the farthest to the
/// nearest, so that each blends over what is behind it. A blended surface whose colour is fully
/// clear is left out too: it writes no depth and its every fragment blends to what is there (its
/// alpha is the colour's times the texture's), so drawing it would only cost its shading; the scan,
/// whose alpha the shader makes, is always drawn.
/// </summary>
public sealed class DrawOrder
{
    private readonly List<(MeshRenderer Renderer, float Key, int Index)> _opaque = new();
    private readonly List<(MeshRenderer Renderer, float Key, int Index)> _transparent = new();

    /// <summary>Opaque renderers to draw, nearest first, with their depth in the view and their place in the scene order.</summary>
    public IReadOnlyList<(MeshRenderer Renderer, float Key, int Index)> Opaque => _opaque;

    /// <summary>Transparent renderers to draw, farthest first.</summary>
    public IReadOnlyList<(MeshRenderer Renderer, float Key, int Index)> Transparent => _transparent;

    /// <summary>Renderers left out because nothing of them is in view, because their bounds are broken, or because they are blended and fully clear.</summary>
    public int Culled { get; private set; }

    /// <param name="renderers">Renderers with a mesh and a material.</param>
    /// <param name="viewProjection">World to clip space (view * projection, clip depth -w..w).</param>
    /// <param name="cull">False draws all (bounds that are not finite are still left out).</param>
    /// <param name="nearestFirst">False keeps the opaque renderers in scene order.</param>
    public void Sort(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, Vector3 forward, Matrix4x4 viewProjection, bool cull = true, bool nearestFirst = true)
    {
        _opaque.Clear();
        _transparent.Clear();
        Culled = 0;
        var frustum = new Frustum(viewProjection);
        for (var i = 0; i < renderers.Count; i++) // by index: a foreach over the interface would allocate
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh!;
            var (centre, half) = Frustum.WorldBox(mesh.BoundsMin, mesh.BoundsMax, renderer.Transform.LocalToWorld);
            if (!IsFinite(centre) || !IsFinite(half) || (cull && !frustum.MaySee(centre, half)))
            {
                Culled++;
                continue;
            }
            var material = renderer.SharedMaterial!;
            if (material.Transparent && IsClear(material))
            {
                Culled++;
                continue;
            }
            if (material.Transparent) _transparent.Add((renderer, Vector3.DistanceSquared(centre, eye), i));
            else _opaque.Add((renderer, nearestFirst ? Vector3.Dot(centre - eye, forward) : 0, i));
        }
        // Ties keep the scene order, so that surfaces at the same depth do not swap from frame to frame.
        _opaque.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        _transparent.Sort(static (a, b) => a.Key != b.Key ? b.Key.CompareTo(a.Key) : a.Index.CompareTo(b.Index));
    }

    private static bool IsClear(Material material) => material.Color.A <= 0 && material.GetInt(SurfaceState.ScanModeProperty) == 0;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
