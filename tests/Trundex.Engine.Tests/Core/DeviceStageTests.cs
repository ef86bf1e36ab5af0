/*
 * Checks the stages that the runtime calls once per frame in ascending order number. The nested
 * Stage writes its name and the frame's time into a list shared by the test's stages, so one
 * comparison covers the order, the number of calls and the time passed on. A stage can also be
 * told to throw, to show that the runtime logs the fault and carries on.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public sealed class DeviceStageTests
{
    private sealed class Stage(string name, List<string> calls, bool fails = false) : IDeviceStage
    {
        public void RunDeviceStage(float deltaSeconds)
        {
            // Noted before the throw, so a failing stage shows up in the list as well.
            calls.Add($"{name} {deltaSeconds:0.###}");
            if (fails) throw new InvalidOperationException($"{name} broke");
        }
    }

    [Fact]
    public void Stages_run_once_a_frame_by_their_order_and_equal_orders_as_added()
    {
        var test = TestDriver.Started(_ => { });
        var calls = new List<string>();
        var camera = new Stage("camera", calls);
        test.Runtime.Devices.Add(camera, 0);
        test.Runtime.Devices.Add(new Stage("motion", calls), -100);
        // Shares order 0 with the first camera and was added later, so it runs after it.
        test.Runtime.Devices.Add(new Stage("second camera", calls), 0);
        test.Runtime.Devices.Add(new Stage("late", calls), 50);

        test.Runtime.Frame(0.02f);
        Assert.Equal(new[] { "motion 0.02", "camera 0.02", "second camera 0.02", "late 0.02" }, calls);

        calls.Clear();
        test.Runtime.Devices.Remove(camera);
        test.Runtime.Devices.Add(new Stage("motion", calls), -100); // another instance: both stay
        test.Runtime.Frame(0.01f);
        Assert.Equal(new[] { "motion 0.01", "motion 0.01", "second camera 0.01", "late 0.01" }, calls);
    }

    [Fact]
    public void A_failing_stage_is_logged_with_its_name_and_the_other_stages_and_the_frame_go_on()
    {
        var test = TestDriver.Started(_ => { });
        var calls = new List<string>();
        test.Runtime.Devices.Add(new Stage("broken", calls, fails: true), -1);
        // Added without an order, it still runs after the broken stage at -1, and so shows that
        // the fault does not stop the stages behind it.
        test.Runtime.Devices.Add(new Stage("camera", calls));

        test.Runtime.Frame(0.02f);
        test.Runtime.Frame(0.02f);

        Assert.Equal(new[] { "broken 0.02", "camera 0.02", "broken 0.02", "camera 0.02" }, calls);
        var errors = test.Log.Texts(LogLevel.Error).ToList();
        // One error for each of the two frames: a failing stage is kept and called again. The name
        // in the message is that of the class, Stage, not the "broken" passed to it.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("The device stage Stage failed", e));
        Assert.Equal(2, test.Runtime.Clock.FrameCount);
    }
}
