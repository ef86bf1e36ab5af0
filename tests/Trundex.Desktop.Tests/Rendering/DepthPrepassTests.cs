using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class DepthPrepassTests
{
    /// <summary>A camera away from the origin, turned and tilted, 60 degrees high, square view.</summary>
    private static (Matrix4x4 ViewProjection, Transform Eye) View()
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("camera");
        obj.Transform.Position = new Vector3(2, 1.5f, 3);
        obj.Transform.LookAt(new Vector3(-1, 0.5f, -2));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.NearClip = 0.1f;
        camera.FarClip = 50f;
        var view = ViewProjection.For(camera, 1f);
        return (view.View * view.FullDepthProjection, obj.Transform);
    }

    [Theory]
    // distance ahead, half size, least and most share of the view
    [InlineData(2f, 3f, 0.99f, 1f)]      // a box wider than the view close ahead fills it
    [InlineData(10f, 0.5f, 0.006f, 0.02f)] // 1 m seen from 10 m: about a tenth of the view's height each way
    [InlineData(5f, 0.05f, 0f, 0.001f)]   // a small thing far off
    public void A_box_ahead_covers_the_share_of_the_view_its_size_and_distance_give(float distance, float half, float least, float most)
    {
        var (viewProjection, eye) = View();
        var centre = eye.Position + eye.Forward * distance;

        var coverage = DepthPrepass.Coverage(centre, new Vector3(half), viewProjection);

        Assert.InRange(coverage, least, most);
    }

    [Fact]
    public void A_box_beside_the_view_covers_nothing_and_one_around_the_eye_all_of_it()
    {
        var (viewProjection, eye) = View();

        Assert.Equal(0f, DepthPrepass.Coverage(eye.Position + eye.Forward * 5 + eye.Right * 20, new Vector3(0.5f), viewProjection));
        Assert.Equal(1f, DepthPrepass.Coverage(eye.Position, new Vector3(0.5f), viewProjection));
        Assert.Equal(1f, DepthPrepass.Coverage(eye.Position - eye.Forward * 2, new Vector3(3f), viewProjection));
    }

    [Theory]
    [InlineData(0.6f, 160, true)]     // a floor
    [InlineData(0.45f, 2_900, true)]  // a sofa
    [InlineData(0.08f, 5_400, false)] // a vehicle's body: detailed for what it covers
    [InlineData(0.02f, 12, false)]    // too small to hide much
    [InlineData(1f, 16_384, true)]
    [InlineData(1f, 16_385, false)]
    public void Large_surfaces_of_few_triangles_are_laid_first(float coverage, int triangles, bool laid) =>
        Assert.Equal(laid, DepthPrepass.Lays(coverage, triangles));
}
