/*
 * Draws small scenes in a test window and checks the pixels that come out, along with the
 * presenter's counters and logs. Each test body runs on the shared window thread through
 * thread.Invoke, builds its scene in the TestWindow callback, and usually takes one picture with
 * Frame. The last test drives the presenter's steps by hand instead, because it has to slip
 * immediate-mode commands in between the world and the end of the frame.
 */
using System.Numerics;
using Trundex.Desktop.Capture;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class PresenterWindowTests(WindowThread thread)
{
    private static readonly Color Background = Color.FromBytes(20, 40, 150);

    /// <summary>
    /// The main tag is what lets a test get this camera back through Runtime.MainCamera and ask it
    /// where a world point lands on screen.
    /// </summary>
    private static SceneObject AddCamera(Scene scene, Vector3 position, Color background)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = position;
        obj.Transform.LookAt(Vector3.Zero);
        obj.AddComponent<Camera>().Background = background;
        return obj;
    }

    private static MeshRenderer AddMesh(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The object is left where it was created, so the point it looks at doubles as the direction
    /// of the light.
    /// </summary>
    private static void AddSun(Scene scene, Vector3 shining)
    {
        var obj = scene.CreateObject("Sun");
        obj.Transform.LookAt(shining);
        obj.AddComponent<Light>().Kind = LightKind.Directional;
    }

    private static void RedCubeScene(Scene scene)
    {
        AddCamera(scene, new Vector3(0, 0, 4), Background);
        AddSun(scene, -Axis.Z);
        AddMesh(scene, "Cube", TestMeshes.Cube(1.5f), new Material("red", Color.Red), Vector3.Zero);
        // Unlit, so its yellow reaches the screen unshaded and can be compared exactly. The cube
        // is 0.3 wide, which puts its front face at z = 0.15.
        AddMesh(scene, "Marker", TestMeshes.Cube(0.3f), new Material("yellow", new Color(1, 1, 0)) { Unlit = true }, new Vector3(0.9f, 1.6f, 0));

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var badge = scene.Runtime.CreateObject("Badge", canvas.Transform);
        badge.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        badge.AddComponent<Image>().Color = new Color(0, 1, 0);
    }

    [WindowFact]
    public void A_frame_shows_the_cube_on_the_background_with_the_UI_on_top() => thread.Invoke(() =>
    {
        using var window = new TestWindow(RedCubeScene);

        var frame = window.Frame();

        Assert.Equal((Width, Height), (frame.Width, frame.Height));
        Pixels.AssertReddish(frame, Width / 2, Height / 2);
        // The bottom left corner, clear of the cube, the marker and the badge, must show the
        // camera's clear colour.
        Pixels.AssertNear(frame, 5, Height - 5, (20, 40, 150), tolerance: 1);
        Pixels.AssertNear(frame, 25, 25, (0, 255, 0), tolerance: 1); // 100 canvas units at half scale, top left
        Assert.Equal(1, window.Presenter.CamerasDrawn);
        // The cube and the marker; the badge is UI and does not count as a mesh.
        Assert.Equal(2, window.Presenter.MeshesDrawn);
    });

    [WindowFact]
    public void A_point_is_drawn_where_the_camera_maps_it() => thread.Invoke(() =>
    {
        using var window = new TestWindow(RedCubeScene);
        var camera = window.Runtime.MainCamera!;

        var frame = window.Frame();

        var marker = camera.WorldToScreen(new Vector3(0.9f, 1.6f, 0.15f), Width, Height)!.Value;
        Pixels.AssertNear(frame, (int)marker.X, (int)marker.Y, (255, 255, 0), tolerance: 2);
        // 0.4 above the marker's centre is past its half width of 0.15, so a marker drawn too high
        // or too large would show here.
        var beside = camera.WorldToScreen(new Vector3(0.9f, 1.6f + 0.4f, 0), Width, Height)!.Value;
        Pixels.AssertNear(frame, (int)beside.X, (int)beside.Y, (20, 40, 150), tolerance: 1);
    });

    [WindowFact]
    public void The_side_facing_the_light_is_brighter_than_the_side_facing_away() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            AddCamera(scene, new Vector3(3, 0, 3), Background);
            AddSun(scene, -Axis.X); // shines on the +X face
            // No gloss, so that a highlight cannot blur the comparison of the two faces.
            AddMesh(scene, "Cube", TestMeshes.Cube(1.5f), new Material("grey", new Color(0.5f, 0.5f, 0.5f)) { Glossiness = 0 }, Vector3.Zero);
        });

        var frame = window.Frame();

        // Seen from (3, 0, 3), the +Z face is on the left and the +X face on the right.
        var left = Pixels.Brightness(frame, Width / 2 - 60, Height / 2);
        var right = Pixels.Brightness(frame, Width / 2 + 60, Height / 2);
        Assert.True(right > left + 150, $"lit side {right}, unlit side {left}");
    });

    [WindowFact]
    public void A_transparent_surface_blends_over_the_opaque_one_behind_it() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            AddCamera(scene, new Vector3(0, 0, 4), Background);
            // Listed first, so only sorting by transparency puts it after the cube.
            AddMesh(scene, "Glass", TestMeshes.Grid(1, 1f), new Material("glass", new Color(1, 1, 1, 0.5f)) { Unlit = true }, new Vector3(0, 0, 1.5f));
            AddMesh(scene, "Cube", TestMeshes.Cube(1.5f), new Material("red", Color.Red) { Unlit = true }, Vector3.Zero);
        });

        var frame = window.Frame();

        // Half white over red: green and blue become 0.5 x 255 = 128 while red stays 255. Glass
        // drawn before the cube would have blended with the blue background instead.
        Pixels.AssertNear(frame, Width / 2, Height / 2, (255, 128, 128), tolerance: 3);
    });

    [WindowFact]
    public void A_mesh_beyond_16_bit_indices_is_drawn_whole_in_parts() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            AddCamera(scene, new Vector3(0, 0, 4), Background);
            // A grid of 300 cells a side has 301 x 301 = 90601 vertices, more than a 16-bit index
            // can address, and at 10 units wide it fills the height of the view.
            AddMesh(scene, "Field", TestMeshes.Grid(300, 10f), new Material("green", new Color(0, 1, 0)) { Unlit = true }, Vector3.Zero);
        });

        var frame = window.Frame();

        // Samples near the top, in the middle and near the bottom, so that a part that is missing
        // or misplaced leaves a row without green.
        foreach (var y in new[] { 20, Height / 2, Height - 20 })
            Pixels.AssertNear(frame, Width / 2, y, (0, 255, 0), tolerance: 1);
        Assert.Contains(window.Logs.Texts(), t => t.Contains("90601 vertices") && t.Contains("2 parts"));
    });

    [WindowFact]
    public void Immediate_mode_buttons_and_labels_are_painted_over_the_world() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene => AddCamera(scene, Axis.Z, new Color(0.5f, 0.5f, 0.5f)));
        // The two buttons differ only in position and in the last flag, which marks the second as
        // pressed. Their texts are empty so that no glyph covers the sampled centres.
        var commands = new[]
        {
            new GuiCommand(GuiCommandKind.Button, new Rect(20, 20, 200, 80), "", 0, Color.White, false),
            new GuiCommand(GuiCommandKind.Button, new Rect(20, 120, 200, 80), "", 0, Color.White, true),
            new GuiCommand(GuiCommandKind.Label, new Rect(20, 300, 400, 100), "● 开启闪光", 48, Color.White, false),
        };
        var path = Path.Combine(window.Folder, "ui.png");

        // Starts as a non-null text, so the Assert.Null below also proves that the callback was
        // run.
        string? error = "not written";
        // The request comes before drawing, and the UI is drawn after the world so that it lies on
        // top. FinishCaptures then waits for the picture, for at most 30 seconds; reading the file
        // before that could find nothing there.
        window.Runtime.Capture.Request(path, e => error = e);
        window.Presenter.DrawWorld(window.Runtime);
        window.Presenter.DrawImmediateUi(window.Runtime, commands);
        window.Presenter.EndOfFrame(window.Runtime);
        window.Presenter.FinishCaptures(TimeSpan.FromSeconds(30));
        Assert.Null(error);

        var frame = PngEncoder.Decode(File.ReadAllBytes(path));
        // This point lies outside all three rectangles, so it gives the plain grey that the
        // buttons are compared with.
        var background = Pixels.Brightness(frame, 500, 500);
        var button = Pixels.Brightness(frame, 120, 60);
        var pressed = Pixels.Brightness(frame, 120, 160);
        Assert.True(button < pressed && pressed < background, $"button {button}, pressed {pressed}, background {background}");
        var lit = 0;
        // Counts near-white pixels in the upper 60 rows of the label. The grey background is far
        // below 700, so only the white text can pass.
        for (var y = 300; y < 360; y++)
            for (var x = 20; x < 420; x++)
                if (Pixels.Brightness(frame, x, y) > 700) lit++;
        Assert.True(lit > 300, $"{lit} bright text pixels");
    });
}
