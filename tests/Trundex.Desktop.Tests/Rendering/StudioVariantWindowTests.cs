using System.Numerics;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>A scene whose every light is on and in view makes its own lighting variant and no other.</summary>
[Collection(WindowCollection.Name)]
public class StudioVariantWindowTests(WindowThread thread)
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_studio_makes_one_variant_and_one_whose_lamp_has_a_switch_also_the_stand_in_and_the_lamp_s_mix(bool lampSwitched) => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0, 0, 4);
            camera.AddComponent<Camera>();
            foreach (var name in new[] { "Key", "Fill", "Rim" })
                scene.CreateObject(name).AddComponent<Light>().Kind = LightKind.Directional;
            // A parked car's head lamp: off, and on only where the controls hold it.
            var lamp = scene.CreateObject("Head Lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Spot;
            lamp.Enabled = false;
            if (lampSwitched) scene.CreateObject("Controls").AddComponent<LampSwitch>().Lamp = lamp;
            var renderer = scene.CreateObject("Car").AddComponent<MeshRenderer>();
            renderer.Mesh = TestMeshes.Cube(1f);
            renderer.SharedMaterial = new Material("Paint", new Color(0.6f, 0.2f, 0.2f));
        });
        for (var i = 0; i < 30 && (i < 3 || window.Presenter.ShaderVariantsWanted > 0); i++) window.Frame();

        Assert.Equal(0, window.Presenter.ShaderVariantsWanted);
        // Switched: its own, the one counting at run time, and the lamp's mix.
        Assert.Equal(lampSwitched ? 3 : 1, window.Presenter.ShaderVariantsMade);
    });

    private sealed class LampSwitch : Component, ILightSwitch
    {
        public Light? Lamp;

        public IEnumerable<Light> SwitchedLights => Lamp is null ? [] : [Lamp];
    }
}
