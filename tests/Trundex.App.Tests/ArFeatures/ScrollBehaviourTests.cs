/*
 * Checks ScrollBehaviour by running a one-object scene for a known number of frames and comparing
 * texture offsets before and after. A frame lasts 1/60 s, so the expected shift is the rate times
 * frames / 60. Each test reads its starting offset from the running scene and compares the
 * difference, so whatever the start itself added does not matter.
 */
using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.Testing;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.App.Tests.ArFeatures;

/// <summary>The scrolling texture: the rate times the time, on the renderer's own material; on while the renderer is off, still while the component is off.</summary>
public class ScrollBehaviourTests
{
    /// <summary>
    /// setUp runs while the scene is being built, before StartFlow, so the component has its
    /// settings before its first frame. The two locals are filled by the scene's build callback and
    /// are valid only once the flow has started.
    /// </summary>
    private static (TestDriver Flow, MeshRenderer Renderer, ScrollBehaviour Scroll, Material[] Shared) Scene(Action<ScrollBehaviour> setUp)
    {
        MeshRenderer renderer = null!;
        ScrollBehaviour scroll = null!;
        var shared = new[] { new Material("Base", Color.White), new Material("Detail", Color.White) };
        var flow = TestDriver.Flow(new SceneDefinition("Scroll", scene =>
        {
            var obj = scene.CreateObject("Belt");
            renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = shared;
            scroll = obj.AddComponent<ScrollBehaviour>();
            setUp(scroll);
        }));
        flow.StartFlow();
        return (flow, renderer, scroll, shared);
    }

    /// <summary>
    /// Offsets add up from many small float steps, so they are compared within a thousandth of a
    /// texture width and not exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void By_default_the_main_texture_moves_one_width_a_second_along_its_horizontal_axis()
    {
        var (flow, renderer, _, shared) = Scene(_ => { });
        var before = renderer.Materials[0].TextureOffset;

        // Sixty frames are one second, which at the default rate gives a shift of (1, 0).
        flow.Frames(60);

        AssertNear(before + new Vector2(1, 0), renderer.Materials[0].TextureOffset);
        Assert.Equal(Vector2.Zero, shared[0].TextureOffset); // the renderer's own copy moves, not the shared material
    }

    [Fact]
    public void The_chosen_material_and_texture_property_move_at_the_given_rate_and_nothing_else()
    {
        var (flow, renderer, _, _) = Scene(s =>
        {
            s.materialIndex = 1;
            s.textureName = "_DetailTex";
            s.uvAnimationRate = new Vector2(0.5f, -0.25f);
        });
        var before = renderer.Materials[1].GetTextureOffset("_DetailTex");

        flow.Frames(120);

        // 120 frames are 2 s, so the rate (0.5, -0.25) gives (1, -0.5). The two checks after it
        // show that neither the main texture of this material nor the other material moved.
        AssertNear(before + new Vector2(1f, -0.5f), renderer.Materials[1].GetTextureOffset("_DetailTex"));
        Assert.Equal(Vector2.Zero, renderer.Materials[1].TextureOffset);
        Assert.Equal(Vector2.Zero, renderer.Materials[0].TextureOffset);
    }

    [Fact]
    public void While_the_renderer_is_off_the_offset_runs_on_and_the_texture_jumps_ahead_when_it_is_on_again()
    {
        var (flow, renderer, _, _) = Scene(_ => { });
        flow.Frames(6);
        var before = renderer.Materials[0].TextureOffset;

        renderer.Enabled = false;
        flow.Frames(30);
        Assert.Equal(before, renderer.Materials[0].TextureOffset);

        renderer.Enabled = true;
        flow.Frame();
        // The 30 frames with the renderer off count as well as the one after it: 31 / 60 in a
        // single jump.
        AssertNear(before + new Vector2(31 / 60f, 0), renderer.Materials[0].TextureOffset);
    }

    [Fact]
    public void While_the_component_is_off_nothing_advances()
    {
        var (flow, renderer, scroll, _) = Scene(_ => { });
        flow.Frames(6);
        var before = renderer.Materials[0].TextureOffset;

        scroll.Enabled = false;
        flow.Frames(30);
        scroll.Enabled = true;
        flow.Frame();

        // Here the 30 frames are lost, because the component itself was off; only the last frame
        // adds its 1 / 60.
        AssertNear(before + new Vector2(1 / 60f, 0), renderer.Materials[0].TextureOffset);
    }
}
