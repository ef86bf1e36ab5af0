using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Xunit.Abstractions;

namespace Trundex.Desktop.Tests.Rendering;

public class VariantWarmSetTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 3, 3, 1)] // the AR room: sun and fill, ceiling lamp and brake lamps, torch and head lamps
    [InlineData(3, 5, 0, 2)] // the menu's studio
    [InlineData(1, 7, 6, 3)] // more lights than a view takes
    [InlineData(0, 0, 1, 4)]
    public void Every_mix_a_view_of_the_scene_makes_is_covered_by_a_variant_of_its_warm_set(int directional, int point, int spot, int seed)
    {
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var runtime = new Runtime();
        var lights = new List<Light>();
        void Add(LightKind kind, int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Some lights sit on objects switched off at the start, as a torch in a phone that is not out yet.
                var holder = runtime.CreateObject($"{kind} holder {i}");
                var obj = runtime.CreateObject($"{kind} {i}", holder.Transform);
                var light = obj.AddComponent<Light>();
                light.Kind = kind;
                light.Range = 2f + (float)random.NextDouble() * 4f;
                lights.Add(light);
                if (random.Next(3) == 0) holder.SetActive(false);
                else if (random.Next(3) == 0) light.Enabled = false;
            }
        }
        Add(LightKind.Directional, directional);
        Add(LightKind.Point, point);
        Add(LightKind.Spot, spot);

        var scene = SceneLights.Count(runtime);
        Assert.Equal(new LightMix(directional, point, spot), scene);

        var set = new LightSet();
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 0.6f, 0.05f, 30f);
        var first = true;
        IReadOnlyList<LightMix> warm = Array.Empty<LightMix>();
        for (var round = 0; round < 400; round++)
        {
            // Lights switched on and off, moved about, and a viewer looking this way and that: some lights fall outside the view.
            var on = lights.Where(_ => random.Next(2) == 0).ToList();
            foreach (var light in on) light.Transform.Position = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 4, random.NextSingle() * 20 - 10);
            var eye = new Vector3(random.NextSingle() * 4 - 2, 1.5f, random.NextSingle() * 4 - 2);
            var view = Matrix4x4.CreateLookAt(eye, eye + new Vector3(MathF.Cos(round), -0.2f, MathF.Sin(round)), Axis.Y);
            set.Fill(on, eye, view * projection);
            if (first)
            {
                warm = VariantWarmSet.For(scene, set.Mix);
                Assert.Equal(set.Mix, warm[0]);
                first = false;
            }
            Assert.True(warm.Any(w => w.Covers(set.Mix)), $"round {round}: no variant of [{string.Join("; ", warm)}] has room for {set.Mix}");
        }
        Assert.All(warm, w => Assert.InRange(w.Count, 0, LightSet.MaxLights));
        Assert.Equal(warm.Count, warm.Distinct().Count());
    }

    [Fact]
    public void Next_to_the_mix_drawn_now_come_the_mixes_of_a_lamp_or_a_pair_of_lamps_more_or_less()
    {
        var warm = VariantWarmSet.For(new LightMix(2, 3, 3), new LightMix(2, 1, 0));

        Assert.Equal(new[] { new LightMix(2, 1, 0), new LightMix(2, 3, 3) }, warm.Take(2));
        Assert.Equal(
            new[] { new LightMix(2, 2, 0), new LightMix(2, 1, 1), new LightMix(2, 0, 0), new LightMix(2, 3, 0), new LightMix(2, 1, 2) }.ToHashSet(),
            warm.Skip(2).ToHashSet());
    }

    [Theory]
    [InlineData(2, 6, 6, "2,6,0 2,5,1 2,4,2 2,3,3 2,2,4 2,1,5 2,0,6")]
    [InlineData(10, 1, 0, "8,0,0")]
    [InlineData(1, 9, 2, "1,7,0 1,6,1 1,5,2")]
    public void With_more_lights_than_a_view_takes_the_largest_mixes_share_the_places_left_after_the_directional_ones(int directional, int point, int spot, string expected)
    {
        var largest = VariantWarmSet.Largest(new LightMix(directional, point, spot)).Select(m => $"{m.Directional},{m.Point},{m.Spot}");
        Assert.Equal(expected, string.Join(" ", largest));
    }

    [Theory]
    [InlineData(2, 1, 0, 2, 3, 3, true)]
    [InlineData(2, 3, 3, 2, 3, 3, true)]
    [InlineData(2, 1, 4, 2, 3, 3, false)]
    [InlineData(3, 0, 0, 2, 3, 3, false)]
    public void A_variant_covers_a_mix_when_it_has_as_many_places_of_every_kind(int d, int p, int s, int vd, int vp, int vs, bool covers) =>
        Assert.Equal(covers, new LightMix(vd, vp, vs).Covers(new LightMix(d, p, s)));
}
