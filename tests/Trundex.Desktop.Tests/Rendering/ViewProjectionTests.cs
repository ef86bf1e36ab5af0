/*
 * Checks the matrices of ViewProjection, which give each camera of a stack its own slice of the
 * depth range. MakeCamera sets up a tilted camera, and WindowPoint takes a world point through the
 * matrices to pixels and window depth. The results are compared with the camera's own
 * WorldToScreen, with the ends of the slices, and with the full-depth projection once its depth is
 * mapped into the slice.
 */
using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class ViewProjectionTests
{
    private static Camera MakeCamera(bool orthographic)
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("camera");
        obj.Transform.Position = new Vector3(1, 2, 6);
        obj.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        return camera;
    }

    private static Vector3 WindowPoint(ViewProjection vp, Vector3 world, float width, float height)
    {
        // Row vectors are used, so the view comes first in the product and the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1), vp.View * vp.Projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Window rows count down while clip space points up, so y is turned over. Depth goes from
        // -1..1 to 0..1: the clip point (0, 0, 0) lands in the middle of the window at depth 0.5.
        return new Vector3((ndc.X + 1) / 2 * width, (1 - ndc.Y) / 2 * height, (ndc.Z + 1) / 2);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(false, 1, 3)]
    public void Points_land_where_the_camera_says_with_depth_inside_the_cameras_slice(bool orthographic, int layer, int layers)
    {
        var camera = MakeCamera(orthographic);
        // The aspect ratio must belong to the 540 x 960 size used below, or x would not agree with
        // WorldToScreen.
        var vp = ViewProjection.For(camera, 540f / 960f, layer, layers);

        foreach (var world in new[] { new Vector3(0, 0.5f, 0), new Vector3(0.7f, -0.3f, 1.2f), new Vector3(-2, 1, -4) })
        {
            var drawn = WindowPoint(vp, world, 540, 960);
            var expected = camera.WorldToScreen(world, 540, 960)!.Value;
            Assert.Equal(expected.X, drawn.X, 2);
            Assert.Equal(expected.Y, drawn.Y, 2);
            Assert.InRange(drawn.Z, vp.DepthSlice.X, vp.DepthSlice.Y);
        }
    }

    [Fact]
    public void The_near_and_far_planes_bound_the_slice_and_later_cameras_get_nearer_slices()
    {
        var camera = MakeCamera(false);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var first = ViewProjection.For(camera, 1, 0, 2);
        var second = ViewProjection.For(camera, 1, 1, 2);

        // With two layers the first camera takes depths 0.5 to 1 and the second 0 to 0.5, so what
        // the later camera draws is nearer than all of the first one's picture.
        Assert.Equal(0.5f, WindowPoint(first, eye + forward * camera.NearClip, 100, 100).Z, 3);
        Assert.Equal(1f, WindowPoint(first, eye + forward * camera.FarClip, 100, 100).Z, 3);
        Assert.Equal(0f, WindowPoint(second, eye + forward * camera.NearClip, 100, 100).Z, 3);
        Assert.Equal(0.5f, WindowPoint(second, eye + forward * camera.FarClip, 100, 100).Z, 3);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void The_full_depth_projection_through_the_depth_range_puts_depth_where_the_sliced_one_does(int layer, int layers)
    {
        var camera = MakeCamera(false);
        var vp = ViewProjection.For(camera, 540f / 960f, layer, layers);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        foreach (var distance in new[] { camera.NearClip, 2f, 17f, camera.FarClip })
        {
            // The offset takes the point off the view axis, so x and y are tested with values
            // other than zero. It is at right angles to the view direction (-1, -1.5, -6), since
            // -0.3 + 0.3 = 0, so the distance along that direction stays as given.
            var world = eye + forward * distance + new Vector3(0.3f, -0.2f, 0);
            var sliced = Vector4.Transform(new Vector4(world, 1), vp.View * vp.Projection);
            var full = Vector4.Transform(new Vector4(world, 1), vp.View * vp.FullDepthProjection);
            var ndc = full.Z / full.W;
            // The GPU's depth range maps -1..1 to the slice.
            var windowDepth = vp.DepthSlice.X + (ndc + 1) / 2 * (vp.DepthSlice.Y - vp.DepthSlice.X);
            // In a slice from 0 to 0.5, for example, a full depth of 0 maps to 0.25, and the
            // sliced projection must arrive at the same depth by itself.
            Assert.Equal((sliced.Z / sliced.W + 1) / 2, windowDepth, 4);
            Assert.Equal(sliced.X / sliced.W, full.X / full.W, 4);
            Assert.Equal(sliced.Y / sliced.W, full.Y / full.W, 4);
        }
        // The near and far planes are the clip limits -1 and 1, so the GPU clips where the camera ends.
        var near = Vector4.Transform(new Vector4(eye + forward * camera.NearClip, 1), vp.View * vp.FullDepthProjection);
        var far = Vector4.Transform(new Vector4(eye + forward * camera.FarClip, 1), vp.View * vp.FullDepthProjection);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }
}
