using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lights handed to the lighting shader for one view, at most <see cref="MaxLights"/>: every
/// directional light first, then the lights with the most effect on what is drawn. A light's reach
/// is its range times its object's scale (a lamp on a model shown at a tenth of its size lights a
/// tenth as far); a light whose reach lies wholly outside the view lights nothing drawn and is left
/// out. The choice holds from one fill to the next unless another light is clearly stronger, so
/// lights of nearly equal effect do not take turns (a flicker). Arrays are laid out as the
/// shader's uniforms: the directional lights, then the point lights, then the spots.
/// </summary>
public sealed class LightSet
{
    public const int MaxLights = 8;

    /// <summary>Fraction of the cone, measured from its axis, that a spot light fills at full strength.</summary>
    public const float SpotInnerFraction = 0.8f;

    /// <summary>How much stronger a light must be than one chosen last time to take its place.</summary>
    public const float Hold = 1.15f;

    private readonly List<(Light Light, float Weight, int Index)> _ranked = new();
    private readonly HashSet<Light> _chosen = new();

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

    /// <param name="viewProjection">World to clip space of the view (view * projection); without it no light is left out for lying outside the view.</param>
    public void Fill(IReadOnlyList<Light> lights, Vector3 viewer, Matrix4x4? viewProjection = null)
    {
        _ranked.Clear();
        var frustum = viewProjection is { } vp ? new Frustum(vp) : (Frustum?)null;
        for (var i = 0; i < lights.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var light = lights[i];
            // A light turned by a broken rotation would turn every lit surface black.
            if (!(light.Intensity > 0) || !IsFinite(light.Transform.Forward) || !IsFinite(light.Transform.Position)) continue;
            var reach = Reach(light);
            if (light.Kind != LightKind.Directional && frustum is { } f && !f.MaySee(light.Transform.Position, new Vector3(reach))) continue;
            var weight = Weight(light, reach, viewer);
            if (_chosen.Contains(light) && weight < float.MaxValue) weight *= Hold;
            _ranked.Add((light, weight, i));
        }
        // Ties keep the order of the list, so that equal lights do not swap from fill to fill.
        _ranked.Sort(static (a, b) => a.Weight != b.Weight ? b.Weight.CompareTo(a.Weight) : a.Index.CompareTo(b.Index));

        Count = Math.Min(MaxLights, _ranked.Count);
        // The chosen ones by kind (strongest first within a kind), so that the shader runs each kind's own code.
        _ranked.RemoveRange(Count, _ranked.Count - Count);
        _ranked.Sort(static (a, b) => a.Light.Kind != b.Light.Kind ? KindOrder(a.Light.Kind).CompareTo(KindOrder(b.Light.Kind))
            : a.Weight != b.Weight ? b.Weight.CompareTo(a.Weight) : a.Index.CompareTo(b.Index));
        _chosen.Clear();
        for (var i = 0; i < Count; i++) _chosen.Add(_ranked[i].Light);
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
            Ranges[i] = Reach(light);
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

    /// <summary>The range in world units: the light's range times the largest scale of its object.</summary>
    public static float Reach(Light light)
    {
        var scale = Vector3.Abs(light.Transform.LossyScale);
        var factor = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var reach = light.Range * (float.IsFinite(factor) ? factor : 1f);
        return float.IsFinite(reach) ? MathF.Max(reach, 1e-3f) : 1e-3f;
    }

    /// <summary>The light's strength at the viewer, falling off over its reach.</summary>
    private static float Weight(Light light, float reach, Vector3 viewer)
    {
        if (light.Kind == LightKind.Directional) return float.MaxValue;
        var distance = Vector3.Distance(light.Transform.Position, viewer);
        var share = reach / (reach + distance);
        return light.Intensity * share * share;
    }
}
