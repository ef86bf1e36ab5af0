using Raylib_cs;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// Turns the three planes of a 4:2:0 video picture into colours on the GPU: BT.601 over the
/// limited range, in the same integer steps as the CPU's conversion (so both give the same bytes),
/// each output pixel fetching its own luma and the chroma of its 2 x 2 block. Drawn over a render
/// texture of the picture's size; the pixel's place in that texture picks the texels, so a picture
/// comes out with its top row first, as uploaded pictures are.
/// </summary>
internal sealed class YuvShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D planeU;
        uniform sampler2D planeV;
        out vec4 finalColor;

        float level(sampler2D plane, ivec2 at) { return floor(texelFetch(plane, at, 0).r * 255.0 + 0.5); }

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            float c = 298.0 * (level(texture0, at) - 16.0) + 128.0;
            float u = level(planeU, at / 2) - 128.0;
            float v = level(planeV, at / 2) - 128.0;
            vec3 rgb = floor(vec3(c + 409.0 * v, c - 100.0 * u - 208.0 * v, c + 516.0 * u) / 256.0);
            finalColor = vec4(clamp(rgb, 0.0, 255.0) / 255.0, 1.0);
        }
        """;

    public YuvShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) return;
        PlaneU = Raylib.GetShaderLocation(Shader, "planeU");
        PlaneV = Raylib.GetShaderLocation(Shader, "planeV");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile; pictures are then converted on the CPU.</summary>
    public bool IsValid { get; }

    public int PlaneU { get; }

    public int PlaneV { get; }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
