namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lighting shader: per-vertex colour x material colour x texture, lit by an ambient term
/// and up to eight directional, point and spot lights (diffuse plus a Blinn-Phong highlight whose
/// size and strength follow the glossiness), plus emission. Unlit materials, and the scan, are
/// drawn by programs of their own: a software renderer runs both sides of a branch for every
/// fragment, so a program that chose its path at run time would pay for all three.
/// Attribute and matrix names are the ones the drawing library binds.
/// The fragment shader is compiled for the view's lights, so many directional, point and spot
/// lights: loops of fixed length are unrolled, and each light runs only its own kind's code, where
/// a software renderer pays for every branch of a loop sized at run time (about three times as
/// much; that form stands in while a mix's own variant warms, and is kept for measuring). Only
/// where the depth range cannot be set are fragments outside the camera's depth slice dropped in
/// the shader (see <see cref="ViewProjection"/>); a discard keeps the early depth test from working.
/// A surface whose material sets "_ScanMode" to a value other than 0 (the camera picture's pass
/// in the AR feature scenes) draws the scan (<see cref="ScanFragment"/>) instead: a cyan line sweeping down its texture
/// every two seconds of game time, a fading trail above it and a faint grid.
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
        // The depth pre-pass places vertices with this shader too: the same depth to the last bit.
        invariant gl_Position;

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
    /// The fragment shader for the given lights, laid out directional first, then point, then spot
    /// (at most <see cref="LightSet.MaxLights"/> in all); or, for null, for up to eight lights of any
    /// kinds, counted by the uniform lightCount at run time.
    /// </summary>
    public static string Fragment(LightMix? lights, bool depthSliceInShader)
    {
        string defines;
        if (lights is { } mix)
        {
            if (mix.Directional < 0 || mix.Point < 0 || mix.Spot < 0 || mix.Count > LightSet.MaxLights) throw new ArgumentOutOfRangeException(nameof(lights));
            defines = $"#define DIRECTIONAL_LIGHTS {mix.Directional}\n#define POINT_LIGHTS {mix.Point}\n#define SPOT_LIGHTS {mix.Spot}\n#define MAX_LIGHTS {Math.Max(1, mix.Count)}\n";
        }
        else defines = $"#define RUN_TIME_LIGHTS\n#define MAX_LIGHTS {LightSet.MaxLights}\n";
        return "#version 330\n" + defines + (depthSliceInShader ? "#define DEPTH_SLICE\n" : "") + Common + LitBody;
    }

    /// <summary>The fragment shader of unlit surfaces: their colour and emission, no lights.</summary>
    public static string UnlitFragment(bool depthSliceInShader) =>
        "#version 330\n" + (depthSliceInShader ? "#define DEPTH_SLICE\n" : "") + Common + UnlitBody;

    /// <summary>The fragment shader of the scan.</summary>
    public static string ScanFragment(bool depthSliceInShader) =>
        "#version 330\n" + (depthSliceInShader ? "#define DEPTH_SLICE\n" : "") + Common + ScanBody;

    /// <summary>The fragment shader for a surface path (see <see cref="SurfaceState"/>).</summary>
    public static string FragmentFor(SurfacePath path, LightMix? lights, bool depthSliceInShader) => path switch
    {
        SurfacePath.Unlit => UnlitFragment(depthSliceInShader),
        SurfacePath.Scan => ScanFragment(depthSliceInShader),
        _ => Fragment(lights, depthSliceInShader),
    };

    private const string Common = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec2 depthSlice;

        out vec4 finalColor;

        // Only where the depth range cannot be set: each camera keeps to its own slice of the depth buffer.
        void keepToSlice()
        {
        #ifdef DEPTH_SLICE
            if (gl_FragCoord.z < depthSlice.x || gl_FragCoord.z > depthSlice.y) discard;
        #endif
        }

        """;

    private const string UnlitBody = """
        void main()
        {
            keepToSlice();
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * baseColor;
            finalColor = vec4(albedo.rgb + emission, albedo.a);
        }
        """;

    private const string ScanBody = """
        uniform float scanTime;

        void main()
        {
            keepToSlice();
            vec2 uv = fragTexCoord;
            float d = uv.y - fract(scanTime * 0.5);
            float line = exp(-abs(d) * 60.0);
            float trail = d < 0.0 ? exp(d * 8.0) * 0.35 : 0.0;
            vec2 cell = abs(fract(uv * vec2(66.0, 24.0)) - 0.5);
            float grid = step(0.44, max(cell.x, cell.y)) * (0.12 + trail);
            finalColor = vec4(0.25, 0.9, 1.0, clamp(line * 0.85 + trail + grid, 0.0, 0.9));
        }
        """;

    private const string LitBody = """
        uniform float glossiness;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform int lightKind[MAX_LIGHTS];
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec2 lightSpotCos[MAX_LIGHTS];
        #ifdef RUN_TIME_LIGHTS
        uniform int lightCount;
        #endif

        vec3 diffuse = vec3(0.0);
        vec3 specular = vec3(0.0);

        void shade(int i, vec3 toLight, float strength, vec3 n, vec3 toViewer, float shininess)
        {
            float facing = max(dot(n, toLight), 0.0);
            diffuse += lightColor[i] * facing * strength;
            if (facing > 0.0)
            {
                vec3 halfway = normalize(toLight + toViewer);
                specular += lightColor[i] * pow(max(dot(n, halfway), 0.0), shininess) * glossiness * strength;
            }
        }

        // Strength of a point or spot light at this fragment by distance; the direction to it goes to toLight.
        float reach(int i, out vec3 toLight)
        {
            vec3 offset = lightPosition[i] - fragPosition;
            float distance = length(offset);
            toLight = offset / max(distance, 1e-4);
            float x = clamp(distance / lightRange[i], 0.0, 1.0);
            float window = 1.0 - x * x;
            return window * window;
        }

        float cone(int i, vec3 toLight)
        {
            return smoothstep(lightSpotCos[i].x, lightSpotCos[i].y, dot(-toLight, lightDirection[i]));
        }

        void main()
        {
            keepToSlice();
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * baseColor;
            vec3 n = normalize(fragNormal);
            vec3 toViewer = normalize(viewPosition - fragPosition);
            float shininess = mix(4.0, 256.0, glossiness * glossiness);
            vec3 toLight;
        #ifdef RUN_TIME_LIGHTS
            for (int i = 0; i < lightCount; i++)
            {
                float strength = 1.0;
                if (lightKind[i] == 0) toLight = -lightDirection[i];
                else
                {
                    strength = reach(i, toLight);
                    if (lightKind[i] == 2) strength *= cone(i, toLight);
                }
                shade(i, toLight, strength, n, toViewer, shininess);
            }
        #else
            for (int i = 0; i < DIRECTIONAL_LIGHTS; i++)
                shade(i, -lightDirection[i], 1.0, n, toViewer, shininess);
            for (int i = DIRECTIONAL_LIGHTS; i < DIRECTIONAL_LIGHTS + POINT_LIGHTS; i++)
            {
                float strength = reach(i, toLight);
                shade(i, toLight, strength, n, toViewer, shininess);
            }
            for (int i = DIRECTIONAL_LIGHTS + POINT_LIGHTS; i < DIRECTIONAL_LIGHTS + POINT_LIGHTS + SPOT_LIGHTS; i++)
            {
                float strength = reach(i, toLight);
                shade(i, toLight, strength * cone(i, toLight), n, toViewer, shininess);
            }
        #endif
            finalColor = vec4(albedo.rgb * (ambient + diffuse) + specular + emission, albedo.a);
        }
        """;
}
