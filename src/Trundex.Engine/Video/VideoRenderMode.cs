namespace Trundex.Engine.Video;

public enum VideoRenderMode
{
    /// <summary>The picture is only kept in the player's texture; nothing draws it by itself.</summary>
    TextureOnly,

    /// <summary>The texture is also put on the material of the mesh renderer on the player's object.</summary>
    MaterialOverride,
}
