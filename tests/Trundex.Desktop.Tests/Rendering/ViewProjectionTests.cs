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
        var clip = Vector4.Transform(new Vector4(world, 1), vp.View * vp.Projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1) / 2 * width, (1 - ndc.Y) / 2 * height, (ndc.Z + 1) / 2);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(false, 1, 3)]
    public void Points_land_where_the_camera_says_with_depth_inside_the_cameras_slice(bool orthographic, int layer, int layers)
    {
        var camera = MakeCamera(orthographic);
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

        Assert.Equal(0.5f, WindowPoint(first, eye + forward * camera.NearClip, 100, 100).Z, 3);
        Assert.Equal(1f, WindowPoint(first, eye + forward * camera.FarClip, 100, 100).Z, 3);
        Assert.Equal(0f, WindowPoint(second, eye + forward * camera.NearClip, 100, 100).Z, 3);
        Assert.Equal(0.5f, WindowPoint(second, eye + forward * camera.FarClip, 100, 100).Z, 3);
    }
}
