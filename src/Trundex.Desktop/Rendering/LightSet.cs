using System.Numerics;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// The lights handed to the lighting shader for one view, at most <see cref="MaxLights"/>: every
/// directional light first, then the lights that shine brightest at the viewer. Arrays are laid
/// out as the shader's uniforms: the directional lights, then the point lights, then the spots.
/// Given room for more of a kind (the scene's lights that are switched off), the unused places
/// follow the lights on as black lights, which the shader skips (<see cref="On"/> says how many are
/// on): a lamp switched on or off then keeps the same mix, and so the same compiled shader.
/// </summary>
public sealed class LightSet
{
    public const int MaxLights = 8;

    /// <summary>Fraction of the cone, measured from its axis, that a spot light fills at full strength.</summary>
    public const float SpotInnerFraction = 0.8f;

    private readonly List<(Light Light, float Weight)> _ranked = new();

    public int Count { get; private set; }

    /// <summary>How many places of each kind, in the order the arrays hold them.</summary>
    public LightMix Mix { get; private set; }

    /// <summary>How many of each kind's places hold a light that is on (the first ones of its places).</summary>
    public LightMix On { get; private set; }

    /// <summary>True when the last fill was given room for switched-off lights: the shader then loops over <see cref="On"/>.</summary>
    public bool Switchable { get; private set; }

    public int[] Kinds { get; } = new int[MaxLights];
    public Vector3[] Positions { get; } = new Vector3[MaxLights];
    public Vector3[] Directions { get; } = new Vector3[MaxLights];

    /// <summary>Colour times intensity.</summary>
    public Vector3[] Colors { get; } = new Vector3[MaxLights];
    public float[] Ranges { get; } = new float[MaxLights];

    /// <summary>Cosines of the spot cone's half angle (outer) and of its fully lit core (inner).</summary>
    public Vector2[] SpotCosines { get; } = new Vector2[MaxLights];

    /// <param name="room">Places to keep for each kind (black where unused); the mix of the lights on when a kind has more of them.</param>
    public void Fill(IReadOnlyList<Light> lights, Vector3 viewer, LightMix room = default)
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

        var chosen = Math.Min(MaxLights, _ranked.Count);
        // The chosen ones by kind (brightest first within a kind), so that the shader runs each kind's own code.
        _ranked.RemoveRange(chosen, _ranked.Count - chosen);
        _ranked.Sort(static (a, b) => a.Light.Kind != b.Light.Kind ? KindOrder(a.Light.Kind).CompareTo(KindOrder(b.Light.Kind)) : b.Weight.CompareTo(a.Weight));
        int directional = 0, point = 0, spot = 0;
        for (var i = 0; i < chosen; i++)
        {
            switch (_ranked[i].Light.Kind)
            {
                case LightKind.Directional: directional++; break;
                case LightKind.Spot: spot++; break;
                default: point++; break;
            }
        }
        var mix = new LightMix(Math.Max(directional, room.Directional), Math.Max(point, room.Point), Math.Max(spot, room.Spot));
        var switchable = room != default;
        if (mix.Count > MaxLights) mix = new LightMix(directional, point, spot);

        // Places: the directional lights from 0, the point lights after them, then the spots.
        Span<int> next = [0, mix.Directional, mix.Directional + mix.Point];
        for (var i = 0; i < mix.Count; i++) SetBlack(i);
        for (var i = 0; i < chosen; i++)
        {
            var light = _ranked[i].Light;
            var at = next[KindOrder(light.Kind)]++;
            var t = light.Transform;
            Kinds[at] = (int)light.Kind;
            Positions[at] = t.Position;
            Directions[at] = Vector3.Normalize(t.Forward);
            Colors[at] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Ranges[at] = MathF.Max(light.Range, 1e-3f);
            var half = Math.Clamp(light.SpotAngle, 0.1f, 179.9f) * 0.5f * MathF.PI / 180f;
            SpotCosines[at] = new Vector2(MathF.Cos(half), MathF.Cos(half * SpotInnerFraction));
        }
        Count = mix.Count;
        Mix = mix;
        On = new LightMix(directional, point, spot);
        Switchable = switchable;
    }

    private void SetBlack(int i)
    {
        Kinds[i] = 1;
        Positions[i] = Vector3.Zero;
        Directions[i] = -Vector3.UnitY;
        Colors[i] = Vector3.Zero;
        Ranges[i] = 1f;
        SpotCosines[i] = new Vector2(0.5f, 0.6f);
    }

    /// <summary>How many lights of each kind are among <paramref name="lights"/>, switched on or not, as room for <see cref="Fill"/>.</summary>
    public static LightMix RoomFor(IReadOnlyList<Light> lights)
    {
        int directional = 0, point = 0, spot = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            switch (lights[i].Kind)
            {
                case LightKind.Directional: directional++; break;
                case LightKind.Spot: spot++; break;
                default: point++; break;
            }
        }
        directional = Math.Min(directional, MaxLights);
        point = Math.Min(point, MaxLights - directional);
        return new LightMix(directional, point, Math.Min(spot, MaxLights - directional - point));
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
