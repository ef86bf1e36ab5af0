using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lights handed to the lighting shader for one view, at most <see cref="MaxLights"/>: every
/// directional light first, then the lights that shine brightest at the viewer. Arrays are laid
/// out as the shader's uniforms: the directional lights, then the point lights, then the spots.
/// </summary>
public sealed class LightSet
{
    public const int MaxLights = 8;

    /// <summary>Fraction of the cone, measured from its axis, that a spot light fills at full strength.</summary>
    public const float SpotInnerFraction = 0.8f;

    private readonly List<(Light Light, float Weight)> _ranked = new();

    public int Count { get; private set; }

    /// <summary>How many of each kind, in the order the arrays hold them.</summary>
    public LightMix Mix { get; private set; }

    public int[] Kinds { get; } = new int[MaxLights];
    public Vector3[] Positions { get; } = new Vector3[MaxLights];
    public Vector3[] Directions { get; } = new Vector3[MaxLights];

    /// <summary>Colour times intensity.</summary>
    public Vector3[] Colors { get; } = new Vector3[MaxLights];
    public float[] Ranges { get; } = new float[MaxLights];

    /// <summary>Cosines of the spot cone's half angle (outer) and of its fully lit core (inner).</summary>
    public Vector2[] SpotCosines { get; } = new Vector2[MaxLights];

    public void Fill(IReadOnlyList<Light> lights, Vector3 viewer)
    {
        _ranked.Clear();
        for (var i = 0; i < lights.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var light = lights[i];
            // A light turned by a broken rotation would turn every lit surface black.
            if (!(light.Intensity > 0) || !IsFinite(light.Transform.Forward) || !IsFinite(light.Transform.Position)) continue;
            _ranked.Add((light, Weight(light, viewer)));
        }
        _ranked.Sort(static (a, b) => b.Weight.CompareTo(a.Weight));

        Count = Math.Min(MaxLights, _ranked.Count);
        // The chosen ones by kind (brightest first within a kind), so that the shader runs each kind's own code.
        _ranked.RemoveRange(Count, _ranked.Count - Count);
        _ranked.Sort(static (a, b) => a.Light.Kind != b.Light.Kind ? KindOrder(a.Light.Kind).CompareTo(KindOrder(b.Light.Kind)) : b.Weight.CompareTo(a.Weight));
        int directional = 0, point = 0, spot = 0;
        for (var i = 0; i < Count; i++)
        {
            var light = _ranked[i].Light;
            switch (light.Kind)
            {
                case LightKind.Directional: directional++; break;
                case LightKind.Spot: spot++; break;
                default: point++; break;
            }
            var t = light.Transform;
            Kinds[i] = (int)light.Kind;
            Positions[i] = t.Position;
            Directions[i] = Vector3.Normalize(t.Forward);
            Colors[i] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Ranges[i] = MathF.Max(light.Range, 1e-3f);
            var half = Math.Clamp(light.SpotAngle, 0.1f, 179.9f) * 0.5f * MathF.PI / 180f;
            SpotCosines[i] = new Vector2(MathF.Cos(half), MathF.Cos(half * SpotInnerFraction));
        }
        Mix = new LightMix(directional, point, spot);
    }

    private static int KindOrder(LightKind kind) => kind switch
    {
        LightKind.Directional => 0,
        LightKind.Spot => 2,
        _ => 1,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Weight(Light light, Vector3 viewer)
    {
        if (light.Kind == LightKind.Directional) return float.MaxValue;
        var distance = Vector3.Distance(light.Transform.Position, viewer);
        return light.Intensity / (1f + distance / MathF.Max(light.Range, 1e-3f));
    }
}
