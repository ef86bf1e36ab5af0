using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class DrawOrderTests
{
    private readonly Runtime _runtime = new();
    private readonly Camera _camera;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly DrawOrder _order = new();

    public DrawOrderTests()
    {
        // At the origin looking down -Z, 60 degrees high, square view, 0.1 to 20 deep.
        var obj = _runtime.CreateObject("camera");
        _camera = obj.AddComponent<Camera>();
        _camera.FieldOfView = 60;
        _camera.NearClip = 0.1f;
        _camera.FarClip = 20f;
    }

    private MeshRenderer Add(string name, Vector3 position, float size = 1f, Color? color = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        var obj = _runtime.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = TestMeshes.Cube(size);
        renderer.SharedMaterial = new Material(name, color ?? Color.White);
        _renderers.Add(renderer);
        return renderer;
    }

    private void Sort(bool cull = true, bool nearestFirst = true)
    {
        var view = ViewProjection.For(_camera, 1f);
        _order.Sort(_renderers, _camera.Transform.Position, _camera.Transform.Forward, view.View * view.FullDepthProjection, cull, nearestFirst);
    }

    private string[] Drawn() => _order.Opaque.Concat(_order.Transparent).Select(d => d.Renderer.Object.Name).ToArray();

    [Theory]
    [InlineData(0, 0, -5, 1, true)]        // straight ahead
    [InlineData(0, 0, 5, 1, false)]        // behind the camera
    [InlineData(-8, 0, -5, 1, false)]      // far to the left
    [InlineData(0, 8, -5, 1, false)]       // far above
    [InlineData(0, 0, -25, 1, false)]      // beyond the far plane
    [InlineData(0, 0, -20.4f, 1, true)]    // reaching over the far plane
    [InlineData(-3.2f, 0, -5, 1, true)]    // its centre outside the left edge, its right side inside
    [InlineData(0, 0, 0.3f, 1, true)]      // around the camera, across the near plane
    [InlineData(0, 0, 3, 10, true)]        // centre behind, but so big it reaches in front
    public void A_mesh_is_drawn_exactly_when_some_of_its_bounds_are_in_view(float x, float y, float z, float size, bool drawn)
    {
        Add("mesh", new Vector3(x, y, z), size);

        Sort();

        Assert.Equal(drawn ? 1 : 0, Drawn().Length);
        Assert.Equal(drawn ? 0 : 1, _order.Culled);
    }

    [Fact]
    public void Bounds_follow_the_objects_scale_and_rotation()
    {
        // A unit cube 3.8 to the left at 5 deep is out of view (the edge at its far side, 5.5 deep, is at x = -3.2) ...
        Add("small", new Vector3(-3.8f, 0, -5));
        // ... stretched to 2.4 wide along its own z, turned a quarter round y: its x reach is 1.2 and it pokes in.
        Add("stretched", new Vector3(-3.8f, 0, -5), rotation: Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2), scale: new Vector3(1, 1, 2.4f));
        // A child of a scaled parent: the parent's scale carries the child's cube into view.
        var parent = _runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 0, -5);
        parent.Transform.LocalScale = new Vector3(4);
        var child = Add("child", Vector3.Zero);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(-1f, 0, 0);

        Sort();

        Assert.Equal(new[] { "stretched", "child" }.Order(), Drawn().Order());
    }

    [Fact]
    public void A_mesh_with_a_broken_transform_is_left_out()
    {
        Add("fine", new Vector3(0, 0, -5));
        Add("broken", new Vector3(float.NaN, 0, -5));

        Sort(cull: false);

        Assert.Equal(new[] { "fine" }, Drawn());
        Assert.Equal(1, _order.Culled);
    }

    [Fact]
    public void Opaque_meshes_come_nearest_first_and_transparent_ones_after_them_farthest_first()
    {
        Add("far", new Vector3(0, 0, -15));
        Add("glass near", new Vector3(0.5f, 0, -2), color: new Color(1, 1, 1, 0.5f));
        Add("near", new Vector3(0, 0, -3));
        Add("glass far", new Vector3(-0.5f, 0, -12), color: new Color(1, 1, 1, 0.5f));
        Add("middle", new Vector3(1, 1, -8));

        Sort();

        Assert.Equal(new[] { "near", "middle", "far" }, _order.Opaque.Select(d => d.Renderer.Object.Name));
        Assert.Equal(new[] { "glass far", "glass near" }, _order.Transparent.Select(d => d.Renderer.Object.Name));
    }

    [Fact]
    public void Meshes_at_the_same_depth_keep_the_scene_order()
    {
        var names = Enumerable.Range(0, 20).Select(i => $"tile {i}").ToArray();
        foreach (var name in names) Add(name, new Vector3(0, 0, -5));

        Sort();

        Assert.Equal(names, _order.Opaque.Select(d => d.Renderer.Object.Name));
    }

    [Fact]
    public void Turned_off_the_measures_leave_scene_order_and_every_mesh()
    {
        Add("far", new Vector3(0, 0, -15));
        Add("behind", new Vector3(0, 0, 5));
        Add("near", new Vector3(0, 0, -3));

        Sort(cull: false, nearestFirst: false);

        Assert.Equal(new[] { "far", "behind", "near" }, Drawn());
    }

    [Theory]
    // alpha, scan mode, drawn
    [InlineData(0f, 0, false)]    // a fully clear sheet changes no pixel
    [InlineData(0.02f, 0, true)]  // faint, but seen
    [InlineData(0f, 1, true)]     // the scan makes its own alpha
    public void A_blended_surface_is_drawn_unless_it_is_fully_clear(float alpha, int scanMode, bool drawn)
    {
        var runtime = new Runtime();
        var eye = runtime.CreateObject("eye");
        eye.Transform.Position = new Vector3(1, 1.2f, 2);
        eye.Transform.LookAt(new Vector3(-0.5f, 0.4f, -1));
        var camera = eye.AddComponent<Camera>();
        var view = ViewProjection.For(camera, 0.5625f);
        var wall = Placed(runtime, "Wall", new Color(0.7f, 0.7f, 0.7f, 1), eye.Transform.Position + eye.Transform.Forward * 4);
        var sheet = Placed(runtime, "Sheet", new Color(1, 1, 1, alpha), eye.Transform.Position + eye.Transform.Forward * 1);
        sheet.SharedMaterial!.SetInt("_ScanMode", scanMode);

        var order = new DrawOrder();
        order.Sort([wall, sheet], eye.Transform.Position, eye.Transform.Forward, view.View * view.FullDepthProjection);

        Assert.Equal([wall], order.Opaque.Select(o => o.Renderer));
        Assert.Equal(drawn, order.Transparent.Any(t => t.Renderer == sheet));
        Assert.Equal(drawn ? 0 : 1, order.Culled);
    }

    private static MeshRenderer Placed(Runtime runtime, string name, Color color, Vector3 at)
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = TestMeshes.Cube(1);
        renderer.SharedMaterial = new Material(name, color);
        return renderer;
    }
}
