using System.Numerics;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>Switching lights never makes a view wait for a shader variant, and what stands in draws the same picture.</summary>
[Collection(WindowCollection.Name)]
public class ShaderWarmingWindowTests(WindowThread thread)
{
    [WindowFact]
    public void Lights_switched_after_the_scene_loads_are_drawn_by_warm_variants_and_a_larger_one_standing_in_draws_the_same_picture() => thread.Invoke(() =>
    {
        var lamps = new List<Light>();
        Light torch = null!;
        using var window = new TestWindow(scene =>
        {
            scene.CreateObject("Lighting").AddComponent<SceneLighting>().Ambient = new Color(0.2f, 0.2f, 0.2f);
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(3, 0, 3);
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<Camera>().Background = Color.FromBytes(20, 40, 150);
            var sun = scene.CreateObject("Sun");
            sun.Transform.LookAt(-Axis.X); // shines on the +X face
            sun.AddComponent<Light>().Kind = LightKind.Directional;
            for (var i = 0; i < 4; i++)
            {
                var lamp = scene.CreateObject($"Lamp {i}");
                lamp.Transform.Position = new Vector3(0, 0, 3); // before the +Z face
                var light = lamp.AddComponent<Light>();
                light.Range = 100;
                light.Intensity = 0.25f;
                lamps.Add(light);
            }
            // A torch in a pocket: its object is switched off until it is taken out.
            var pocket = scene.CreateObject("Pocket");
            var torchObject = scene.Runtime.CreateObject("Torch", pocket.Transform);
            torchObject.Transform.Position = new Vector3(0, 0, 3);
            torchObject.Transform.LookAt(Vector3.Zero);
            torch = torchObject.AddComponent<Light>();
            torch.Kind = LightKind.Spot;
            torch.Range = 100;
            torch.SpotAngle = 90;
            pocket.SetActive(false);
            var cube = scene.CreateObject("Cube");
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.Mesh = TestMeshes.Cube(1.5f);
            renderer.SharedMaterial = new Material("Cube", new Color(0.5f, 0.5f, 0.5f)) { Glossiness = 0 };
        });
        var presenter = window.Presenter;
        int WarmUp()
        {
            var frames = 0;
            do { window.Frame(); }
            while (presenter.ShaderVariantsWanted > 0 && ++frames < 200);
            Assert.Equal(0, presenter.ShaderVariantsWanted);
            return presenter.ShaderVariantsMadeForAView;
        }
        (int R, int G, int B) ZFace(CapturedFrame frame)
        {
            var (r, g, b, _) = frame.Pixel(Width / 2 - 60, Height / 2);
            return (r, g, b);
        }

        var madeForViews = WarmUp();
        var allOn = ZFace(window.Frame());

        // Three lamps off: no variant of the warm set is made for one lamp, so a larger one stands in with dark places.
        foreach (var lamp in lamps.Skip(1)) lamp.Enabled = false;
        var standIn = ZFace(window.Frame());
        Assert.Equal(madeForViews, presenter.ShaderVariantsMadeForAView);
        Assert.True(presenter.ShaderVariantsWanted > 0);
        Assert.True(standIn.R < allOn.R - 40, $"one lamp {standIn} against four {allOn}");

        WarmUp();
        var own = ZFace(window.Frame());
        Assert.Equal(madeForViews, presenter.ShaderVariantsMadeForAView);
        Assert.True(Math.Abs(own.R - standIn.R) <= 1 && Math.Abs(own.G - standIn.G) <= 1 && Math.Abs(own.B - standIn.B) <= 1, $"own variant {own}, stand-in {standIn}");

        // The torch taken out: a kind the scene had only switched off.
        torch.Object.Transform.Parent!.Object.SetActive(true);
        var lit = ZFace(window.Frame());
        Assert.Equal(madeForViews, presenter.ShaderVariantsMadeForAView);
        Assert.True(lit.R > own.R + 40, $"torch on {lit} against off {own}");
    });
}
