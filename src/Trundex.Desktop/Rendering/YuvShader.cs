using Raylib_cs;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Turns a 4:2:0 video picture into colours on the GPU: BT.601 over the limited range, in the same
/// integer steps as the CPU's conversion (so both give the same bytes; every sum is an integer
/// below 2^24, which a float holds exactly), each output pixel fetching
/// its own luma and the chroma of its 2 x 2 block. The picture's bytes come as they are in memory
/// (Y, then U, then V), packed four to a texel of an RGBA texture <see cref="RowTexels"/> texels
/// wide, so that uploading them is a plain copy. Drawn over a render texture of the picture's size;
/// the pixel's place in that texture picks the bytes, so a picture comes out with its top row
/// first, as uploaded pictures are.
/// </summary>
internal sealed class YuvShader : IDisposable
{
    /// <summary>Texels a row of the texture holding the bytes (four bytes each).</summary>
    public const int RowTexels = 2048;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform ivec2 size;
        out vec4 finalColor;

        float byteAt(int index)
        {
            int texel = index >> 2;
            vec4 four = texelFetch(texture0, ivec2(texel & 2047, texel >> 11), 0);
            int k = index & 3;
            float b = k == 0 ? four.r : k == 1 ? four.g : k == 2 ? four.b : four.a;
            return floor(b * 255.0 + 0.5);
        }

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            int chromaWidth = (size.x + 1) / 2;
            int chromaSize = chromaWidth * ((size.y + 1) / 2);
            int chroma = size.x * size.y + (at.y / 2) * chromaWidth + at.x / 2;
            float c = 9539.0 * (byteAt(at.y * size.x + at.x) - 16.0) + 4096.0;
            float u = byteAt(chroma) - 128.0;
            float v = byteAt(chroma + chromaSize) - 128.0;
            vec3 rgb = floor(vec3(c + 13075.0 * v, c - 3209.0 * u - 6660.0 * v, c + 16525.0 * u) / 8192.0);
            finalColor = vec4(clamp(rgb, 0.0, 255.0) / 255.0, 1.0);
        }
        """;

    public YuvShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (IsValid) Size = Raylib.GetShaderLocation(Shader, "size");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile; pictures are then converted on the CPU.</summary>
    public bool IsValid { get; }

    /// <summary>Where the picture's width and height go.</summary>
    public int Size { get; }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
