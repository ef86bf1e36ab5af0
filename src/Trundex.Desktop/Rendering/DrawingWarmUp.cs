using Trundex.Engine.Core;
using Trundex.Content;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using MeshRenderer = Trundex.Engine.Rendering.MeshRenderer;

namespace Trundex.Desktop.Rendering;

/// <summary>
/// What the drawing does behind the loading screen, a step a frame: it builds each scene of the
/// build aside (<see cref="SceneManager.Survey"/>) to see its lights, the mix its first view
/// starts with and its surfaces' drawing states; the next scene's meshes and textures are sent to
/// the GPU then. It then makes each lighting variant the scenes' warm sets hold
/// (<see cref="VariantWarmSet"/>) and those of a pair of lamps of each kind switched at once, and draws it once in every drawing state of the scenes that may
/// use it, the variant that counts its lights at run time in all of them, so that later scenes
/// find their variants warm. A frame of it may be slow: the loading screen hides it. Content made
/// only for a look at a scene other than the next is not kept (<see cref="ContentStore.LookOnly"/>).
/// </summary>
internal sealed class DrawingWarmUp
{
    private readonly List<int> _toSurvey = new();
    private readonly List<(LightMix? Mix, int State)> _pairs = new();
    private readonly List<int> _allStates = new();
    private int _surveys, _warmed;
    private string? _nextScene;
    private bool _runTimeCountAdded;
    private ContentLook? _look;

    public bool Begun => _nextScene is not null;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : !Begun ? 0f
        : _toSurvey.Count > 0 ? 0.3f * _surveys / (_surveys + _toSurvey.Count)
        : 0.3f + 0.7f * _warmed / Math.Max(1, _pairs.Count);

    /// <summary>Pairs of a variant and a drawing state warmed ahead (null: the variant that counts its lights).</summary>
    public IReadOnlyList<(LightMix? Mix, int State)> Planned => _pairs;

    public void Begin(Runtime runtime, string nextScene)
    {
        if (Begun) return;
        _nextScene = nextScene;
        var list = runtime.Scenes.BuildList;
        var next = list.IndexOf(nextScene);
        // The next scene last: its own preparation on the worker has had the longest to make its content.
        for (var i = 0; i < list.Count; i++)
            if (i != next) _toSurvey.Add(i);
        if (next >= 0) _toSurvey.Add(next);
    }

    /// <summary>One step: a scene surveyed, a variant made or one drawing state of one warmed.</summary>
    public void Step(Runtime runtime, WorldRenderer world, MeshCache meshes, TextureCache textures, LightSet lights)
    {
        if (!Begun || IsDone) return;
        if (_toSurvey.Count > 0)
        {
            var index = _toSurvey[0];
            _toSurvey.RemoveAt(0);
            _surveys++;
            var upload = runtime.Scenes.BuildList[index].Name == _nextScene;
            // Content made only for a look at a scene not shown next is not kept: that scene makes its own when it loads.
            using (upload ? null : runtime.Services.Find<ContentStore>()?.LookOnly(_look ??= new ContentLook()))
                runtime.Scenes.Survey(index, scene => Plan(runtime, scene, world.PerLightMix, upload ? (meshes, textures) : null));
            if (_toSurvey.Count > 0) return;
            _look = null;
            AddRunTimeCount();
            return;
        }
        if (world.WarmPrepassStep()) return;
        var slice = world.DepthSliceInShader;
        while (_warmed < _pairs.Count)
        {
            var (mix, state) = _pairs[_warmed];
            var variant = world.Shaders.Make(mix, slice, out var made);
            if (made) return;
            _warmed++;
            if (!variant.IsLit || variant.HasDrawn(state)) continue;
            if (world.WarmDraw(variant, state, lights)) return;
        }
        IsDone = true;
        // The scenes built aside leave their garbage: collected while the loading screen still hides the pause.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void Plan(Runtime runtime, Scene scene, bool perLightMix, (MeshCache Meshes, TextureCache Textures)? upload)
    {
        var renderers = new List<MeshRenderer>();
        SceneLights.Collect(scene, renderers);
        var states = new List<int>();
        foreach (var renderer in renderers)
        {
            if (renderer is not { Mesh: { } mesh, SharedMaterial: { } material }) continue;
            // A surface whose scan can be switched is drawn by another program then: both are warmed.
            foreach (var state in (ReadOnlySpan<int?>)[SurfaceState.Of(mesh, material), SurfaceState.SwitchedOf(mesh, material)])
            {
                if (state is not { } s) continue;
                if (!states.Contains(s)) states.Add(s);
                if (!_allStates.Contains(s)) _allStates.Add(s);
            }
            if (upload is not { } to) continue;
            to.Meshes.Get(mesh);
            // A video's picture is made when it plays.
            if (material.Texture is { Format: not TextureFormat.Yuv420 } texture) to.Textures.GetForSurface(texture);
        }
        if (!perLightMix || states.Count == 0) return;
        var sceneLights = SceneLights.Count([scene, runtime.Scenes.Persistent]);
        var now = FirstViewMix(runtime, scene);
        var mixes = VariantWarmSet.For(sceneLights, now).ToList();
        // A pair of lamps of each kind switched at once (head and brake lamps together).
        foreach (var point in (ReadOnlySpan<int>)[2, -2])
            foreach (var spot in (ReadOnlySpan<int>)[2, -2])
            {
                var both = now with { Point = now.Point + point, Spot = now.Spot + spot };
                if (both is { Point: >= 0, Spot: >= 0 } && both.Count <= LightSet.MaxLights && sceneLights.Covers(both) && !mixes.Contains(both)) mixes.Add(both);
            }
        foreach (var mix in mixes)
            foreach (var state in states)
                if (!_pairs.Contains((mix, state))) _pairs.Add((mix, state));
    }

    /// <summary>The one that counts its lights stands in for any mix: it goes first, in every state.</summary>
    private void AddRunTimeCount()
    {
        if (_runTimeCountAdded) return;
        _runTimeCountAdded = true;
        for (var i = _allStates.Count - 1; i >= 0; i--) _pairs.Insert(0, (null, _allStates[i]));
    }

    /// <summary>The mix of lights the scene's first camera sees as built, before any of its components has run.</summary>
    private static LightMix FirstViewMix(Runtime runtime, Scene scene)
    {
        var cameras = new List<Camera>();
        var lights = new List<Light>();
        foreach (var s in (ReadOnlySpan<Scene>)[scene, runtime.Scenes.Persistent])
        {
            SceneLights.Collect(s, cameras);
            SceneLights.Collect(s, lights);
        }
        cameras.RemoveAll(c => !c.Enabled || !c.Object.ActiveInHierarchy);
        lights.RemoveAll(l => !l.Enabled || !l.Object.ActiveInHierarchy);
        var set = new LightSet();
        if (cameras.Count == 0)
        {
            set.Fill(lights, default);
            return set.Mix;
        }
        var first = cameras[0];
        foreach (var camera in cameras)
            if (camera.Depth < first.Depth) first = camera;
        var view = ViewProjection.For(first, runtime.Screen.Width / (float)Math.Max(1, runtime.Screen.Height), 0, cameras.Count);
        set.Fill(lights, first.Transform.Position, view.View * view.FullDepthProjection);
        return set.Mix;
    }
}
