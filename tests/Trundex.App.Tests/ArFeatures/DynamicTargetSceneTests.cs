/*
 * Drives the picture-target scene through scripted taps and waits, and checks how targets are
 * registered, found, hidden, refused and removed. A tap or a call to OwnPictures creates an object
 * with a target behaviour, the ArTracker of that runtime registers its picture by path, and
 * recognition then sets IsFound and shows the child content. Tests that move the phone set its
 * transform first, then call TakePose, then let frames run. Most expectations are read from the
 * scene objects, the tracker's target list and the exact log lines.
 */
using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Tracking.Targets;
using Trundex.Testing;
using Trundex.Testing.Fixtures;

namespace Trundex.App.Tests.ArFeatures;

public sealed class DynamicTargetSceneTests
{
    // 540 x 960: h = 96, w = 288; "Add Target" at (252, 20), "Clear Target" at (252, 136).
    private const string AddTarget = "tap 396 68";
    /// <summary>
    /// The taps hit the button centres: 252 + 288/2 = 396 across, and 20 + 96/2 = 68 or 136 + 96/2
    /// = 184 down.
    /// </summary>
    private const string ClearTarget = "tap 396 184";

    [Fact]
    public void Add_target_puts_a_cube_on_the_panda_once_the_camera_recognises_it_and_clear_target_removes_it()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        Assert.Null(app.Runtime.Find("ImageTarget1"));

        // The half second leaves time for the picture to be loaded and recognised; the target is
        // not expected to be found on the frame of the tap.
        app.Play(AddTarget + "\nwait 0.5");
        var target = app.Get("ImageTarget1");
        var behaviour = target.GetComponent<ImageTargetBehaviour>()!;
        var path = app.Runtime.App.StreamingAssetsPath + "/Panda.jpg";
        Assert.Equal(path, behaviour.path);
        Assert.Equal(1, behaviour.storageType);
        // Only the start of the line is compared, up to the opening bracket, so the details after
        // it may vary.
        Assert.Contains(app.Log.Texts(LogLevel.Info), l => l.StartsWith($"ArTracker: the image target \"{path}\" is tracked ("));
        Assert.True(behaviour.IsFound, "the panda on the wall was not found");

        var cube = target.Transform.Find("Cube")!.Object;
        Assert.True(cube.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.25f, 0), cube.Transform.LocalPosition);
        // The place's centre is given in the room's own coordinates, so it goes through the room's
        // transform before it is compared with the target's world position.
        var panda = app.Runtime.Find("Room")!.Transform.TransformPoint(RoomPictures.Places[0].Centre);
        Assert.True(Vector3.Distance(panda, target.Transform.Position) < 0.01f, $"the target stands at {target.Transform.Position}, the picture hangs at {panda}");
        // The target's up axis must point out of the wall along world Z, which makes the cube's
        // local height of 0.25 an offset away from the picture and not up the wall.
        Assert.True(Vector3.Dot(target.Transform.Up, Axis.Z) > 0.999f, $"the cube stands on the picture's face: up is {target.Transform.Up}");
        Assert.Equal(0.3f, target.Transform.LocalScale.X, 3);

        app.Play(ClearTarget + "\nframes 2");
        Assert.Null(app.Runtime.Find("ImageTarget1"));
        Assert.False(ArTracker.Instance(app.Runtime).HasImageTarget(path));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_content_is_hidden_until_found_hidden_again_when_the_picture_leaves_and_each_finding_raises_find()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        var phone = app.Get("AR Camera").Transform;
        var facing = phone.Rotation;
        // Multiplying on the left turns the phone about the world's vertical, so a half turn faces
        // it straight away from the wall whatever its tilt.
        phone.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI) * facing; // looking away from the panda
        app.Get<Trundex.Platform.Tracking.Simulation.HandheldPhone>("AR Camera").TakePose();

        app.Play(AddTarget + "\nwait 0.5");
        var target = app.Get("ImageTarget1");
        var behaviour = target.GetComponent<ImageTargetBehaviour>()!;
        var finds = 0;
        // The listener goes on while the target is still unfound, so the first finding is counted
        // too.
        behaviour.AddEventListener(ArEventNames.Find, _ => finds++);
        var cube = target.Transform.Find("Cube")!.Object;
        Assert.False(cube.ActiveSelf);
        Assert.False(behaviour.IsFound);

        // Each step adds another half turn to the current rotation: towards the picture, away, and
        // towards it again. The count goes 1, 1, 2 because losing the picture raises no find
        // event.
        foreach (var (turn, found, count) in new[] { (MathF.PI, true, 1), (MathF.PI, false, 1), (MathF.PI, true, 2) })
        {
            phone.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, turn) * phone.Rotation;
            app.Get<Trundex.Platform.Tracking.Simulation.HandheldPhone>("AR Camera").TakePose();
            app.Play("wait 0.3");
            Assert.Equal(found, behaviour.IsFound);
            Assert.Equal(found, cube.ActiveSelf);
            Assert.Equal(count, finds);
        }
    }

    [Fact]
    public void Add_target_twice_keeps_the_first_registration_and_one_clear_destroys_only_that_object()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        app.Play(ClearTarget + "\nframes 2"); // before any add: nothing happens
        var tracker = ArTracker.Instance(app.Runtime);
        // Taken after the clear that does nothing, so the later comparisons are relative to the
        // scene's own targets and not to a fixed number.
        var targetsBefore = tracker.ImageTargets!.Count; // the scene's own (the poster marker)
        app.Play(AddTarget + "\nframes 2\n" + AddTarget + "\nwait 0.5");
        // Both objects carry the same name, so they are collected from the scene's roots rather
        // than looked up by name. The list also keeps hold of them for the checks after the clear.
        var objects = app.Runtime.Scenes.ActiveScene.Roots.Where(o => o.Name == "ImageTarget1").ToList();
        Assert.Equal(2, objects.Count);
        // Two objects exist but the list grows by one, because both ask for the same path. The
        // next check shows that the entry belongs to the first object.
        Assert.Equal(targetsBefore + 1, tracker.ImageTargets!.Count);
        Assert.Same(objects[0].GetComponent<ImageTargetBase>(), tracker.ImageTargets!.Get(objects[0].GetComponent<ImageTargetBase>()!.path));

        app.Play(ClearTarget + "\nframes 2");
        Assert.True(objects[0].IsDestroyed);
        Assert.False(objects[1].IsDestroyed);
        Assert.Equal(targetsBefore, tracker.ImageTargets!.Count);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_scene_poster_dropped_again_under_another_name_keeps_the_first_registration_with_one_line()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        var poster = app.Runtime.App.StreamingAssetsPath + "/" + Trundex.Content.Imaging.TargetArt.PosterFile;
        var copy = Path.Combine(app.DataDir, "my poster.jpg");
        // The copy has the same bytes under a different path, so a comparison of paths alone would
        // not catch the duplicate.
        File.Copy(poster, copy);
        var tracker = ArTracker.Instance(app.Runtime);
        Assert.True(tracker.HasImageTarget(poster));

        app.Runtime.Services.Get<OwnPictures>().Add(copy);
        app.Play("wait 0.5");

        var line = $"ArTracker: the image target \"{copy}\" shows the same picture as \"{poster}\", which is registered already; the new one on 'Own Target 1' is not added.";
        // Comparing the whole filtered list with a one-element array checks both the wording and
        // that the line appears just once, not again on later frames.
        Assert.Equal(new[] { line }, app.Log.Texts(LogLevel.Info).Where(l => l.StartsWith("ArTracker:", StringComparison.Ordinal) && l.Contains(copy)).ToArray());
        Assert.False(tracker.HasImageTarget(copy));
        Assert.True(tracker.HasImageTarget(poster));
        Assert.False(app.Get("Own Target 1").GetComponent<ImageTargetBehaviour>()!.IsFound);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Each row holds a storage type, a path and the reason expected in the log. The {data} mark is
    /// replaced inside the test, because the data folder is known only once the app exists.
    /// </summary>
    public static TheoryData<int, string, string> BadTargets => new()
    {
        { 1, "{data}/missing.jpg", "there is no such file" },
        { 1, "{data}/plain.png", "it has 0 features, fewer than the 60 needed to recognise it" },
        { 1, "relative/Panda.jpg", "storage type 1 needs an absolute path" },
        { 0, "../Panda.jpg", "a packaged picture's path must lie inside the packaged assets" },
        { 7, "Panda.jpg", "storage type 7 is not known (0 is a packaged picture, 1 an absolute path)" },
    };

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void A_target_whose_picture_cannot_be_used_is_created_logs_one_line_and_is_never_found(int storage, string path, string reason)
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        // A single flat grey has no features to recognise, which gives the count of 0 in the
        // second row. The file is written before the target is created, so it is there when the
        // path is read.
        File.WriteAllBytes(Path.Combine(app.DataDir, "plain.png"), PngFixture.Grey(64, 64));
        path = path.Replace("{data}", app.DataDir);
        var obj = app.Runtime.CreateObject("Bad Target");
        var child = app.Runtime.CreateObject("Content", obj.Transform);
        var target = obj.AddComponent<ImageExtensionBehaviour>();
        target.storageType = storage;
        target.path = path;
        app.Play("wait 0.5");

        var line = $"ArTracker: the image target \"{path}\" will never be found: {reason}.";
        Assert.Equal(new[] { line }, app.Log.Texts(LogLevel.Warning).Where(l => l.Contains(path)).ToArray());
        // An unusable picture still counts as registered under its path; it is only never found,
        // and so its content stays hidden.
        Assert.True(ArTracker.Instance(app.Runtime).HasImageTarget(path));
        Assert.False(target.IsFound);
        Assert.False(child.ActiveSelf);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_picture_added_while_the_scene_runs_hangs_on_a_free_wall_and_is_found_there()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        var path = Path.Combine(app.DataDir, "poster.png");
        // The poster mirrored: the poster itself is the scene's marker, and two targets of one picture cannot be told apart.
        var poster = Mirrored(Trundex.Content.Imaging.TargetArt.Poster().ToTexture("Poster"));
        // The pixels are copied below as one raw block, so the bitmap needs the texture's width,
        // height and four-byte RGBA layout. Unpremul keeps the colour values from being read as
        // already multiplied by alpha.
        var info = new SkiaSharp.SKImageInfo(poster.Width, poster.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using (var bitmap = new SkiaSharp.SKBitmap(info))
        {
            System.Runtime.InteropServices.Marshal.Copy(poster.Pixels, 0, bitmap.GetPixels(), poster.Pixels.Length);
            using var data = SkiaSharp.SKImage.FromBitmap(bitmap).Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
        }

        app.Runtime.Services.Get<OwnPictures>().Add(path);
        var wall = app.Runtime.Find("Room")!.Transform.TransformPoint(RoomPictures.Places[2].Centre);
        var phone = app.Get("AR Camera").Transform;
        // The phone stands 0.6 from the wall on its -X side. Turning by -90 degrees about Y swings
        // the view from -Z to +X, straight at the picture.
        phone.Position = wall - new Vector3(0.6f, 0, 0);
        phone.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, -MathF.PI / 2);
        app.Get<Trundex.Platform.Tracking.Simulation.HandheldPhone>("AR Camera").TakePose();
        app.Play("wait 0.5");

        var target = app.Get("Own Target 1");
        Assert.True(target.GetComponent<ImageTargetBehaviour>()!.IsFound, "the dropped picture was not found on the wall");
        Assert.True(Vector3.Distance(wall, target.Transform.Position) < 0.01f, $"the target stands at {target.Transform.Position}, the picture hangs at {wall}");
        Assert.NotNull(app.Runtime.Find("Picture poster.png"));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Copies each row with its columns reversed, so in a picture 4 wide column 0 lands in column
    /// 3. Apply comes last, after all the pixels are set.
    /// </summary>
    private static Trundex.Engine.Rendering.Texture2D Mirrored(Trundex.Engine.Rendering.Texture2D picture)
    {
        var mirrored = new Trundex.Engine.Rendering.Texture2D(picture.Width, picture.Height, picture.Name);
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++) mirrored.SetPixel(picture.Width - 1 - x, y, picture.GetPixel(x, y));
        mirrored.Apply();
        return mirrored;
    }
}
