using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.App.ArFeatures;

/// <summary>
/// Scrolls a texture of the object's renderer after every frame's updates. The offset advances
/// while the renderer is off as well, so the texture is where it would have been when it shows again.
/// </summary>
public sealed class ScrollBehaviour : Component
{
    public int materialIndex;
    public Vector2 uvAnimationRate = new(1.0f, 0.0f);
    public string textureName = "_MainTex";

    private Vector2 uvOffset = Vector2.Zero;

    public override void LateStep()
    {
        uvOffset += uvAnimationRate * Runtime.Clock.FrameDeltaTime;
        var renderer = GetComponent<MeshRenderer>()!;
        if (renderer.Enabled) renderer.Materials[materialIndex].SetTextureOffset(textureName, uvOffset);
    }
}
