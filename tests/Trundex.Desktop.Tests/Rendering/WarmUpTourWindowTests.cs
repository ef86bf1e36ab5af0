/*
 * Runs the app in a hidden window through a scripted tour and fails if a shader variant is made
 * once the loading screen is over. TourSource plays two parts: the host asks it for each frame's
 * input, and the presenter's callback reports each new variant to it. It plays the Tour scripts
 * one after another, and notes the moment the first scene past the loading ones becomes active.
 * Variants reported after that moment are collected, and the test reads the tallies once Run has
 * returned.
 */
using Trundex.App.Flow;
using Trundex.App.Hosting;
using Trundex.Desktop.Tests.Support;
using Trundex.Desktop.Window;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.Testing;

namespace Trundex.Desktop.Tests.Rendering;

/// <summary>What the loading screen warms covers what the app's views ask for afterwards.</summary>
[Collection(WindowCollection.Name)]
public class WarmUpTourWindowTests(WindowThread thread)
{
    /// <summary>From the opening through the AR scene's lights, views and the hand brake, back to the menu, then "AllDemo" and "Arcar".</summary>
    private static readonly (string Script, string? Scene)[] Tour =
    [
        ("wait 8", null),
        ("tap \"Select\"\nwait 2\ntap \"Location\"\nwait 3\ntap \"Controls\"\nwait 0.5\ntap \"Place\"\nwait 0.5", null),
        ("key T\nwait 0.5\nkey T\nwait 0.5\nkey G\nwait 0.5\nkey G\nwait 0.5\nkey G\nwait 0.5\nkey G\nwait 0.5\nkey G\nwait 0.5", null),
        ("key L\nwait 0.5\nkey L\nwait 0.5\ntap \"Drive Mode\"\nwait 0.5\nkeydown Space\nwait 0.5\nkeyup Space\nwait 0.5", null),
        ("key L\nkeydown Space\nwait 0.5\nkeyup Space\nkey L\nwait 0.5\nkey V\nwait 0.7\nkey V\nwait 0.7\nkey V\nwait 0.7", null),
        ("key Escape\nwait 0.7\ntap \"Menu\"\nwait 4", null),
        ("wait 1", SceneNames.FeatureMenu),
        ("tap \"Arcar\"\nwait 2\ntap \"Location\"\nwait 2", null),
    ];

    [WindowFact]
    public void No_lighting_variant_is_made_after_the_loading_screen_over_a_tour_of_the_scenes_lights_and_views() => thread.Invoke(() =>
    {
        using var folder = new TempFolder();
        var links = new AppLinks();
        var log = new MemoryLogSink();
        var runtime = TrundexApp.CreateRuntime(new AppHostOptions { DataDir = folder.Path, ConsoleLog = false, Links = links }, new MemorySettingsBackend(), log);
        var host = new DesktopHost(runtime, new WindowOptions { Hidden = true });
        TrundexApp.Start(runtime, null, links);
        var source = new TourSource(runtime, host, TrundexApp.DataFolderOf(folder.Path));
        // Hooked up before Run, so that variants made during the run reach Made, which itself
        // decides whether they count.
        host.Presenter.ShaderVariantMade = (mix, forAView) => source.Made(mix, forAView);

        host.Run(source);

        // Checked first, because an empty MadeAfter proves nothing if the tour stopped short.
        Assert.True(source.Finished, "the tour ended early");
        Assert.True(host.Presenter.IsDone, "the warm-up behind the loading screen did not finish");
        // Guards against a pass in which no variant was counted at all by the time the menu came
        // up.
        Assert.True(source.MadeBehindLoadingScreen > 0);
        Assert.True(source.ScenesAfter.Count >= 3, string.Join(", ", source.ScenesAfter));
        Assert.True(source.MadeAfter.Count == 0, $"{host.Presenter.WarmUpPairs} warmed; variants made after the loading screen: " + string.Join("; ", source.MadeAfter));
    });

    private sealed class TourSource(Runtime runtime, DesktopHost host, Engine.Platform.DataFolder dataFolder) : IFrameSource
    {
        /// <summary>
        /// Starts at -1 because TryNextFrame increments before it indexes, so the first script is
        /// Tour[0].
        /// </summary>
        private int _step = -1;
        private ScriptPlayer? _player;
        /// <summary>
        /// Null while the loading scenes run; once set, it is also the switch that makes Made start
        /// recording.
        /// </summary>
        private int? _madeAtMenu;

        public bool Finished { get; private set; }

        public int MadeBehindLoadingScreen { get; private set; }

        public List<string> MadeAfter { get; } = new();

        public void Made(Desktop.Rendering.LightMix? mix, bool forAView)
        {
            if (_madeAtMenu is not null)
                MadeAfter.Add($"{mix?.ToString() ?? "the run-time count"}{(forAView ? " for a view" : "")} in \"{runtime.Scenes.ActiveScene.Name}\" at frame {runtime.Clock.FrameCount} (tour step {_step})");
        }

        public HashSet<string> ScenesAfter { get; } = new();

        public bool TryNextFrame(float realDelta, InputFrame realInput, out float delta, out InputFrame input)
        {
            var scene = runtime.Scenes.ActiveScene.Name;
            var made = host.Presenter.ShaderVariantsMade;
            // Happens once: the null test latches the count at the first scene that is neither
            // Splash, Start nor "(none)".
            if (_madeAtMenu is null && scene is not (SceneNames.Splash or SceneNames.Start or "(none)"))
            {
                _madeAtMenu = made;
                MadeBehindLoadingScreen = made;
            }
            if (_madeAtMenu is not null)
            {
                ScenesAfter.Add(scene);
            }
            // Set again on each call, so a value the app sets in between does not outlast the next
            // call.
            runtime.App.TargetFrameRate = 100_000;
            runtime.App.VSyncCount = 0;
            input = realInput;
            delta = 0;
            // A loop rather than an if, so a script that is finished as soon as it is created is
            // passed over without using a frame.
            while (_player is null or { IsFinished: true })
            {
                // With the eight entries of Tour, _step reaches 8 after the last script; Finished
                // is set only here, which tells a full tour from an early end.
                if (++_step >= Tour.Length)
                {
                    Finished = true;
                    return false;
                }
                var (script, load) = Tour[_step];
                // Most steps carry on in the scene the previous one left; a named scene is
                // requested before its script's player is created.
                if (load is not null) runtime.Scenes.Load(load);
                _player = new ScriptPlayer(Script.Parse(script), runtime, dataFolder);
            }
            var frame = new InputFrame();
            // The script alone fills the input and gives the time step, so the real input and real
            // delta have no effect on the tour.
            delta = _player.FillNextFrame(frame);
            input = frame;
            return true;
        }
    }
}
