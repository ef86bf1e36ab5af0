/*
 * Checks which light mixes VariantWarmSet.For asks for, given the lights a scene may show and the
 * mix drawn now. A LightMix counts directional, point and spot lights, in that order.
 * SceneLights.Count supplies the scene's mix from a Runtime, and LightSet supplies the mix of a
 * chosen list of lights. The seeded test plays switching at random against the warm set; the
 * others pin down exact sets, the Covers rule and how switched-off lamps are counted.
 */
using System.Numerics;
using Trundex.Desktop.Rendering;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Xunit.Abstractions;

namespace Trundex.Desktop.Tests.Rendering;

public class VariantWarmSetTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Switching_a_lamp_or_a_pair_of_lamps_from_the_start_makes_a_mix_of_the_warm_set(int seed)
    {
        output.WriteLine($"seed {seed}");
        // A fixed seed repeats the same switches on every run, so a failing round can be played
        // again.
        var random = new Random(seed);
        var runtime = new Runtime();
        // The AR room: sun and fill light, the ceiling lamp, the brake lamps, the torch and the head lamps.
        var groups = new List<List<Light>>();
        void Group(LightKind kind, int count, bool on)
        {
            var group = new List<Light>();
            for (var i = 0; i < count; i++)
            {
                // A torch sits in a phone that is not out yet: its object is inactive.
                var holder = runtime.CreateObject($"{kind} holder {groups.Count} {i}");
                var light = runtime.CreateObject($"{kind} {groups.Count} {i}", holder.Transform).AddComponent<Light>();
                light.Kind = kind;
                light.Range = 50f;
                light.Transform.Position = new Vector3(i, 1, 0);
                // The holder is switched off, not the light, which stays enabled itself. Such a
                // light still counts in the scene's mix below, unlike the disabled lamps of the
                // showroom test.
                if (!on) holder.SetActive(false);
                group.Add(light);
            }
            groups.Add(group);
        }
        Group(LightKind.Directional, 2, on: true);
        Group(LightKind.Point, 1, on: true);
        Group(LightKind.Point, 2, on: false);
        Group(LightKind.Spot, 1, on: false);
        Group(LightKind.Spot, 2, on: false);

        var scene = SceneLights.Count(runtime);
        // 2 directional, 1 + 2 point and 1 + 2 spot lights.
        Assert.Equal(new LightMix(2, 3, 3), scene);
        var set = new LightSet();
        LightMix MixOf(IEnumerable<List<Light>> on)
        {
            // The lights are handed over directly, so no holder has to be switched on to try a
            // mix.
            set.Fill(on.SelectMany(g => g).ToList(), Vector3.Zero);
            return set.Mix;
        }
        var start = groups.Take(2).ToList();
        var warm = VariantWarmSet.For(scene, MixOf(start));
        Assert.Equal(new LightMix(2, 1, 0), warm[0]);

        for (var round = 0; round < 20; round++)
        {
            // Starts at 1, so the directional pair is never switched.
            var switched = groups[1 + random.Next(groups.Count - 1)];
            // Built from start in each round, so switches do not add up. The lit ceiling lamp goes
            // off, giving (2, 0, 0); another group comes on, the last one giving (2, 1, 2).
            var on = start.Contains(switched) ? start.Where(g => g != switched) : start.Append(switched);
            var mix = MixOf(on);
            Assert.True(warm.Contains(mix), $"round {round}: {mix} is not in [{string.Join("; ", warm)}]");
        }
        // A mix with more lights of a kind than the scene has could never be drawn, and one listed
        // twice would be wanted twice.
        Assert.All(warm, w => Assert.True(scene.Covers(w)));
        Assert.Equal(warm.Count, warm.Distinct().Count());
    }

    [Fact]
    public void Next_to_the_mix_drawn_now_come_the_mixes_of_a_lamp_or_a_pair_of_lamps_more_or_less_as_far_as_the_scene_has_them()
    {
        var warm = VariantWarmSet.For(new LightMix(2, 3, 3), new LightMix(2, 1, 0));

        Assert.Equal(new LightMix(2, 1, 0), warm[0]);
        // Compared as sets, since only the first place is fixed. From one point light, one more,
        // two more and one less are possible, but two less is not; spots start at 0 and can only
        // grow.
        Assert.Equal(
            new[] { new LightMix(2, 2, 0), new LightMix(2, 1, 1), new LightMix(2, 0, 0), new LightMix(2, 3, 0), new LightMix(2, 1, 2) }.ToHashSet(),
            warm.Skip(1).ToHashSet());
    }

    [Fact]
    public void A_scene_whose_lights_are_all_on_and_in_view_wants_only_its_own_mix() =>
        Assert.Equal([new LightMix(3, 5, 0)], VariantWarmSet.For(new LightMix(3, 5, 0), new LightMix(3, 5, 0)));

    /// <summary>
    /// Kinds are compared one by one, not by total: four spots do not fit into three places though
    /// 7 lights are fewer than 8, and three directional lights do not fit into two.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, 2, 3, 3, true)]
    [InlineData(2, 3, 3, 2, 3, 3, true)]
    [InlineData(2, 1, 4, 2, 3, 3, false)]
    [InlineData(3, 0, 0, 2, 3, 3, false)]
    public void A_variant_covers_a_mix_when_it_has_as_many_places_of_every_kind(int d, int p, int s, int vd, int vp, int vs, bool covers) =>
        Assert.Equal(covers, new LightMix(vd, vp, vs).Covers(new LightMix(d, p, s)));

    [Fact]
    public void Lamps_switched_off_as_built_count_only_where_a_switch_holds_them_so_a_showroom_of_parked_cars_wants_one_variant()
    {
        var runtime = new Runtime();
        // A showroom: three studio lights on, and cars whose head and brake lamps are off, on inactive objects.
        foreach (var name in new[] { "Key", "Fill", "Rim" })
            runtime.CreateObject(name).AddComponent<Light>().Kind = LightKind.Directional;
        var lamps = new List<Light>();
        for (var car = 0; car < 3; car++)
        {
            var body = runtime.CreateObject($"Car {car}");
            foreach (var kind in new[] { LightKind.Spot, LightKind.Spot, LightKind.Point, LightKind.Point })
            {
                var lamp = runtime.CreateObject($"Lamp {kind}", body.Transform).AddComponent<Light>();
                lamp.Kind = kind;
                // Disabled on the light itself, so it is left out of the count until an
                // ILightSwitch names it.
                lamp.Enabled = false;
                lamps.Add(lamp);
            }
            body.SetActive(false);
        }
        var now = new LightMix(3, 0, 0);

        Assert.Equal(now, SceneLights.Count(runtime));
        Assert.Equal([now], VariantWarmSet.For(SceneLights.Count(runtime), now));

        // Where one car can be driven, its lamps have a switch: they may come on.
        runtime.CreateObject("Controls").AddComponent<TestLampSwitch>().Lamps = lamps.Take(4).ToArray();
        // The first four lamps are the first car's two spots and two points. They count although
        // they are still disabled and their car is inactive.
        Assert.Equal(new LightMix(3, 2, 2), SceneLights.Count(runtime));
    }

    private sealed class TestLampSwitch : Component, ILightSwitch
    {
        public Light[] Lamps = [];

        public IEnumerable<Light> SwitchedLights => Lamps;
    }
}
