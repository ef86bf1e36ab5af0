using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>In the window the tracker films the room as the GPU draws it, and finds the pictures in those frames.</summary>
[Collection(WindowCollection.Name)]
public class RoomCameraWindowTests(WindowThread thread)
{
    [WindowFact]
    public void The_panda_is_found_in_the_frames_the_window_draws_of_the_room_and_the_cube_stands_on_it() => thread.Invoke(() =>
    {
        using var window = new DesktopWindow(new WindowOptions { Width = TestWindow.Width, Height = TestWindow.Height, Hidden = true });
        var presenter = new RaylibPresenter(new Trundex.Engine.Logging.Log());
        try
        {
            using var app = TestDriver.App(new AppDriverOptions { Scene = DynamicTargetScene.Name, Start = false, Presenter = presenter, Width = window.Width, Height = window.Height });
            RoomCameraView.Install(app.Runtime);
            app.StartApp();
            Assert.IsType<RenderedRoomSource>(ArTracker.Instance(app.Runtime).ImageTargets!.SceneSource);

            app.Runtime.Find("Dynamic Load")!.GetComponent<DynamicLoadHelp>()!.AddTarget();
            var target = app.Get("ImageTarget1");
            var behaviour = target.GetComponent<ImageTargetBehaviour>()!;
            // Frames through the window's presenter, as its host runs them; the worker answers in its own time.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            var foundFor = 0;
            while (foundFor < 10 && DateTime.UtcNow < deadline)
            {
                app.Runtime.Frame(1f / 60, null, presenter);
                presenter.EndFrame();
                foundFor = behaviour.IsFound ? foundFor + 1 : 0;
            }
            Assert.True(behaviour.IsFound, $"the panda was not found in the window's frames ({presenter.RoomCameraFrames.Frames} drawn)");
            var panda = app.Runtime.Find("Room")!.Transform.TransformPoint(RoomPictures.Places[0].Centre);
            Assert.True(Vector3.Distance(panda, target.Transform.Position) < 0.01f, $"the target stands at {target.Transform.Position}, the picture hangs at {panda}");
            Assert.True(Vector3.Dot(target.Transform.Up, Axis.Z) > 0.999f, $"the cube stands on the picture's face: up is {target.Transform.Up}");
            Assert.True(presenter.RoomCameraFrames.Frames > 0);
            Assert.Empty(app.Errors);
        }
        finally { presenter.Dispose(); }
    });
}
