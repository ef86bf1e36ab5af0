/*
 * Runs the picture-target scene against the simulated tracker. One test moves the phone over the
 * poster by hand and waits for the marker to be found; the other taps the scene's add and remove
 * controls and follows the panda through the tracker, the scene objects and DynamicLoadTest.
 * Finding takes a varying number of frames, so both wait with RunUntil and a limit of 5 instead of
 * counting frames.
 */
using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking;
using Trundex.Platform.Tracking.Events;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Testing;

namespace Trundex.App.Tests.ArFeatures;

/// <summary>The picture-target scene's marker on the poster and its add and remove controls bound to <see cref="DynamicLoadTest"/>.</summary>
public sealed class SceneTargetsTests
{
    [Fact]
    public void The_poster_marker_hides_its_quad_keeps_its_arrow_shown_and_is_found_on_the_poster()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        var marker = app.Get<Marker>("Poster Marker");
        var finds = 0;
        // Attached before the phone is moved, so the one find event cannot slip by uncounted.
        marker.AddEventListener(ArEventNames.Find, _ => finds++);
        // The lookup by name through the runtime gives null for the hidden quad, while the
        // marker's own transform still reaches it. Both checks together tell a hidden quad from a
        // missing one.
        Assert.Null(app.Runtime.Find("MarkerQuad"));
        Assert.False(marker.Transform.Find("MarkerQuad")!.Object.ActiveSelf);
        Assert.True(app.IsActive("Marker Arrow")); // a marker does not hide its content until found

        var poster = app.Runtime.Find("Picture Poster")!.GetComponent<MeshRenderer>()!;
        // The middle of the mesh bounds is in the poster's local space; TransformPoint takes it to
        // the world, where the phone and marker positions are given.
        var centre = poster.Transform.TransformPoint((poster.Mesh!.BoundsMin + poster.Mesh.BoundsMax) / 2);
        var phone = app.Get("AR Camera");
        phone.Transform.Position = centre + new Vector3(0, 0.6f, 0.2f);
        phone.Transform.LookAt(centre);
        // Comes after the position and the direction are set, since it is the finished pose that
        // the phone has to take.
        phone.GetComponent<HandheldPhone>()!.TakePose();
        app.RunUntil(() => marker.IsFound, 5, "the poster marker");
        Assert.Equal(1, finds);
        Assert.True(Vector3.Distance(centre, marker.Transform.Position) < 0.01f, $"the marker stands at {marker.Transform.Position}, the poster lies at {centre}");
        Assert.False(marker.Transform.Find("MarkerQuad")!.Object.ActiveSelf);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Add_panda_registers_the_panda_with_its_cube_and_remove_panda_takes_it_away_and_does_nothing_before_an_add()
    {
        using var app = TestDriver.App(DynamicTargetScene.Name);
        app.Frames(2);
        var path = app.Runtime.App.StreamingAssetsPath + "/Panda.jpg";
        var tracker = ArTracker.Instance(app.Runtime);

        // Remove is pressed first, with nothing registered, and must leave neither a target nor an
        // error.
        app.Tap(DynamicTargetScene.RemovePandaName);
        app.Frames(2);
        Assert.False(tracker.HasImageTarget(path));
        Assert.Empty(app.Errors);

        app.Tap(DynamicTargetScene.AddPandaName);
        // The object "ImageTarget1" does not exist until the add has run, so each step of the
        // lookup may be null; comparing with true counts null as not found yet.
        app.RunUntil(() => app.Runtime.Find("ImageTarget1")?.GetComponent<ImageTargetBehaviour>()?.IsFound == true, 5, "the panda added by the scene's control");
        Assert.True(tracker.HasImageTarget(path));
        Assert.Equal(path, app.Get<DynamicLoadTest>(DynamicTargetScene.LoadTestName).MarkerName);
        Assert.True(app.IsActive("Cube"));

        app.Tap(DynamicTargetScene.RemovePandaName);
        app.Frames(2);
        Assert.False(tracker.HasImageTarget(path));
        // Removal has to clear both sides: the tracker's registration, checked above, and the
        // scene object.
        Assert.Null(app.Runtime.Find("ImageTarget1"));
        Assert.Empty(app.Errors);
    }
}
