namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader: per-vertex colour x material colour x texture, lit by an ambient term
/// and up to eight directional, point and spot lights (diffuse plus a Blinn-Phong highlight whose
/// size and strength follow the glossiness), plus emission. Unlit materials skip the lights.
/// Attribute and matrix names are the ones the drawing library binds.
/// The fragment shader is compiled once per number of lights: a loop of fixed length is unrolled,
/// where one sized at run time costs a software renderer about three times as much (that form is
/// kept for measuring). Only where the
/// depth range cannot be set are fragments outside the camera's depth slice dropped in the shader
/// (see <see cref="ViewProjection"/>); a discard keeps the early depth test from working.
/// </summary>
internal static class LitShaderSource
{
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
    /// The fragment shader for exactly <paramref name="lights"/> lights (0 to <see cref="LightSet.MaxLights"/>),
    /// or, for null, for up to eight lights counted by the uniform lightCount at run time.
    /// </summary>
    public static string Fragment(int? lights, bool depthSliceInShader)
    {
        if (lights is < 0 or > LightSet.MaxLights) throw new ArgumentOutOfRangeException(nameof(lights));
        var count = lights is { } n
            ? $"#define LIGHT_COUNT {n}\n#define MAX_LIGHTS {Math.Max(1, n)}\n"
            : $"#define LIGHT_COUNT lightCount\n#define MAX_LIGHTS {LightSet.MaxLights}\nuniform int lightCount;\n";
        return "#version 330\n" + count + (depthSliceInShader ? "#define DEPTH_SLICE\n" : "") + FragmentBody;
    }

    private const string FragmentBody = """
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
        uniform vec2 depthSlice;
        uniform int lightKind[MAX_LIGHTS];
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec2 lightSpotCos[MAX_LIGHTS];

        out vec4 finalColor;

        void main()
        {
        #ifdef DEPTH_SLICE
            if (gl_FragCoord.z < depthSlice.x || gl_FragCoord.z > depthSlice.y) discard;
        #endif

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
            for (int i = 0; i < LIGHT_COUNT; i++)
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
