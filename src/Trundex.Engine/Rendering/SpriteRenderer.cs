using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Engine.Rendering;

/// <summary>
/// Draws a sprite in the scene: an unlit, blended rectangle one unit high in the object's x-y
/// plane, facing +z, as wide as the sprite's picture is for that height, tinted by <see cref="Color"/>.
/// It draws through a mesh renderer on the same object (added if there is none).
/// </summary>
public sealed class SpriteRenderer : Component
{
    private static readonly Vector3[] Normals = { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
    private static readonly int[] Corners = { 0, 1, 2, 0, 2, 3 };
    private static readonly Vector2[] Uvs = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };

    private Sprite? _sprite;
    private Color _color = Color.White;
    private MeshRenderer? _renderer;
    private Material? _material;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Refresh();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_material is not null) _material.Color = value;
        }
    }

    protected internal override void OnCreated()
    {
        _renderer = GetComponent<MeshRenderer>() ?? Object.AddComponent<MeshRenderer>();
        _renderer.CastsShadow = false;
        _material = new Material("Sprite", _color) { Unlit = true, Blended = true, Glossiness = 0 };
        _renderer.SharedMaterial = _material;
        Refresh();
    }

    protected internal override void OnEnabled()
    {
        if (_renderer is not null) _renderer.Enabled = true;
    }

    protected internal override void OnDisabled()
    {
        if (_renderer is not null) _renderer.Enabled = false;
    }

    private void Refresh()
    {
        if (_renderer is null || _material is null) return;
        if (_sprite is null)
        {
            _renderer.Mesh = null;
            return;
        }
        var texture = _sprite.Texture;
        var region = _sprite.Region;
        _material.Texture = texture;
        _material.TextureScale = new Vector2(region.Width / texture.Width, region.Height / texture.Height);
        _material.TextureOffset = new Vector2(region.X / texture.Width, region.Y / texture.Height);
        var halfWidth = region.Height > 0 ? region.Width / region.Height / 2 : 0.5f;
        var mesh = new Mesh("Sprite " + _sprite.Name);
        mesh.Set(
            new[] { new Vector3(-halfWidth, -0.5f, 0), new Vector3(halfWidth, -0.5f, 0), new Vector3(halfWidth, 0.5f, 0), new Vector3(-halfWidth, 0.5f, 0) },
            Normals, Corners, Uvs);
        _renderer.Mesh = mesh;
    }
}
