using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Flow;
using Trundex.App.Scenes;
using Trundex.Desktop.Rendering;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>In the window the tracker films the room as the GPU draws it, and finds the pictures in those frames.</summary>
[Collection(WindowCollection.Name)]
public class RoomCameraWindowTests(WindowThread thread)
{
    [WindowFact]
    public void The_panda_is_found_in_the_frames_the_window_draws_of_the_room_and_the_cube_stands_on_it() => InTheRoom((app, presenter) =>
    {
        Assert.IsType<RenderedRoomSource>(ArTracker.Instance(app.Runtime).ImageTargets!.SceneSource);

        var target = FindPanda(app, presenter);
        var panda = app.Runtime.Find("Room")!.Transform.TransformPoint(RoomPictures.Places[0].Centre);
        Assert.True(Vector3.Distance(panda, target.Transform.Position) < 0.01f, $"the target stands at {target.Transform.Position}, the picture hangs at {panda}");
        Assert.True(Vector3.Dot(target.Transform.Up, Axis.Z) > 0.999f, $"the cube stands on the picture's face: up is {target.Transform.Up}");
        Assert.True(presenter.RoomCameraFrames.Frames > 0);
        Assert.Empty(app.Errors);
    });

    /// <summary>
    /// Each frame the phone's camera clears to a grey of its own and stands somewhere else, and the
    /// room is left out of the picture: a frame handed over shows the grey of the pose it carries,
    /// and is newer than the one before it. A buffer read before its drawing was done, or kept from
    /// an earlier frame, would show an older grey.
    /// </summary>
    [WindowFact]
    public void Each_frame_handed_to_the_tracker_is_the_one_drawn_from_its_pose_and_newer_than_the_last() => InTheRoom((app, presenter) =>
    {
        var tracker = ArTracker.Instance(app.Runtime);
        var source = Assert.IsType<RenderedRoomSource>(tracker.ImageTargets!.SceneSource);
        source.Room.Filmed = null;
        var phone = tracker.Settings!.CameraObject!;
        var camera = phone.GetComponent<Camera>()!;
        var drawnFrom = new List<Vector3>();
        var lastShown = -1;
        var taken = 0;
        for (var i = 0; i < 36; i++)
        {
            var level = (40 + 5 * i) / 255f;
            camera.Background = new Color(level, level, level, 1);
            phone.Transform.Position = new Vector3(0.01f * i, 1.4f, 0.5f);
            source.Want();
            app.Runtime.Frame(1f / 60, null, presenter);
            presenter.EndFrame();
            drawnFrom.Add(phone.Transform.Position);
            if (source.Capture(default) is not { } frame) continue;
            taken++;
            var shown = (int)MathF.Round((frame.Grey[frame.Grey.Length / 2 + frame.Width / 2] - 40) / 5f);
            Assert.True(shown > lastShown && shown < i, $"frame {frame.Number}, taken after frame {i}, shows frame {shown}'s grey; the one before showed frame {lastShown}'s");
            Assert.Equal(drawnFrom[shown], frame.PhonePosition);
            Assert.True(frame.Grey.Max() - frame.Grey.Min() <= 1, $"frame {frame.Number} is not one grey: {frame.Grey.Min()} to {frame.Grey.Max()}");
            lastShown = shown;
        }
        // A camera's thirty frames a second in a window drawing sixty.
        Assert.InRange(taken, 15, 18);
        Assert.Empty(app.Errors);
    });

    [WindowFact]
    public void The_view_is_let_go_at_the_menu_and_made_again_when_the_room_is_filmed_again() => InTheRoom((app, presenter) =>
    {
        FindPanda(app, presenter);
        Assert.True(presenter.HoldsRoomCamera);

        app.Runtime.Scenes.Load(SceneNames.Menu);
        for (var i = 0; i < RoomCameraView.IdleFramesBeforeRelease + 30; i++) Frame(app, presenter);
        Assert.False(presenter.HoldsRoomCamera);

        // Back in the room, from a second visit: the frames drawn anew still show the panda where it hangs.
        app.Runtime.Scenes.Load(DynamicTargetScene.Name);
        Frame(app, presenter);
        var drawnBefore = presenter.RoomCameraFrames.Frames;
        var target = FindPanda(app, presenter);
        Assert.True(presenter.RoomCameraFrames.Frames > drawnBefore);
        var panda = app.Runtime.Find("Room")!.Transform.TransformPoint(RoomPictures.Places[0].Centre);
        Assert.True(Vector3.Distance(panda, target.Transform.Position) < 0.01f, $"the target stands at {target.Transform.Position}, the picture hangs at {panda}");
        Assert.Empty(app.Errors);
    });

    /// <summary>The picture-target scene in a hidden window through the window's presenter, its room filmed by the window.</summary>
    private void InTheRoom(Action<TestDriver, RaylibPresenter> test) => thread.Invoke(() =>
    {
        using var window = new DesktopWindow(new WindowOptions { Width = TestWindow.Width, Height = TestWindow.Height, Hidden = true });
        var presenter = new RaylibPresenter(new Trundex.Engine.Logging.Log());
        try
        {
            using var app = TestDriver.App(new AppDriverOptions { Scene = DynamicTargetScene.Name, Start = false, Presenter = presenter, Width = window.Width, Height = window.Height });
            RoomCameraView.Install(app.Runtime);
            app.StartApp();
            test(app, presenter);
        }
        finally { presenter.Dispose(); }
    });

    /// <summary>"Add Target", then frames through the window's presenter, as its host runs them, until the panda has been found for ten frames; the worker answers in its own time.</summary>
    private static SceneObject FindPanda(TestDriver app, RaylibPresenter presenter)
    {
        app.Runtime.Find("Dynamic Load")!.GetComponent<DynamicLoadHelp>()!.AddTarget();
        var target = app.Get("ImageTarget1");
        var behaviour = target.GetComponent<ImageTargetBehaviour>()!;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var foundFor = 0;
        while (foundFor < 10 && DateTime.UtcNow < deadline)
        {
            Frame(app, presenter);
            foundFor = behaviour.IsFound ? foundFor + 1 : 0;
        }
        Assert.True(behaviour.IsFound, $"the panda was not found in the window's frames ({presenter.RoomCameraFrames.Frames} drawn)");
        return target;
    }

    private static void Frame(TestDriver app, RaylibPresenter presenter)
    {
        app.Runtime.Frame(1f / 60, null, presenter);
        presenter.EndFrame();
    }
}
