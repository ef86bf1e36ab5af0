/*
 * Supplies the GLSL 3.30 text of a vertex and a fragment stage, which link through four varyings
 * that must keep the same names and types in both. FragmentFor returns the fragment text as it
 * stands, with lightCount a uniform the caller sets, or with that declaration swapped for a
 * constant: for 3 lights the line becomes "const int lightCount = 3;". The swap is an exact text
 * match, so a change to the declaration's spelling must be made in both places, or Replace finds
 * nothing and the count stays a uniform.
 */
namespace Trundex.Bench;

/// <summary>
/// The plain program's one lighting shader: the lighting model the app draws with, for any number of
/// lights up to eight in a loop sized at run time, as a single general shader would be written; or,
/// the strictest plain program, compiled for the scene's number of lights.
/// </summary>
internal static class PlainShaderSource
{
    /// <summary>The fragment shader; for a number of lights, with the loop's length fixed at that.</summary>
    public static string FragmentFor(int? lights) =>
        lights is { } n ? Fragment.Replace("uniform int lightCount;", $"const int lightCount = {n};", StringComparison.Ordinal) : Fragment;

    /// <summary>
    /// The position is transformed with w = 1 and the normal with w = 0, so a translation moves the
    /// one and not the other. The clip position starts from the untransformed vertex, so mvp has to
    /// include the model matrix. Texture coordinates are scaled before they are shifted: 0.5 with
    /// scale 2 and offset 0.25 gives 1.25.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Kind 0 has a direction only and no falloff. Other kinds fade by (1 - x * x) squared, x being
    /// distance over range: 0.5625 at half the range, 0 from the range on. Kind 2 also fades
    /// between the two cosines, of which x must be the smaller. lightDirection is used as given, so
    /// it must have unit length. The exponent runs from 4 to 256; glossiness 0.5 gives 4 + 252 *
    /// 0.25 = 67. The arrays limit lightCount to 8.
    /// </summary>
    private const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float glossiness;
        uniform int unlit;

        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform int lightCount;
        uniform int lightKind[MAX_LIGHTS];
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec2 lightSpotCos[MAX_LIGHTS];

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * baseColor;
            if (unlit != 0)
            {
                finalColor = vec4(albedo.rgb + emission, albedo.a);
                return;
            }

            vec3 n = normalize(fragNormal);
            vec3 toViewer = normalize(viewPosition - fragPosition);
            float shininess = mix(4.0, 256.0, glossiness * glossiness);
            vec3 diffuse = vec3(0.0);
            vec3 specular = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight;
                float strength = 1.0;
                if (lightKind[i] == 0)
                {
                    toLight = -lightDirection[i];
                }
                else
                {
                    vec3 offset = lightPosition[i] - fragPosition;
                    float distance = length(offset);
                    toLight = offset / max(distance, 1e-4);
                    float x = clamp(distance / lightRange[i], 0.0, 1.0);
                    float window = 1.0 - x * x;
                    strength = window * window;
                    if (lightKind[i] == 2)
                        strength *= smoothstep(lightSpotCos[i].x, lightSpotCos[i].y, dot(-toLight, lightDirection[i]));
                }
                float facing = max(dot(n, toLight), 0.0);
                diffuse += lightColor[i] * facing * strength;
                if (facing > 0.0)
                {
                    vec3 halfway = normalize(toLight + toViewer);
                    specular += lightColor[i] * pow(max(dot(n, halfway), 0.0), shininess) * glossiness * strength;
                }
            }
            finalColor = vec4(albedo.rgb * (ambient + diffuse) + specular + emission, albedo.a);
        }
        """;
}
