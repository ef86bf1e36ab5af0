/*
 * Builds the driving controls into scenes that offer nothing to drive: one has no "paraentgm"
 * container, the other has a container whose model has no wheels. Each case must end in a warning
 * that names the cause, never in an error. Both then run some frames, because controls without a
 * vehicle still update.
 */
using Trundex.App.Driving;
using Trundex.App.Scenes.Parts;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using Trundex.Platform.VirtualInput;
using Trundex.Testing;

namespace Trundex.App.Tests.Driving;

/// <summary>The driving controls built into a scene that lacks what they drive.</summary>
public sealed class DrivingControlsTests
{
    [Fact]
    public void Without_a_container_the_controls_are_built_with_their_names_and_a_warning_says_why_nothing_drives()
    {
        var flow = TestDriver.Flow(new SceneDefinition("bare", scene => DrivingControls.Build(UiBuilder.Canvas(scene, "Canvas")))).StartFlow(withManager: false);

        Assert.NotNull(flow.Get<Forward_bttn>("forward"));
        Assert.NotNull(flow.Get<backword_btn>("Backword"));
        Assert.NotNull(flow.Get<break_btn>("Break"));
        Assert.NotNull(flow.Get<SteeringWheel>("Steering Wheel"));
        Assert.Contains(flow.Log.Texts(LogLevel.Warning), l => l.Contains("no \"paraentgm\"", StringComparison.Ordinal));
        // Building alone would not show a control that fails in its update for want of a vehicle,
        // so ten frames are run before the errors are read.
        flow.Frames(10);
        Assert.Empty(flow.Errors);
    }

    [Fact]
    public void A_model_without_wheels_under_the_container_is_left_undriven_and_named_in_a_warning()
    {
        SceneObject box = null!;
        var flow = TestDriver.Flow(new SceneDefinition("odd", scene =>
        {
            // The container and its crate are made before the controls, so the crate is there to
            // be found and turned down.
            var container = scene.CreateObject("paraentgm");
            box = scene.Runtime.CreateObject("Crate", container.Transform);
            DrivingControls.Build(UiBuilder.Canvas(scene, "Canvas"));
        })).StartFlow(withManager: false);

        Assert.Null(box.GetComponent<CarUserControl>());
        Assert.Contains(flow.Log.Texts(LogLevel.Warning), l => l.Contains("'Crate'", StringComparison.Ordinal));
        flow.Frames(10);
        Assert.Empty(flow.Errors);
        // With no vehicle to measure, the readout shows zero instead of staying blank.
        Assert.Equal("0 km/h", flow.Get<Text>("Speed").Content);
    }
}
