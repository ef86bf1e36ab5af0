/*
 * Checks that a SpriteRenderer passes its sprite, colour and enabled state on to the mesh,
 * material and enabled state of the MeshRenderer on the same object.
 */
using Trundex.Engine.Rendering;
using Trundex.Testing;

namespace Trundex.Engine.Tests;

public sealed class SpriteRendererTests
{
    [Fact]
    public void A_sprite_draws_as_a_blended_quad_of_its_regions_aspect_tinted_and_hidden_with_its_renderer()
    {
        SpriteRenderer? sprite = null;
        using var test = TestDriver.Started(scene => sprite = scene.CreateObject("Sign").AddComponent<SpriteRenderer>());
        var texture = new Texture2D(200, 100, "sheet");
        // The region is 100 by 50 in a 200 by 100 texture. Its 2:1 shape gives a quad 2 wide and 1
        // high, its corner gives the offset 100/200 = 0.5 and 0, and its size gives a scale of 0.5
        // both ways.
        sprite!.Sprite = new Sprite(texture, new Rect(100, 0, 100, 50), "right half, top");
        sprite.Color = new Color(1, 1, 1, 0.25f);
        var renderer = sprite.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        Assert.Equal((2f, 1f), (mesh.BoundsMax.X - mesh.BoundsMin.X, mesh.BoundsMax.Y - mesh.BoundsMin.Y));
        var material = renderer.SharedMaterial!;
        Assert.True(material.Transparent);
        Assert.Equal(0.25f, material.Color.A);
        Assert.Equal((0.5f, 0f), (material.TextureOffset.X, material.TextureOffset.Y));
        Assert.Equal((0.5f, 0.5f), (material.TextureScale.X, material.TextureScale.Y));

        sprite.Color = new Color(1, 1, 1, 1);
        Assert.True(material.Transparent); // its clear parts still let through what lies behind
        sprite.Enabled = false;
        // The test disables only the sprite renderer; the mesh renderer has to follow.
        Assert.False(renderer.Enabled);
    }
}
