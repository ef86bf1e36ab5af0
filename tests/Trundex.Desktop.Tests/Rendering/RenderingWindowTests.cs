/*
 * Each test sets up cameras, meshes, lights or panels in a TestWindow, draws one frame on the
 * shared window thread, and compares chosen pixels with colours worked out by hand. The
 * presenter's counters show whether work was really skipped, while the pixels show that the
 * picture did not suffer. Where a saving can be switched through RenderSettings, the theory runs
 * with it on and off and expects the same picture from both; the switch is set after the window is
 * made and before Frame.
 */
using System.Numerics;
using Trundex.Desktop.Tests.Support;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;
using static Trundex.Desktop.Tests.Support.TestWindow;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>What the renderer's savings must not change: culling, draw order, shader variants, depth slices, skipped UI.</summary>
[Collection(WindowCollection.Name)]
public class RenderingWindowTests(WindowThread thread)
{
    /// <summary>
    /// Depth orders the cameras of a frame: one with a higher value is drawn later, over the
    /// others.
    /// </summary>
    private static Camera AddCamera(Scene scene, string name, Vector3 position, Vector3 lookAt, float depth = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.Background = Color.FromBytes(20, 40, 150);
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Unlit by default, so a mesh shows its exact colour; the lighting tests ask for shading. Zero
    /// gloss keeps highlights out of the sums.
    /// </summary>
    private static MeshRenderer AddMesh(Scene scene, string name, Mesh mesh, Color color, Vector3 position, bool unlit = true)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color) { Unlit = unlit, Glossiness = 0 };
        return renderer;
    }

    [WindowFact]
    public void A_mesh_outside_the_view_is_not_drawn_and_one_reaching_in_at_the_edge_is() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            AddCamera(scene, "Camera", new Vector3(0, 0, 4), Vector3.Zero);
            AddMesh(scene, "Ahead", TestMeshes.Cube(1), Color.Red, Vector3.Zero);
            // The camera stands at z = 4 and looks along -Z, so this cube at z = 9 is wholly
            // behind it and must be the one that is culled.
            AddMesh(scene, "Behind", TestMeshes.Cube(1), new Color(0, 1, 0), new Vector3(0, 0, 9));
            // Half a metre wide view edge at 4 deep is at x = -1.3: this cube spans -2 to -1.
            AddMesh(scene, "Edge", TestMeshes.Cube(1), new Color(0, 0, 1), new Vector3(-1.5f, 0, 0));
        });

        var frame = window.Frame();

        Assert.Equal(2, window.Presenter.MeshesDrawn);
        Assert.Equal(1, window.Presenter.MeshesCulled);
        Pixels.AssertNear(frame, Width / 2, Height / 2, (255, 0, 0), tolerance: 1);
        // Three pixels from the left border, where only the edge cube can give blue. Testing its
        // centre at x = -1.5 alone would have dropped it, as that point is out of view.
        Pixels.AssertNear(frame, 3, Height / 2, (0, 0, 255), tolerance: 1);
    });

    /// <summary>
    /// Runs with the DepthRange setting on and off; both ways must give the same layering and
    /// clipping.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_camera_draws_over_an_earlier_one_and_still_clips_at_its_far_plane(bool depthRange) => thread.Invoke(() =>
    {
        Camera? front = null;
        var yellow = new Vector3(0.6f, 2.5f, -4);
        using var window = new TestWindow(scene =>
        {
            // The first camera sees only a red wall one metre away.
            AddCamera(scene, "Back", new Vector3(0, 0, 4), Vector3.Zero);
            AddMesh(scene, "Wall", TestMeshes.Grid(1, 4), Color.Red, new Vector3(0, 0, 3));
            // The second stands in front of the wall and sees a green cube 2.5 m away, and a yellow one past its far plane.
            front = AddCamera(scene, "Front", new Vector3(0, 0, 2.5f), Vector3.Zero, depth: 1);
            // Measured from z = 2.5, the green cube's centre is 2.5 away and inside the far plane
            // at 5. The yellow cube's nearest face, at z = -3.5, is 6 away and outside.
            front.FarClip = 5;
            AddMesh(scene, "Cube", TestMeshes.Cube(1), new Color(0, 1, 0), Vector3.Zero);
            AddMesh(scene, "Beyond", TestMeshes.Cube(1), new Color(1, 1, 0), yellow);
        });
        window.Presenter.RenderSettings.DepthRange = depthRange;
        window.Presenter.RenderSettings.CullByBounds = false; // the GPU's clipping is what is tested here

        var frame = window.Frame();

        Assert.Equal(2, window.Presenter.CamerasDrawn);
        // The wall is 1 m from its own camera, the green cube at least 2 m from the second. Were
        // the cube tested against depths left by the first camera, the wall would hide it.
        Pixels.AssertNear(frame, Width / 2, Height / 2, (0, 255, 0), tolerance: 1);
        // The second camera sees nothing in this corner, so the red also shows that it keeps the
        // first camera's picture rather than clearing it.
        Pixels.AssertNear(frame, 10, 10, (255, 0, 0), tolerance: 1);
        // The spot where the yellow cube would appear if the far plane did not cut it off; the
        // wall's red must remain there.
        var beyond = front!.WorldToScreen(yellow, Width, Height)!.Value;
        Pixels.AssertNear(frame, (int)beyond.X, (int)beyond.Y, (255, 0, 0), tolerance: 1);
    });

    /// <summary>
    /// From no light up to eight, as many as a LightSet takes, with the ShaderPerLightCount setting
    /// on; two of the counts are repeated with it off.
    /// </summary>
    [WindowTheory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(2, false)]
    [InlineData(8, false)]
    public void Every_light_of_a_view_adds_its_share(int lights, bool perLightCount) => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            scene.CreateObject("Lighting").AddComponent<SceneLighting>().Ambient = new Color(0.2f, 0.2f, 0.2f);
            AddCamera(scene, "Camera", new Vector3(3, 0, 3), Vector3.Zero);
            for (var i = 0; i < lights; i++)
            {
                var sun = scene.CreateObject($"Sun {i}");
                sun.Transform.LookAt(-Axis.X); // shines on the +X face
                var light = sun.AddComponent<Light>();
                light.Kind = LightKind.Directional;
                // The shares add up to 1 whatever the count, so a light that is dropped or added
                // twice changes the sum. With no lights the loop does not run, and nothing is
                // divided by zero.
                light.Intensity = 1f / lights;
            }
            AddMesh(scene, "Cube", TestMeshes.Cube(1.5f), new Color(0.5f, 0.5f, 0.5f), Vector3.Zero, unlit: false);
        });
        window.Presenter.RenderSettings.ShaderPerLightCount = perLightCount;

        var frame = window.Frame();

        // Grey 0.5 x (ambient 0.2 + the lights' 1 in all) on the lit face, x ambient alone on the other.
        var lit = lights == 0 ? 26 : 153;
        // Worked out: 0.5 x 1.2 x 255 = 153 on the lit face, and 0.5 x 0.2 x 255 = 25.5, rounded
        // to 26, on the face without sun.
        Pixels.AssertNear(frame, Width / 2 + 60, Height / 2, (lit, lit, lit), tolerance: 2);
        Pixels.AssertNear(frame, Width / 2 - 60, Height / 2, (26, 26, 26), tolerance: 2);
    });

    /// <summary>
    /// Every kind takes a turn on each face across the first three cases; the fourth runs with
    /// ShaderPerLightCount off.
    /// </summary>
    [WindowTheory]
    [InlineData(LightKind.Spot, LightKind.Directional, true)]
    [InlineData(LightKind.Point, LightKind.Spot, true)]
    [InlineData(LightKind.Directional, LightKind.Point, true)]
    [InlineData(LightKind.Spot, LightKind.Point, false)]
    public void Lights_of_different_kinds_each_light_the_face_they_shine_on(LightKind onRightFace, LightKind onLeftFace, bool perLightMix) => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            scene.CreateObject("Lighting").AddComponent<SceneLighting>().Ambient = new Color(0.2f, 0.2f, 0.2f);
            AddCamera(scene, "Camera", new Vector3(3, 0, 3), Vector3.Zero);
            // Position and direction are both set, so one helper serves all kinds: a directional
            // light needs the direction, a point light the position, a spot light both.
            void Shine(LightKind kind, Vector3 from)
            {
                var obj = scene.CreateObject($"{kind} light");
                obj.Transform.Position = from;
                obj.Transform.LookAt(Vector3.Zero);
                var light = obj.AddComponent<Light>();
                light.Kind = kind;
                light.Range = 100;
                // A half angle of 45 degrees covers a radius of 2.25 at the face 2.25 m away, more
                // than the 1.06 from the face's centre to its corners.
                light.SpotAngle = 90;
            }
            // This light lies behind the plane of the +Z face and the other behind that of the +X
            // face, so each face gets light from only one of them.
            Shine(onRightFace, new Vector3(3, 0, 0));  // on the +X face
            Shine(onLeftFace, new Vector3(0, 0, 3));   // on the +Z face
            AddMesh(scene, "Cube", TestMeshes.Cube(1.5f), new Color(0.5f, 0.5f, 0.5f), Vector3.Zero, unlit: false);
        });
        window.Presenter.RenderSettings.ShaderPerLightCount = perLightMix;

        var frame = window.Frame();

        // Grey 0.5 x (ambient 0.2 + about 1 from the light facing the face): a point or spot light 2.25 m
        // off with a range of 100 m gives all but a little of its strength.
        Pixels.AssertNear(frame, Width / 2 + 60, Height / 2, (152, 152, 152), tolerance: 3);
        // Full strength would give 0.5 x 1.2 x 255 = 153; 152 allows for the slight loss over
        // distance. A light handled as the wrong kind, or left out, would show on its face.
        Pixels.AssertNear(frame, Width / 2 - 60, Height / 2, (152, 152, 152), tolerance: 3);
    });

    [WindowFact]
    public void UI_parked_off_screen_is_not_painted_and_UI_reaching_in_is() => thread.Invoke(() =>
    {
        using var window = new TestWindow(scene =>
        {
            AddCamera(scene, "Camera", new Vector3(0, 0, 4), Vector3.Zero);
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // x is the panel's left edge in canvas units, and each panel is 200 wide. The three
            // cover -3000 to -2800, -100 to 100, and 400 to 600.
            void Panel(string name, float x, Color color)
            {
                var panel = scene.Runtime.CreateObject(name, canvas.Transform);
                panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, 0), new Vector2(200, 200));
                panel.AddComponent<Image>().Color = color;
            }
            Panel("Slid away", -3000, Color.Red);
            Panel("Peeking", -100, new Color(0, 1, 0));
            Panel("Shown", 400, new Color(1, 1, 0));
        });

        var frame = window.Frame();

        // Only the panel that ends at -2800 is skipped. The peeking one starts off screen too, so
        // its left edge alone must not decide.
        Assert.Equal(2, window.Presenter.UiElementsPainted);
        Pixels.AssertNear(frame, 10, 40, (0, 255, 0), tolerance: 1);  // 200 canvas units at half scale: x -50 to 50
        // At half scale the third panel covers pixels 200 to 300 across and 0 to 100 down, so this
        // point is well inside it.
        Pixels.AssertNear(frame, 240, 40, (255, 255, 0), tolerance: 1);
    });
}
