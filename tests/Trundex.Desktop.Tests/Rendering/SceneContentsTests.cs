/*
 * Builds small object trees in a Runtime without a window and checks what SceneContents.Collect
 * gathers from them. The tests add components through Add and Renderer, call Collect, and then
 * read the lists it filled. Collect has to run again before a change in the tree shows in those
 * lists.
 */
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class SceneContentsTests
{
    private readonly Runtime _runtime = new();

    private T Add<T>(string name, Transform? parent = null) where T : Component, new() =>
        (parent is null ? _runtime.CreateObject(name) : _runtime.CreateObject(name, parent)).AddComponent<T>();

    private MeshRenderer Renderer(string name, bool mesh = true, bool material = true)
    {
        var renderer = Add<MeshRenderer>(name);
        if (mesh) renderer.Mesh = TestMeshes.Cube(1);
        if (material) renderer.SharedMaterial = new Material(name, Color.White);
        return renderer;
    }

    [Fact]
    public void Cameras_come_lowest_depth_first_and_in_tree_order_among_equal_depths()
    {
        var rig = _runtime.CreateObject("Rig");
        Add<Camera>("Front", rig.Transform).Depth = 1;
        Add<Camera>("Back").Depth = -1;
        var second = Add<Camera>("Second");
        Add<Camera>("First", rig.Transform); // depth 0, and before "Second" in the tree
        // Switching a camera off and on must not change its place. Rig comes before Second in the
        // tree, so First stays ahead of it at the same depth.
        second.Enabled = false;
        second.Enabled = true;

        var contents = new SceneContents();
        contents.Collect(_runtime);

        Assert.Equal(new[] { "Back", "First", "Second", "Front" }, contents.Cameras.Select(c => c.Name));
    }

    [Fact]
    public void Only_running_lights_and_renderers_with_a_mesh_and_a_material_are_drawn()
    {
        Renderer("Whole");
        Renderer("No mesh", mesh: false);
        Renderer("No material", material: false);
        Renderer("Switched off").Enabled = false;
        Renderer("Hidden").Object.SetActive(false);
        Add<Light>("Lamp");
        Add<Light>("Off").Enabled = false;
        // This disabled one is created first, so taking the first SceneLighting found would give
        // the wrong answer below.
        Add<SceneLighting>("Ambient").Enabled = false;
        var lighting = Add<SceneLighting>("Lighting");

        var contents = new SceneContents();
        contents.Collect(_runtime);

        Assert.Equal("Whole", Assert.Single(contents.Renderers).Name);
        Assert.Equal("Lamp", Assert.Single(contents.Lights).Name);
        Assert.Same(lighting, contents.Lighting);

        // The same SceneContents is filled again, so a renderer left over from the first Collect
        // would show here.
        _runtime.Find("Whole")!.SetActive(false);
        contents.Collect(_runtime);
        Assert.Empty(contents.Renderers);
    }
}
