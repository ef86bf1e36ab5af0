using Trundex.Engine.Core;

namespace Trundex.Engine.Scenes;

/// <summary>
/// Loads scenes from the build list by name or build index. A load asked for during an operation is
/// carried out after that operation returns, before the next frame: the old scene's objects are
/// destroyed except those kept across loads, then the new scene is built and brought to life.
/// With <see cref="PrepareOffFrame"/> a direct load of a scene that has a preparation first
/// prepares it on a worker while the old scene goes on running, and switches at the end of the
/// first frame after it is ready; what the scene's components see is the same either way.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<Scene> _loaded = new();
    private int _pendingIndex = -1;
    private SceneLoadOperation? _background;
    // Background loads that another load replaced: they complete with the scene that replaced them,
    // so whatever waits on them goes on.
    private readonly List<SceneLoadOperation> _superseded = new();

    internal SceneManager(Runtime runtime, BuildList buildList)
    {
        _runtime = runtime;
        BuildList = buildList;
        Persistent = new Scene(runtime, "(kept across loads)", -1);
        ActiveScene = new Scene(runtime, "(none)", -1);
        _loaded.Add(ActiveScene);
        _loaded.Add(Persistent);
    }

    public BuildList BuildList { get; }

    /// <summary>The scene loaded now.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Scenes loaded since start, counting reloads.</summary>
    public int LoadCount { get; private set; }

    internal Scene BuildTarget => _building ?? ActiveScene;

    private Scene? _building;

    /// <summary>True while a scene is being prepared in the background and has not replaced the current one yet.</summary>
    public bool IsLoadingInBackground => _background is not null;

    /// <summary>
    /// When true (a host that draws in real time sets it), a direct load prepares the scene on a
    /// worker first, so that no frame waits for the scene's content; a host that must meet every
    /// load at the same frame leaves it false, and the preparation runs in the frame that switches.
    /// Either way <see cref="IsLoadingInBackground"/> says while a preparation is under way.
    /// </summary>
    public bool PrepareOffFrame { get; set; }

    public void Load(string name)
    {
        var index = BuildList.IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        Request(index);
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            _runtime.Log.Error($"Cannot load scene: build index {buildIndex} is out of range (the build list has {BuildList.Count} scenes).");
            return;
        }
        Request(buildIndex);
    }

    /// <summary>Loads at the end of this operation, preparing in the frame (for the first scene of a run).</summary>
    internal void LoadInFrame(int buildIndex) => _pendingIndex = buildIndex;

    private void Request(int index)
    {
        if (!PrepareOffFrame || BuildList[index].Prepare is null)
        {
            _pendingIndex = index;
            return;
        }
        // A later direct load replaces this one, as it replaces a background load.
        _pendingIndex = -1;
        StartBackground(index);
    }

    /// <summary>Starts preparing the scene on a worker; it replaces the current scene as soon as it is ready.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        var index = BuildList.IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return null;
        }
        return StartBackground(index);
    }

    private SceneLoadOperation StartBackground(int index)
    {
        var op = new SceneLoadOperation(index);
        if (_background is not null) _superseded.Add(_background);
        _background = op;
        var prepare = BuildList[index].Prepare;
        if (prepare is null) op.MarkPrepared();
        else
        {
            Task.Run(() =>
            {
                try { prepare(op.ReportPreparation); }
                catch (Exception e) { op.Fault = e; }
                op.MarkPrepared();
            });
        }
        return op;
    }

    /// <summary>
    /// Builds a scene of the build list beside the loaded ones without bringing any of it to life
    /// (no component is created, enabled or started), hands it to <paramref name="look"/> and
    /// destroys it again: for seeing ahead what a scene holds (its lights, its meshes). The scene's
    /// preparation is not run; content the build asks for is made then. A build that throws is logged
    /// and what it made is still looked at.
    /// </summary>
    public void Survey(int buildIndex, Action<Scene> look)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        var definition = BuildList[buildIndex];
        var scene = new Scene(_runtime, definition.Name, buildIndex) { IsLoaded = false };
        var building = _building;
        var kept = Persistent.Roots.ToArray();
        _building = scene;
        try
        {
            using (_runtime.Lifecycle.Suspend())
            {
                try { definition.Build(scene); }
                catch (Exception e) { _runtime.Log.Fault($"Surveying scene '{definition.Name}' failed", e); }
            }
            look(scene);
        }
        finally
        {
            _building = building;
            foreach (var root in scene.Roots.ToArray()) _runtime.Lifecycle.DestroyTree(root.Transform);
            // What the build marked to be kept across loads goes too: it was never loaded.
            foreach (var root in Persistent.Roots.ToArray())
                if (Array.IndexOf(kept, root) < 0) _runtime.Lifecycle.DestroyNow(root);
        }
    }

    /// <summary>Moves a root object into the scene of kept objects.</summary>
    internal void KeepAcrossLoads(SceneObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene.MoveInto(root, Persistent);
    }

    /// <param name="activateBackground">
    /// Whether a scene prepared in the background may replace the current one now. The runtime lets
    /// it only at the end of a frame, so a host that looks at <see cref="IsLoadingInBackground"/>
    /// between frames always sees the load finish on a frame boundary.
    /// </param>
    internal void ApplyPending(bool activateBackground = true)
    {
        if (_background is not null) ReportPreparationFault(_background);
        if (_pendingIndex >= 0)
        {
            var index = _pendingIndex;
            _pendingIndex = -1;
            if (_background is not null) // a direct load replaces a background one
            {
                _superseded.Add(_background);
                _background = null;
            }
            Replace(index, null);
            return;
        }
        if (activateBackground && _background is { Prepared: true, AllowSceneActivation: true } op)
        {
            _background = null;
            Replace(op.BuildIndex, op);
        }
    }

    /// <summary>Logs, once and on the main thread, what a worker's preparation threw.</summary>
    private void ReportPreparationFault(SceneLoadOperation op)
    {
        if (!op.Prepared || op.Fault is null || op.FaultReported) return;
        op.FaultReported = true;
        _runtime.Log.Fault($"Preparing scene '{BuildList[op.BuildIndex].Name}' failed", op.Fault);
    }

    private void Replace(int index, SceneLoadOperation? operation)
    {
        var definition = BuildList[index];
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _runtime.Lifecycle.DestroyTree(root.Transform);
        old.IsLoaded = false;
        _loaded.Remove(old);

        var scene = new Scene(_runtime, definition.Name, index);
        _loaded.Insert(0, scene);
        ActiveScene = scene;
        _runtime.Lifecycle.HierarchyChanged();
        if (operation is null && definition.Prepare is not null)
        {
            try { definition.Prepare(static _ => { }); }
            catch (Exception e) { _runtime.Log.Fault($"Preparing scene '{definition.Name}' failed", e); }
        }

        _building = scene;
        using (_runtime.Lifecycle.Suspend())
        {
            try { definition.Build(scene); }
            catch (Exception e) { _runtime.Log.Fault($"Building scene '{definition.Name}' failed", e); }
        }
        _building = null;
        LoadCount++;
        _runtime.Lifecycle.ActivateBuiltScene(scene, Persistent);
        operation?.MarkDone();
        foreach (var replaced in _superseded)
        {
            ReportPreparationFault(replaced);
            replaced.MarkDone();
        }
        _superseded.Clear();
        _runtime.Log.Info($"Loaded scene '{definition.Name}' (build index {index}).");
    }
}
