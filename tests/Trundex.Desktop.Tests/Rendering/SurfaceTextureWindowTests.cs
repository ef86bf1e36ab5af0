/*
 * Checks how pictures become textures on lit surfaces, once by pixels and once by state. The
 * window test draws a picture of known formula on a flat quad, then works out with Filtered what a
 * repeating, filtering sampler would show at the same place and keeps the largest difference.
 * PictureAt is the shared source: QuadScene writes the texture from it and Filtered reads it
 * again. The other test needs no window and compares SurfaceState values.
 */
using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>Lit surfaces draw every texture in one state: a picture of other sides is stretched to powers of two and looks as it did.</summary>
[Collection(WindowCollection.Name)]
public class SurfaceTextureWindowTests(WindowThread thread)
{
    /// <summary>
    /// Neither side is a power of two, so the surface texture has to be stretched, to 32 x 16.
    /// </summary>
    private const int PictureWidth = 24, PictureHeight = 10;

    // An orthographic view 10 units high over 960 pixels: 96 pixels a unit; the 4 x 4 quad spans 384 pixels about the middle.
    private const int QuadLeft = Width / 2 - 192, QuadTop = Height / 2 - 192, QuadSide = 384;

    /// <summary>
    /// Set by QuadScene while the window is being built, so it can be read only after the
    /// TestWindow constructor has run the scene.
    /// </summary>
    private static Texture2D _picture = null!;

    /// <summary>
    /// Red runs through two whole waves over 24 columns and green through one over 10 rows, so both
    /// go on smoothly across a repeated edge. Blue climbs from 40 to 224 and jumps back there,
    /// which makes a wrong edge visible. The results lie between 28 and 228, so no cast overflows a
    /// byte.
    /// </summary>
    private static (byte R, byte G, byte B) PictureAt(int x, int y) => (
        (byte)MathF.Round(128 + 100 * MathF.Sin(2 * MathF.PI * x / 12)),
        (byte)MathF.Round(128 + 100 * MathF.Sin(2 * MathF.PI * y / PictureHeight + 1)),
        (byte)(40 + 8 * x));

    private static void QuadScene(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.AddComponent<Camera>().Orthographic = true;
        _picture = new Texture2D(PictureWidth, PictureHeight, "odd picture");
        for (var y = 0; y < PictureHeight; y++)
            for (var x = 0; x < PictureWidth; x++)
            {
                var (r, g, b) = PictureAt(x, y);
                _picture.SetPixel(x, y, Color.FromBytes(r, g, b));
            }
        _picture.Apply();
        var mesh = new Mesh("quad");
        // Texture coordinate v = 0 is the picture's top row.
        mesh.Set([new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0)], [Axis.Z, Axis.Z, Axis.Z, Axis.Z], [0, 1, 2, 0, 2, 3],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        var quad = scene.CreateObject("Quad").AddComponent<MeshRenderer>();
        quad.Mesh = mesh;
        quad.SharedMaterial = new Material("picture", Color.White) { Unlit = true, Texture = _picture };
    }

    [WindowFact]
    public void A_picture_whose_sides_are_not_powers_of_two_is_drawn_as_the_picture_filtered_with_its_edges_repeating() => thread.Invoke(() =>
    {
        using var window = new TestWindow(QuadScene);
        var frame = window.Frame();

        var surface = window.Presenter.Textures.GetForSurface(_picture);
        Assert.Equal((32, 16, 1), (surface.Width, surface.Height, surface.Mipmaps));
        // Get must still give the picture in its own size; the stretched texture is a separate one
        // for surfaces.
        Assert.Equal((PictureWidth, PictureHeight), (window.Presenter.Textures.Get(_picture).Width, window.Presenter.Textures.Get(_picture).Height));

        var worst = 0;
        var worstAt = (0, 0);
        // Two pixels are left out along the quad's border, so the camera's background cannot mix
        // into a sample.
        for (var py = QuadTop + 2; py < QuadTop + QuadSide - 2; py += 3)
            for (var px = QuadLeft + 2; px < QuadLeft + QuadSide - 2; px += 3)
            {
                // The half pixel moves the sample to the pixel's centre: the first one, 2 pixels
                // in, gives u = 2.5 / 384, about 0.0065.
                var expected = Filtered((px + 0.5f - QuadLeft) / QuadSide, (py + 0.5f - QuadTop) / QuadSide);
                var (r, g, b, _) = frame.Pixel(px, py);
                var off = Math.Max(Math.Abs(r - expected.X), Math.Max(Math.Abs(g - expected.Y), Math.Abs(b - expected.Z)));
                if (off > worst) (worst, worstAt) = ((int)MathF.Ceiling(off), (px, py));
            }
        // Filtering twice (once stretching, once drawing) smooths the steepest waves by up to about 20 steps; half a texel off shows 70.
        Assert.True(worst <= 28, $"pixel {worstAt} is {worst} steps from the picture filtered there");
    });

    [Fact]
    public void Surfaces_of_any_picture_size_filtering_or_none_share_one_state_that_only_blending_and_vertex_colours_split()
    {
        var plain = TestMeshes.Cube();
        var coloured = TestMeshes.Cube();
        // Same shape as plain, but with a colour for each vertex and no texture coordinates.
        coloured.Set(plain.Vertices, plain.Normals, plain.Indices, null, Enumerable.Repeat(Color.White, plain.Vertices.Length).ToArray());
        Material With(Texture2D? texture, bool transparent = false) => new("m", Color.White) { Texture = texture, Blended = transparent };
        Texture2D[] pictures = [new(640, 480), new(64, 64), new(30, 17) { Smooth = false }, new(1, 1), new(1024, 3)];

        // The list differs in size, in smoothing and in having a texture at all; any of these
        // leaking into the state would leave more than one distinct value.
        var states = pictures.Select(p => SurfaceState.Of(plain, With(p))).Append(SurfaceState.Of(plain, With(null))).Distinct().ToList();
        Assert.Single(states);
        // Four materials on two meshes give eight states, which must fall together into four:
        // blended or not, times vertex colours or not.
        var all = new[] { With(pictures[0]), With(null), With(pictures[0], transparent: true), With(null, transparent: true) }
            .SelectMany(m => new[] { SurfaceState.Of(plain, m), SurfaceState.Of(coloured, m) }).Distinct().Count();
        Assert.Equal(4, all);
    }

    /// <summary>The picture sampled as a filtering GPU samples a repeating texture at (u, v).</summary>
    private static Vector3 Filtered(float u, float v)
    {
        // Texel centres lie at half steps, so 0.5 is taken off to count from centre to centre. At
        // u = 2.5 / 384 this gives -0.34: x0 is -1 and fx 0.66, a blend of the last column and the
        // first.
        var sx = u * PictureWidth - 0.5f;
        var sy = v * PictureHeight - 0.5f;
        int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
        float fx = sx - x0, fy = sy - y0;
        Vector3 At(int x, int y)
        {
            // The remainder of a negative number is negative in C#, so the side is added and the
            // remainder taken again: -1 becomes 23, and 24 becomes 0.
            var (r, g, b) = PictureAt(((x % PictureWidth) + PictureWidth) % PictureWidth, ((y % PictureHeight) + PictureHeight) % PictureHeight);
            return new Vector3(r, g, b);
        }
        var top = Vector3.Lerp(At(x0, y0), At(x0 + 1, y0), fx);
        var bottom = Vector3.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx);
        return Vector3.Lerp(top, bottom, fy);
    }
}
