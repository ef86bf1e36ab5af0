using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class LightSetTests
{
    private readonly Runtime _runtime = new();

    private Light MakeLight(LightKind kind, Vector3 position, float intensity = 1f)
    {
        var obj = _runtime.CreateObject($"{kind} light");
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.Kind = kind;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void With_more_lights_than_the_shader_takes_directional_and_nearest_lights_win_and_dark_or_broken_ones_are_left_out()
    {
        var lights = Enumerable.Range(1, 10).Select(i => MakeLight(LightKind.Point, new Vector3(i, 0, 0))).ToList();
        lights.Add(MakeLight(LightKind.Directional, new Vector3(100, 0, 0)));
        lights.Add(MakeLight(LightKind.Spot, new Vector3(0, 0, 0), intensity: 0f));
        var broken = MakeLight(LightKind.Spot, new Vector3(0, 3, 0));
        broken.Transform.LocalRotation = new Quaternion(float.NaN, 0, 0, 1); // a rotation broken by bad input
        lights.Add(broken);

        var set = new LightSet();
        set.Fill(lights, Vector3.Zero);

        Assert.Equal(LightSet.MaxLights, set.Count);
        Assert.Equal((int)LightKind.Directional, set.Kinds[0]);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (float)i), set.Positions.Skip(1).Take(7).Select(p => p.X));
    }

    [Fact]
    public void A_spot_light_is_packed_with_its_colour_strength_direction_and_cone()
    {
        var spot = MakeLight(LightKind.Spot, new Vector3(0, 3, 0), intensity: 2f);
        spot.Color = new Color(1f, 0.5f, 0.25f);
        spot.SpotAngle = 60f;
        spot.Range = 7f;
        spot.Transform.LookAt(Vector3.Zero, Axis.Z);

        var set = new LightSet();
        set.Fill(new[] { spot }, Vector3.Zero);

        Assert.Equal(1, set.Count);
        Assert.Equal(new Vector3(2f, 1f, 0.5f), set.Colors[0]);
        Assert.Equal(-1f, set.Directions[0].Y, 4);
        Assert.Equal(7f, set.Ranges[0]);
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), set.SpotCosines[0].X, 4);
        Assert.True(set.SpotCosines[0].Y > set.SpotCosines[0].X);
    }

    [Fact]
    public void The_chosen_lights_are_laid_out_by_kind_and_counted()
    {
        var lights = new[]
        {
            MakeLight(LightKind.Spot, new Vector3(1, 0, 0)),
            MakeLight(LightKind.Point, new Vector3(2, 0, 0)),
            MakeLight(LightKind.Directional, new Vector3(3, 0, 0)),
            MakeLight(LightKind.Spot, new Vector3(4, 0, 0), intensity: 3f),
            MakeLight(LightKind.Point, new Vector3(5, 0, 0)),
        };

        var set = new LightSet();
        set.Fill(lights, Vector3.Zero);

        Assert.Equal(new LightMix(1, 2, 2), set.Mix);
        Assert.Equal(new[] { 0, 1, 1, 2, 2 }, set.Kinds.Take(5));
        // Within a kind the brightest at the viewer first: the spot of strength 3 before the near one.
        Assert.Equal(new[] { 3f, 2f, 5f, 4f, 1f }, set.Positions.Take(5).Select(p => p.X));
    }

    [Fact]
    public void Room_for_switched_off_lights_keeps_the_mix_with_black_lights_in_the_unused_places()
    {
        var sun = MakeLight(LightKind.Directional, new Vector3(0, 9, 0));
        var lamp = MakeLight(LightKind.Point, new Vector3(1, 2, 0), intensity: 2f);
        var torch = MakeLight(LightKind.Spot, new Vector3(0, 1, 1));
        var brake = MakeLight(LightKind.Point, new Vector3(3, 0, 0));
        brake.Enabled = false;
        var headlamp = MakeLight(LightKind.Spot, new Vector3(0, 0, 4), intensity: 0f);
        var all = new[] { sun, lamp, torch, brake, headlamp };
        var room = LightSet.RoomFor(all);
        var set = new LightSet();

        set.Fill(new[] { torch, lamp, sun }, Vector3.Zero, room);

        Assert.Equal(new LightMix(1, 2, 2), room);
        Assert.Equal(room, set.Mix);
        Assert.Equal(5, set.Count);
        // Directional, then the point lights (the lamp, a black place), then the spots (the torch, a black place).
        Assert.Equal(new[] { Vector3.One, new Vector3(2), Vector3.Zero, Vector3.One, Vector3.Zero }, set.Colors.Take(5));
        Assert.Equal(new[] { 0, 1, 1, 2, 1 }, set.Kinds.Take(5));

        // With every light on, the same mix and no black place left.
        headlamp.Intensity = 1f;
        set.Fill(all, Vector3.Zero, room);
        Assert.Equal(room, set.Mix);
    }

    [Fact]
    public void More_lights_on_than_the_room_kept_for_their_kind_get_a_mix_of_their_own()
    {
        var lights = new[] { MakeLight(LightKind.Point, Vector3.Zero), MakeLight(LightKind.Point, Vector3.One), MakeLight(LightKind.Spot, Vector3.One) };
        var set = new LightSet();

        set.Fill(lights, Vector3.Zero, new LightMix(2, 1, 4));
        Assert.Equal(new LightMix(2, 2, 4), set.Mix);

        set.Fill(lights, Vector3.Zero, new LightMix(4, 2, 4)); // 10 places: more than the shader takes
        Assert.Equal(new LightMix(0, 2, 1), set.Mix);
        Assert.Equal(3, set.Count);
    }
}
