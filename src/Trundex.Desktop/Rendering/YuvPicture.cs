using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Video;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The GPU side of one planar video picture: its Y, U and V planes as one-channel textures, and the
/// colour picture that <see cref="YuvShader"/> makes of them, which is what gets drawn. A new
/// picture of the same size goes into the same textures.
/// </summary>
internal sealed class YuvPicture : IDisposable
{
    private readonly Texture2D _y, _u, _v;
    private readonly int _chromaWidth, _chromaHeight;

    public unsafe YuvPicture(int width, int height, byte[] planes, bool smooth)
    {
        Width = width;
        Height = height;
        _chromaWidth = (width + 1) / 2;
        _chromaHeight = (height + 1) / 2;
        fixed (byte* data = planes)
        {
            _y = Plane(data, width, height);
            _u = Plane(data + width * height, _chromaWidth, _chromaHeight);
            _v = Plane(data + width * height + _chromaWidth * _chromaHeight, _chromaWidth, _chromaHeight);
        }
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour picture, top row first.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>Puts a new picture of the same size into the plane textures.</summary>
    public unsafe void Upload(byte[] planes)
    {
        if (planes.Length < YuvToRgba.FrameBytes(Width, Height)) throw new ArgumentException("The picture is shorter than its size says.", nameof(planes));
        fixed (byte* data = planes)
        {
            Raylib.UpdateTexture(_y, data);
            Raylib.UpdateTexture(_u, data + Width * Height);
            Raylib.UpdateTexture(_v, data + Width * Height + _chromaWidth * _chromaHeight);
        }
    }

    /// <summary>
    /// Draws the colour picture from the planes. Only outside a 3D view, a scissor or another
    /// render texture: the library's matrices are kept, but the target and viewport go back to the window's.
    /// </summary>
    public void Convert(YuvShader shader)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Raylib.BeginTextureMode(Target);
        Raylib.BeginShaderMode(shader.Shader);
        Raylib.SetShaderValueTexture(shader.Shader, shader.PlaneU, _u);
        Raylib.SetShaderValueTexture(shader.Shader, shader.PlaneV, _v);
        Raylib.DrawTexturePro(_y, new Rectangle(0, 0, Width, Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static unsafe Texture2D Plane(byte* data, int width, int height)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_y);
        Raylib.UnloadTexture(_u);
        Raylib.UnloadTexture(_v);
        Raylib.UnloadRenderTexture(Target);
    }
}
