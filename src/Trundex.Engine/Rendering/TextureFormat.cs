namespace Trundex.Engine.Rendering;

/// <summary>How the bytes of a <see cref="Texture2D"/> are laid out.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel, red, green, blue, alpha; rows from the top.</summary>
    Rgba32,

    /// <summary>
    /// A video picture as decoders give it: the Y plane (one byte a pixel), then the U and the V
    /// plane at half the width and height, rounded up; rows from the top. The host converts it to
    /// colours when it draws it (BT.601, limited range).
    /// </summary>
    Yuv420,
}
