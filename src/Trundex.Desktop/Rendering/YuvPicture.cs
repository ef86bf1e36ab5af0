using System.Numerics;
using Raylib_cs;
using Trundex.Engine.Video;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The GPU side of one 4:2:0 video picture: its bytes in an RGBA texture, four to a texel and
/// <see cref="YuvShader.RowTexels"/> texels a row (one plain copy to upload), and the colour
/// picture that <see cref="YuvShader"/> makes of them, which is what gets drawn. Three textures of
/// bytes take turns, so that a new picture never waits for a frame still being drawn from an
/// earlier one (a software renderer draws a frame while the next is built); the colour picture is
/// drawn into the same render texture each time.
/// </summary>
internal sealed class YuvPicture : IDisposable
{
    private const int RowBytes = YuvShader.RowTexels * 4;

    private readonly Texture2D[] _ring = new Texture2D[3];
    private readonly int _pictureBytes;
    private readonly int _fullRows;
    private readonly int _rows;
    private readonly byte[] _lastRow = new byte[RowBytes];
    private int _turn;
    private Texture2D _bytes;

    public YuvPicture(int width, int height, byte[] planes, bool smooth)
    {
        Width = width;
        Height = height;
        _pictureBytes = YuvToRgba.FrameBytes(width, height);
        _fullRows = _pictureBytes / RowBytes;
        _rows = _fullRows + (_pictureBytes % RowBytes > 0 ? 1 : 0);
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Upload(planes);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour picture, top row first.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>Puts a new picture of the same size into the texture of bytes.</summary>
    public unsafe void Upload(byte[] planes)
    {
        if (planes.Length < _pictureBytes) throw new ArgumentException("The picture is shorter than its size says.", nameof(planes));
        _turn = (_turn + 1) % _ring.Length;
        if (_ring[_turn].Id == 0)
        {
            _ring[_turn] = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, YuvShader.RowTexels, _rows, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = YuvShader.RowTexels,
                Height = _rows,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(_ring[_turn], TextureFilter.Point);
        }
        _bytes = _ring[_turn];
        fixed (byte* data = planes)
        {
            if (_fullRows > 0) Raylib.UpdateTextureRec(_bytes, new Rectangle(0, 0, YuvShader.RowTexels, _fullRows), data);
            var rest = _pictureBytes - _fullRows * RowBytes;
            if (rest == 0) return;
            // The last row is partly past the picture's end: it goes through a row of its own.
            new ReadOnlySpan<byte>(data + _fullRows * RowBytes, rest).CopyTo(_lastRow);
            fixed (byte* last = _lastRow) Raylib.UpdateTextureRec(_bytes, new Rectangle(0, _fullRows, YuvShader.RowTexels, 1), last);
        }
    }

    /// <summary>
    /// Draws the colour picture from the bytes. Only outside a 3D view, a scissor or another
    /// render texture: the library's matrices are kept, but the target and viewport go back to the window's.
    /// </summary>
    public void Convert(YuvShader shader)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Raylib.BeginTextureMode(Target);
        Raylib.BeginShaderMode(shader.Shader);
        Raylib.SetShaderValue(shader.Shader, shader.Size, (Width, Height), ShaderUniformDataType.IVec2);
        Raylib.DrawTexturePro(_bytes, new Rectangle(0, 0, _bytes.Width, _bytes.Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    public void Dispose()
    {
        foreach (var texture in _ring) if (texture.Id != 0) Raylib.UnloadTexture(texture);
        Raylib.UnloadRenderTexture(Target);
    }
}
