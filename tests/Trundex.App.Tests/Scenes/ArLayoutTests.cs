using System.Numerics;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;
using Trundex.Platform.Capture;
using Trundex.Platform.Share;
using Trundex.Testing;
using Trundex.Testing.Fakes;
using Trundex.Testing.Fixtures;

namespace Trundex.App.Tests.Scenes;

/// <summary>
/// Walks the AR scenes through their states at portrait, square and landscape window sizes and
/// checks the screen as a finger meets it: every control that takes a tap lies inside the window,
/// no two of them overlap, and the capture preview holds the screen to itself.
/// </summary>
public sealed class ArLayoutTests
{
    public static TheoryData<string, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { SceneNames.Ar, SceneNames.VehiclePlacement, SceneNames.ArCar })
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (720, 720), (1280, 720), (1920, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void In_every_state_the_controls_stand_inside_the_window_apart_from_one_another_and_the_preview_holds_the_screen(string scene, int width, int height)
    {
        using var app = TestDriver.App(scene, width: width, height: height);
        app.Host.Presenter = new CaptureScreen(PngFixture.Grey(9, 16)); // captures are served, so the preview comes
        app.Runtime.Services.Get<PictureLoader>().RunInBackground = work => work(); // and is read back in step with the frames
        app.RunUntilScene(scene, 10);
        app.Frames(2);
        var faults = new List<string>();
        void Check(string state) => faults.AddRange(ScreenFaults(app).Select(f => $"{state}: {f}"));

        Check("start hint");
        app.Play("tap \"Location\"\nwait 2.5\ntap \"Controls\"\nframes 2");
        Check("tools shown");
        app.Play("tap \"Sliders\"\nframes 2");
        Check("move panel");
        app.Play("tap \"Close Panels\"\nframes 2\ntap \"Turn Toggle\"\nframes 2");
        Check("turn panel");
        app.Play("tap \"Turn Toggle\"\nframes 2\ntap \"Size\"\nframes 2");
        Check("size panel");
        app.Play("tap \"Size OK\"\nframes 2\ntap \"Place\"\nframes 2");
        Check("placed");
        app.Play("tap \"Drive Mode\"\nframes 2");
        Check("driving");
        app.Play("tap \"Capture\"\nframes 1");
        Check("capture");
        // The preview shows a second after the capture, the controls come back at 3 s.
        app.RunUntil(() => app.Runtime.Find("PictureHolder") is not null && app.Runtime.Find("cantrolbuton") is not null, 10, "the preview");
        Check("preview");
        app.Play("tap \"Share Picture\"\nwait 0.5");
        Check("share sheet");
        app.Play("tap \"Share: Cancel\"\nframes 2\ntap \"Cancel Preview\"\nframes 2\nkey Escape\nwait 1");
        Check("exit panel");

        // The window turned the other way round while the exit panel is out, and back.
        (app.Runtime.Screen.Width, app.Runtime.Screen.Height) = (height, width);
        app.Frames(2);
        Check($"exit panel at {height}x{width}");
        app.Play("tap \"Stay\"\nwait 1");
        Check($"driving at {height}x{width}");

        Assert.True(faults.Count == 0, $"{scene} at {width}x{height}:\n" + string.Join("\n", faults));
        Assert.True(app.Errors.Count == 0, string.Join("\n", app.Errors));
    }

    /// <summary>What a finger would meet wrongly on the screen as it is now.</summary>
    private static List<string> ScreenFaults(TestDriver app)
    {
        var runtime = app.Runtime;
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        // Panels parked wholly outside the window (slid away) are not there for the finger.
        var controls = Controls(runtime).Where(c => IsHittable(runtime, c, screen)).ToList();
        var faults = new List<string>();
        foreach (var c in controls)
            if (!Inside(c.ScreenRect, screen)) faults.Add($"\"{c.Object.Name}\" at {Show(c.ScreenRect)} is not wholly inside the window");
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (IsBelow(a.Transform, b.Transform) || IsBelow(b.Transform, a.Transform)) continue;
                // A backdrop over the whole window behind a panel (a tap beside the panel closes it).
                if (Inside(screen, a.ScreenRect) || Inside(screen, b.ScreenRect)) continue;
                if (OverlapArea(a.ScreenRect, b.ScreenRect) > 1)
                    faults.Add($"\"{a.Object.Name}\" at {Show(a.ScreenRect)} overlaps \"{b.Object.Name}\" at {Show(b.ScreenRect)}");
            }
        foreach (var (label, contrast) in LabelsOverTheRoom(runtime).Where(l => l.Contrast < 4.5f))
            faults.Add($"the label \"{label.Object.Name}\" (\"{Shorten(label.Content)}\") reads at {contrast:0.0}:1 over a bright or a dark room");
        if (runtime.EventSystem.FindUiRect("Location") is not null && controls.Count > 0)
            faults.Add($"the start hint is up and {string.Join(", ", controls.Select(c => $"\"{c.Object.Name}\""))} can be tapped past it");
        if (runtime.EventSystem.FindUiRect("LogoBrand") is { } brand && runtime.EventSystem.FindUiRect("Message") is { } message
            && OverlapArea(brand.ScreenRect, message.ScreenRect) > 0)
            faults.Add($"the start-up logo at {Show(brand.ScreenRect)} covers the message at {Show(message.ScreenRect)}");
        if (runtime.EventSystem.FindUiRect("quorblix_icon") is { } logo)
        {
            var middle = new Rect(screen.Width / 3, screen.Height / 3, screen.Width / 3, screen.Height / 3);
            if (OverlapArea(logo.ScreenRect, middle) > 0) faults.Add($"the capture's logo at {Show(logo.ScreenRect)} stands in the middle of the view");
            if (runtime.Find("paraentgm") is { } vehicle && runtime.MainCamera?.WorldToScreen(vehicle.Transform.Position, screen.Width, screen.Height) is { } seen
                && logo.ScreenRect.Contains(new Vector2(seen.X, seen.Y)))
                faults.Add($"the capture's logo at {Show(logo.ScreenRect)} stands over the vehicle");
            if (!Inside(logo.ScreenRect, screen)) faults.Add($"the capture's logo at {Show(logo.ScreenRect)} is not wholly inside the window");
        }
        if (runtime.EventSystem.FindUiRect("PictureHolder") is { } preview)
        {
            if (!Inside(preview.ScreenRect, screen)) faults.Add($"the preview at {Show(preview.ScreenRect)} is not wholly inside the window");
            foreach (var c in controls)
                if (!IsBelow(c.Transform, preview.Transform) && !IsOnTopOf(c, preview))
                    faults.Add($"\"{c.Object.Name}\" can be tapped while the preview is shown");
        }
        return faults;
    }

    /// <summary>
    /// Every shown label that is not a button's caption, with the lower of its contrasts against
    /// what lies behind it over a white and over a black camera picture: the colours of the images
    /// it stands on, laid over each other.
    /// </summary>
    private static IEnumerable<(Text Label, float Contrast)> LabelsOverTheRoom(Runtime runtime)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                foreach (var label in WalkTexts(root.Transform))
                {
                    if (label.Content.Trim().Length == 0 || label.Object.GetComponentInParent<Button>() is not null) continue;
                    if (label.Object.GetComponentInParent<ShareSheet>() is not null) continue;
                    yield return (label, MathF.Min(Contrast(label, new Color(1, 1, 1)), Contrast(label, new Color(0, 0, 0))));
                }
    }

    private static IEnumerable<Text> WalkTexts(Transform t)
    {
        if (!t.Object.ActiveInHierarchy) yield break;
        if (t.Object.GetComponent<Text>() is { Enabled: true } text) yield return text;
        foreach (var child in t.Children)
            foreach (var found in WalkTexts(child))
                yield return found;
    }

    private static float Contrast(Text label, Color room)
    {
        var backings = new List<Color>();
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Image>() is { Enabled: true } image && image.Sprite is null) backings.Add(image.Color);
        var behind = room;
        for (var i = backings.Count - 1; i >= 0; i--) behind = Over(backings[i], behind);
        var text = Over(label.Color, behind);
        var (a, b) = (Luminance(text), Luminance(behind));
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    private static string Shorten(string text) => text.Length <= 30 ? text : text[..30] + "…";

    /// <summary>The share sheet stands over the preview: its controls may be tapped.</summary>
    private static bool IsOnTopOf(RectTransform control, RectTransform preview) =>
        control.Object.GetComponentInParent<ShareSheet>() is not null;

    /// <summary>Active elements that take a press, a click or a drag.</summary>
    private static IEnumerable<RectTransform> Controls(Runtime runtime)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                foreach (var rect in Walk(root.Transform))
                    yield return rect;
    }

    private static IEnumerable<RectTransform> Walk(Transform t)
    {
        if (!t.Object.ActiveInHierarchy) yield break;
        if (t.Object.GetComponent<RectTransform>() is { } rect && TakesTaps(t.Object)) yield return rect;
        foreach (var child in t.Children)
            foreach (var found in Walk(child))
                yield return found;
    }

    private static bool TakesTaps(SceneObject obj) =>
        obj.Components.Any(c => c.Enabled && c is IPointerDownHandler or IPointerClickHandler or IDragHandler or IBeginDragHandler);

    /// <summary>Whether some point of the control (a grid over it) in the window reaches it as the topmost thing there.</summary>
    private static bool IsHittable(Runtime runtime, RectTransform control, Rect screen)
    {
        var r = control.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var hits = new List<RaycastResult>();
        for (var i = 0; i < 7; i++)
            for (var j = 0; j < 7; j++)
            {
                var p = new Vector2(r.X + r.Width * (i + 0.5f) / 7, r.Y + r.Height * (j + 0.5f) / 7);
                if (!screen.Contains(p)) continue;
                runtime.EventSystem.RaycastAll(new PointerEventData(runtime.EventSystem) { Position = p }, hits);
                if (hits.Count == 0) continue;
                for (var t = hits[0].Object.Transform; t is not null; t = t.Parent)
                    if (TakesTaps(t.Object))
                    {
                        if (t == control.Transform) return true;
                        break;
                    }
            }
        return false;
    }

    private static bool IsBelow(Transform child, Transform ancestor)
    {
        for (var t = child.Parent; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    private static float OverlapArea(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
