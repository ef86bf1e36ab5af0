using System.Numerics;
using Trundex.App.ArFeatures;
using Trundex.App.Scenes;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Simulation;
using Trundex.Testing;

namespace Trundex.App.Tests.ArFeatures;

/// <summary>The video on the poster of the video-on-target scene: played on the poster once it is found, paused and played by a press on it.</summary>
public sealed class VideoSurfaceTests
{
    /// <summary>The scene with the phone held 60 cm above the poster on the table, looking down at it, and the poster found.</summary>
    private static TestDriver OverThePoster()
    {
        var app = TestDriver.App(VideoTargetScene.Name);
        app.Frames(2);
        var surface = app.Runtime.Find(VideoTargetScene.PosterTargetName)!;
        var poster = app.Runtime.Find("Picture Poster")!.GetComponent<MeshRenderer>()!;
        var centre = poster.Transform.TransformPoint((poster.Mesh!.BoundsMin + poster.Mesh.BoundsMax) / 2);
        var phone = app.Get("AR Camera");
        // The poster in the upper half of the view, clear of the video panel at the bottom.
        phone.Transform.Position = centre + new Vector3(0, 0.6f, 0.3f);
        phone.Transform.LookAt(centre + new Vector3(0, 0, 0.2f));
        phone.GetComponent<HandheldPhone>()!.TakePose();
        app.RunUntil(() => app.Runtime.Find(VideoSurface.SurfaceName)?.GetComponent<MeshRenderer>()?.Enabled == true, 10, "the video on the poster");
        Assert.True(surface.GetComponent<ImageTargetBehaviour>()!.IsFound);
        return app;
    }

    private static Vector2 OnScreen(TestDriver app, Vector3 world)
    {
        var camera = app.Runtime.MainCamera!;
        var p = camera.WorldToScreen(world, app.Runtime.Screen.Width, app.Runtime.Screen.Height)!.Value;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_found_poster_plays_the_video_on_its_surface_and_a_press_on_it_pauses_and_plays_with_the_pop()
    {
        using var app = OverThePoster();
        var surface = app.Get<VideoPlayBehaviour>(VideoSurface.SurfaceName);
        var player = surface.mediaPlayer!;
        var renderer = surface.GetComponent<MeshRenderer>()!;
        Assert.True(player.isPlaying);
        Assert.Same(player.texture, renderer.Material!.Texture);
        var sign = app.Get<SpriteRenderer>(VideoSurface.ButtonName);
        var finalScale = sign.Transform.LocalScale;
        Assert.Equal(0f, sign.Color.A); // no sign before the first press

        var press = OnScreen(app, surface.Transform.TransformPoint(new Vector3(0.25f, 0, -0.25f)));
        Assert.False(app.Runtime.EventSystem.IsPointerOverUi(press), $"{press} is on a control"); // above the video panel
        app.Tap(press);
        Assert.False(player.isPlaying);
        Assert.Equal("Pause", sign.Sprite!.Name); // the sign names what the press did
        // The pop runs on the game clock, which stands while the video's next picture is decoded.
        var pressedAt = app.Runtime.Clock.Time;
        app.RunUntil(() => app.Runtime.Clock.Time >= pressedAt + 0.4f);
        Assert.InRange(sign.Color.A, 0.4f, 0.6f);
        Assert.InRange(sign.Transform.LocalScale.X / finalScale.X, 0.4f, 0.6f);
        app.RunUntil(() => app.Runtime.Clock.Time >= pressedAt + 0.79f);
        var rest = (sign.Color.A, sign.Transform.LocalScale.X);
        Assert.InRange(rest.A, 0f, 0.05f);
        Assert.InRange(rest.X / finalScale.X, 0.95f, 1f);
        app.RunUntil(() => app.Runtime.Clock.Time >= pressedAt + 1.3f);
        Assert.Equal(rest, (sign.Color.A, sign.Transform.LocalScale.X)); // the pop is over: nothing writes the sign

        app.Tap(press);
        Assert.True(player.isPlaying);
        Assert.Equal("Play", sign.Sprite!.Name);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_press_beside_the_poster_leaves_the_video_playing()
    {
        using var app = OverThePoster();
        var surface = app.Get<VideoPlayBehaviour>(VideoSurface.SurfaceName);
        // Just past the surface's right edge (half a picture width from its centre).
        app.Tap(OnScreen(app, surface.Transform.TransformPoint(new Vector3(0.56f, 0, -0.25f))));
        Assert.True(surface.mediaPlayer!.isPlaying);
    }
}
