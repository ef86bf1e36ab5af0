using Trundex.Engine.Core;

namespace Trundex.Engine.Rendering;

/// <summary>Draws a mesh with the object's transform. Turning it off hides the mesh, nothing else.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    private bool _ownsMaterials;

    public Mesh? Mesh { get; set; }

    /// <summary>Shared materials, one per mesh (sub-meshes are not used; the first material draws the mesh).</summary>
    public Material[] SharedMaterials { get => _materials; set { _materials = value; _ownsMaterials = false; } }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The renderer's own copies of its materials, made on first use, so changes touch only this renderer.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                _materials = _materials.Select(m => m.Copy()).ToArray();
                _ownsMaterials = true;
            }
            return _materials;
        }
    }

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    public bool CastsShadow { get; set; } = true;
}
