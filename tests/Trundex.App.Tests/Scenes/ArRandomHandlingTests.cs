/*
 * Plays 300 random actions into one AR scene and checks the result after every frame. All random
 * input goes through the local Run, which steps the host once and then walks the transforms of the
 * loaded scenes, so a bad value is reported with the seed and the frame in which it first shows.
 * Everything random is drawn from one generator in a fixed order; adding a draw, or changing the
 * length or order of the name lists, changes what a given seed replays.
 */
using System.Numerics;
using Trundex.App.Flow;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Ui;
using Xunit.Abstractions;
using Trundex.Testing;

namespace Trundex.App.Tests.Scenes;

/// <summary>
/// Random slider drags, one- and two-finger gestures (fingers on top of each other included),
/// resets, taps on the tools and walking keys in each of the three AR scenes: every transform stays
/// a finite placement every frame and the vehicle never loses its size. The seed is fixed and
/// printed; TRUNDEX_FUZZ_SEED=... tries another or replays a printed one.
/// </summary>
public sealed class ArRandomHandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Names that are not on screen when drawn are skipped, and that action then passes without a
    /// frame.
    /// </summary>
    private static readonly string[] Buttons =
    {
        "Refresh", "Controls", "Place", "Move Again", "Hide Place", "Marker Again", "Tools Card", "Sliders", "Turn Toggle", "Size",
        "Spin", "Torch", "Angles To Place", "Close Panels", "Message OK", "Size OK", "Location",
    };

    private static readonly string[] Sliders = { "Move X", "Move Y", "Move Z", "Turn X", "Turn Y", "Turn Z", "Size Slider" };

    private static readonly KeyCode[] Walk = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Q, KeyCode.E, KeyCode.R, KeyCode.F, KeyCode.Z, KeyCode.X, KeyCode.LeftShift, KeyCode.T, KeyCode.G };

    [Theory]
    [InlineData(SceneNames.Ar)]
    [InlineData(SceneNames.VehiclePlacement)]
    [InlineData(SceneNames.ArCar)]
    public void Random_handling_never_puts_a_non_finite_number_into_a_transform(string scene)
    {
        var seed = FuzzSeed.Get(20261225);
        output.WriteLine($"Seed {seed} in '{scene}' (replay with TRUNDEX_FUZZ_SEED={seed})");
        var random = new Random(seed);
        using var app = TestDriver.App(SceneNames.Menu);
        app.Frames(2);
        app.Play("tap \"Select\"\nframes 2\ntap \"Back To Menu\"\nframes 2");
        app.Runtime.Scenes.Load(scene);
        app.Frames(2);
        // Dismisses the start hint and opens the tools, so that the random actions find controls
        // to work on from the beginning.
        app.Play("tap \"Location\"\nwait 1\ntap \"Controls\"\nframes 1\ntap \"Sliders\"\nframes 1\ntap \"Size\"\nframes 1");

        // The controls that leave the scene are put away: the run is about this scene's handling.
        foreach (var leaving in new[] { "Reload AR", "Back To Menu", "Restart", "Place On Floor", "AR Demos" })
            app.Runtime.Find(leaving)?.SetActive(false);

        var frames = 0;
        // Random input must go through here and not straight to the host, or its frame would be
        // neither counted nor checked.
        void Run(InputFrame frame)
        {
            app.Host.Step(frame);
            frames++;
            CheckEveryTransform(app, $"seed {seed}, frame {frames}");
        }

        for (var action = 0; action < 300; action++)
        {
            switch (random.Next(5))
            {
                case 0: // a slider dragged far and let go
                {
                    var rect = app.Runtime.EventSystem.FindUiRect(Sliders[random.Next(Sliders.Length)]);
                    if (rect is null) break;
                    var r = rect.ScreenRect;
                    var at = new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Center.Y);
                    Run(new InputFrame().Add(InputEvent.Down(at)));
                    // Each move is measured from the press point, not from the last move, and lies
                    // up to 1000 pixels to either side: a draw of 0.75 gives +500. This pushes the
                    // slider far past both ends.
                    for (var i = 0; i < 6; i++) Run(new InputFrame().Add(InputEvent.Move(at + new Vector2((float)(random.NextDouble() - 0.5) * 2000, 0))));
                    Run(new InputFrame().Add(InputEvent.Up(at)));
                    break;
                }
                case 1: // two fingers, sometimes on top of each other, sometimes far off screen
                {
                    var a = RandomPoint(random);
                    // One time in three both fingers land on the same point. Their distance is
                    // then zero, the case in which a pinch ratio would divide by zero.
                    var b = random.Next(3) == 0 ? a : RandomPoint(random);
                    Run(new InputFrame().Add(InputEvent.Down(a)).Add(InputEvent.Down(b, 1)));
                    for (var i = 0; i < 8; i++)
                    {
                        // One time in four the first finger jumps to where the second stood in the
                        // last frame; the second is drawn anew before the frame is sent.
                        a = random.Next(4) == 0 ? b : RandomPoint(random);
                        // One time in five the point is thrown far outside the window: (500, 900)
                        // becomes (20000, 36000).
                        b = RandomPoint(random) * (random.Next(5) == 0 ? 40 : 1);
                        Run(new InputFrame().Add(InputEvent.Move(a)).Add(InputEvent.Move(b, 1)));
                    }
                    Run(new InputFrame().Add(InputEvent.Up(a)).Add(InputEvent.Up(b, 1)));
                    break;
                }
                case 2: // one finger dragged
                {
                    var a = RandomPoint(random);
                    Run(new InputFrame().Add(InputEvent.Down(a)));
                    // Here the steps add up, each from -200 to 199 pixels per axis, so five of
                    // them can carry the finger up to 1000 pixels along an axis.
                    for (var i = 0; i < 5; i++) Run(new InputFrame().Add(InputEvent.Move(a += new Vector2(random.Next(-200, 200), random.Next(-200, 200)))));
                    Run(new InputFrame().Add(InputEvent.Up(a)));
                    break;
                }
                case 3: // a tap on one of the tools
                {
                    var rect = app.Runtime.EventSystem.FindUiRect(Buttons[random.Next(Buttons.Length)]);
                    if (rect is null) break;
                    var at = rect.ScreenRect.Center;
                    // Press and release arrive in the same frame, the shortest tap there can be.
                    Run(new InputFrame().Add(InputEvent.Down(at)).Add(InputEvent.Up(at)));
                    break;
                }
                default: // walking
                {
                    var key = Walk[random.Next(Walk.Length)];
                    Run(new InputFrame().Add(InputEvent.Pressed(key)));
                    // The key stays held for 1 to 39 frames without further input.
                    for (var i = random.Next(1, 40); i > 0; i--) Run(new InputFrame());
                    Run(new InputFrame().Add(InputEvent.Released(key)));
                    break;
                }
            }
        }

        // A run that ended in another scene would have checked the wrong transforms for part of
        // its frames.
        Assert.Equal(scene, app.SceneName);
        Assert.Empty(app.Errors);
        output.WriteLine($"{frames} frames checked");
    }

    /// <summary>
    /// Next leaves out its upper bound, so x runs from -50 to 589 and y from -50 to 1009: the
    /// 540x960 window with a rim of about 50 pixels around it.
    /// </summary>
    private static Vector2 RandomPoint(Random random) => new(random.Next(-50, 590), random.Next(-50, 1010));

    private static void CheckEveryTransform(TestDriver app, string where)
    {
        foreach (var scene in app.Runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                Check(root.Transform, where);
        var size = app.Runtime.Find("paraentgm")?.Transform.LossyScale;
        // Written as a negated "greater than zero" so that NaN fails as well as zero and negative
        // sizes, since every comparison with NaN is false. Without a container found there is
        // nothing to check.
        if (size is { } v && !(v.X > 0 && v.Y > 0 && v.Z > 0)) Assert.Fail($"The vehicle's container lost its size ({v}) at {where}.");
    }

    /// <summary>
    /// Goes down through the children without asking whether they are active, so hidden panels and
    /// vehicles are checked too. The first bad transform on the way down is named, which is usually
    /// nearer the cause than its children.
    /// </summary>
    private static void Check(Transform t, string where)
    {
        var p = t.Position;
        var q = t.Rotation;
        var s = t.LossyScale;
        if (!(Finite(p.X) && Finite(p.Y) && Finite(p.Z) && Finite(q.X) && Finite(q.Y) && Finite(q.Z) && Finite(q.W) && Finite(s.X) && Finite(s.Y) && Finite(s.Z)))
            Assert.Fail($"'{t.Object.Name}' has position {p}, rotation {q}, size {s} at {where}.");
        var rect = t.Object.GetComponent<RectTransform>();
        if (rect is not null && !(Finite(rect.AnchoredPosition.X) && Finite(rect.AnchoredPosition.Y)))
            Assert.Fail($"UI element '{t.Object.Name}' is at {rect.AnchoredPosition} at {where}.");
        foreach (var child in t.Children) Check(child, where);
    }

    private static bool Finite(float v) => float.IsFinite(v);
}
