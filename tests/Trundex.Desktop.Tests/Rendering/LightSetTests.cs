/*
 * Checks how LightSet.Fill picks and packs the lights for one view, using real Light components
 * made by a Runtime. Each test builds lights with MakeLight, passes them to Fill with a viewer
 * position, and reads parallel arrays in which one index is one light and Count tells how many
 * slots are filled. A set can be filled again frame after frame, and its choice must then hold
 * against tiny moves of the viewer. A view matrix can be passed as well, so that a light's reach
 * counts in the choice.
 */
using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

public class LightSetTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no lights carry over from one
    /// test to another.
    /// </summary>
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
        // Thirteen candidates in all: points at distances 1 to 10, a directional light far off, a
        // spot of zero intensity right at the viewer, and a spot with a NaN rotation at distance
        // 3. By distance alone the last two would both get in.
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
        // One directional light plus the points at 1 to 7 make up the eight slots, so the points
        // at 8, 9 and 10 drop out.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (float)i), set.Positions.Skip(1).Take(7).Select(p => p.X));
    }

    [Fact]
    public void A_spot_light_is_packed_with_its_colour_strength_direction_and_cone()
    {
        var spot = MakeLight(LightKind.Spot, new Vector3(0, 3, 0), intensity: 2f);
        spot.Color = new Color(1f, 0.5f, 0.25f);
        spot.SpotAngle = 60f;
        spot.Range = 7f;
        // The light looks straight down the Y axis, so Z is passed as the up direction; Y would be
        // parallel to the line of sight.
        spot.Transform.LookAt(Vector3.Zero, Axis.Z);

        var set = new LightSet();
        set.Fill(new[] { spot }, Vector3.Zero);

        Assert.Equal(1, set.Count);
        // Colour is multiplied by intensity: (1, 0.5, 0.25) x 2.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), set.Colors[0]);
        Assert.Equal(-1f, set.Directions[0].Y, 4);
        Assert.Equal(7f, set.Ranges[0]);
        // X holds the cosine of half the cone angle, 60 / 2 = 30 degrees. Y must be larger, which
        // means a narrower angle inside that cone.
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
        // Kinds come out in the order of their enum numbers, whatever order they were passed in:
        // the directional light (0), two points (1), two spots (2).
        Assert.Equal(new[] { 0, 1, 1, 2, 2 }, set.Kinds.Take(5));
        // Within a kind the brightest at the viewer first: the spot of strength 3 before the near one.
        Assert.Equal(new[] { 3f, 2f, 5f, 4f, 1f }, set.Positions.Take(5).Select(p => p.X));
    }

    [Fact]
    public void A_lamp_on_a_model_shown_at_a_small_scale_reaches_as_far_as_the_model_is_scaled()
    {
        var model = _runtime.CreateObject("Model");
        model.Transform.LocalScale = new Vector3(0.12f);
        var lamp = MakeLight(LightKind.Point, new Vector3(0, 0.1f, 0), intensity: 0.8f);
        lamp.Range = 3f;
        // The lamp keeps its local values under the new parent, so the model's scale of 0.12
        // applies to it and the range becomes 3 x 0.12 = 0.36. The strength stays 0.8, unscaled.
        lamp.Transform.SetParent(model.Transform, keepWorldPlacement: false);

        var set = new LightSet();
        set.Fill(new[] { lamp }, new Vector3(0, 1, 2));

        Assert.Equal(0.36f, set.Ranges[0], 4);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), set.Colors[0]);
    }

    /// <summary>
    /// Nine lamps in a row, one more than the shader takes, the viewer at the point where the first
    /// and the last are equally far and swaying by a millimetre: the choice holds. Walking a metre
    /// towards the last one changes it.
    /// </summary>
    [Fact]
    public void With_more_lights_than_the_shader_takes_the_choice_holds_while_the_viewer_sways_and_follows_a_real_move()
    {
        var lights = Enumerable.Range(0, 9).Select(i => MakeLight(LightKind.Point, new Vector3(i, 0, 0))).ToList();
        // One set serves all the frames, since the choice can only hold if the set is filled again
        // rather than made anew.
        var set = new LightSet();
        var chosen = new List<HashSet<float>>();
        for (var frame = 0; frame < 12; frame++)
        {
            var sway = frame % 2 == 0 ? 0.001f : -0.001f;
            // At x = 4.001 lamp 8 is a little nearer than lamp 0, at 3.999 it is the other way
            // round. Picking purely by distance would swap the two each frame.
            set.Fill(lights, new Vector3(4 + sway, 0, 1));
            chosen.Add(set.Positions.Take(set.Count).Select(p => p.X).ToHashSet());
        }
        Assert.All(chosen, c => Assert.Equal(chosen[0], c));

        // Now lamp 0 is 5 away along the row and lamp 8 only 3, a gap wide enough that the held
        // choice must give way.
        set.Fill(lights, new Vector3(5, 0, 1));
        Assert.Contains(8f, set.Positions.Take(set.Count).Select(p => p.X));
        Assert.DoesNotContain(0f, set.Positions.Take(set.Count).Select(p => p.X));
    }

    [Fact]
    public void A_lamp_whose_reach_lies_wholly_outside_the_view_is_left_for_one_that_lights_what_is_drawn()
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Axis.Y) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        var lights = Enumerable.Range(0, 8).Select(i => MakeLight(LightKind.Point, new Vector3(i - 4, 0, -6))).ToList();
        // Nearer and twenty times stronger than the others, but its reach covers only z = 2 to 4,
        // all behind a viewer who looks along -Z.
        var behind = MakeLight(LightKind.Point, new Vector3(0, 0, 3), intensity: 20f);
        behind.Range = 1f;
        lights.Add(behind);

        var set = new LightSet();
        set.Fill(lights, Vector3.Zero, view);

        Assert.Equal(8, set.Count);
        Assert.DoesNotContain(3f, set.Positions.Take(set.Count).Select(p => p.Z));
    }
}
