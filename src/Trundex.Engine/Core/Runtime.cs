using System.Reflection;
using Trundex.Engine.ImmediateUi;
using Trundex.Engine.Input;
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Routines;
using Trundex.Engine.Scenes;
using Trundex.Engine.Settings;
using Trundex.Engine.Timing;
using Trundex.Engine.Ui;

namespace Trundex.Engine.Core;

/// <summary>
/// The engine: owns the loaded scenes and runs the frame.
///
/// Order of one frame (<see cref="Frame"/>):
///   1. deliver input: posted main-thread work, the input state, UI pointer events (clicks run here);
///   2. the device stage (<see cref="Devices"/>): the device moves with this frame's input, its camera
///      gives this frame's picture and the tracker looks at it once; what it finds is kept for the
///      frame, so the fixed steps and updates below all see the device as it is now;
///   3. fixed steps that are due: zero, one or several, from one accumulator with a catch-up cap;
///   4. per-frame updates;
///   5. routines whose waits are over (next frame, seconds, operation done);
///   6. late steps;
///   7. draw (the host paints the world and the retained UI);
///   8. immediate-mode UI passes: one per UI event of the frame, then the repaint;
///   9. end of frame: the host reads the screen back, then end-of-frame routines resume;
///  10. a scene load asked for during the frame is carried out, or a scene prepared in the
///      background replaces the current one (only here, so it always happens on a frame boundary).
/// FrameOrderTests records one frame's calls and holds them to this order.
///
/// Lifecycle of a component:
///   created   once, when it is added to an active object, when its scene has been built, or when
///             its object first becomes active — even if the component itself is disabled;
///   enabled   after created, and whenever it or its object becomes enabled/active again;
///   started   once, before its first fixed step or update (all components made in one batch are
///             created and enabled before any is started);
///   disabled  when it is disabled, its object deactivated, or just before it is destroyed;
///   destroyed once, when it or its object is destroyed or its scene unloaded (only if it was created).
/// Objects made at run time (outside a scene build) differ in one point: each component is created
/// and enabled as it is added, so of two components added one after the other the first is enabled
/// before the second is created; all of them are still started together, before the next update.
/// An inactive object, or a disabled component, gets none of the per-frame calls. Destruction asked
/// for during a phase takes effect when that phase ends. A fault in any call is logged with its stack
/// and skips only the rest of that call.
/// </summary>
public sealed class Runtime
{
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Clock = new Clock();
        Log.UseFrameCounter(() => Clock.FrameCount);
        UiLayout = new UiLayoutPass(this);
        Lifecycle = new Lifecycle(Log, UiLayout);
        Input = new InputState();
        Screen = new Screen();
        App = new Application(Log, options.Application ?? new ApplicationOptions());
        Settings = new SettingsStore(options.SettingsBackend ?? new MemorySettingsBackend(), Log);
        MainThread = new MainThreadQueue();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, options.BuildList ?? new BuildList());
        EventSystem = new EventSystem(this);
        Gui = new Gui(this);
        Services = new ServiceRegistry();
        Devices = new DeviceStages();
        Capture = new ScreenCapture();
    }

    public Clock Clock { get; }
    public Log Log { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public Application App { get; }
    public SettingsStore Settings { get; }
    public MainThreadQueue MainThread { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public EventSystem EventSystem { get; }
    public Gui Gui { get; }

    /// <summary>Screen captures asked for this frame; the host writes them at the end of the frame.</summary>
    public ScreenCapture Capture { get; }

    /// <summary>Single instances of platform pieces (the AR tracker, the review service), by type.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>Device work run once a frame after input, before the fixed steps (step 2 of the frame).</summary>
    public DeviceStages Devices { get; }

    /// <summary>The components' lifecycle calls and the per-frame phases.</summary>
    internal Lifecycle Lifecycle { get; }

    /// <summary>The retained UI's layout, shared by the raycasts and the painter.</summary>
    internal UiLayoutPass UiLayout { get; }

    /// <summary>The running cameras, in tree order.</summary>
    public LiveList<Rendering.Camera> Cameras => Lifecycle.Cameras;

    /// <summary>The running lights, in tree order.</summary>
    public LiveList<Rendering.Light> Lights => Lifecycle.Lights;

    /// <summary>The running mesh renderers, in tree order.</summary>
    public LiveList<Rendering.MeshRenderer> Renderers => Lifecycle.Renderers;

    /// <summary>The running scene-lighting settings, in tree order (the first one counts).</summary>
    public LiveList<Rendering.SceneLighting> Lightings => Lifecycle.Lightings;

    /// <summary>The running canvases, in tree order.</summary>
    public LiveList<Canvas> Canvases => Lifecycle.Canvases;

    /// <summary>The running controls (buttons, sliders), in tree order.</summary>
    public LiveList<Selectable> Selectables => Lifecycle.Selectables;

    public bool IsStarted { get; private set; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>
    /// Runs the start-up hooks marked <see cref="BeforeFirstSceneAttribute"/> in the given assemblies
    /// (once per runtime), then loads the scene with build index 0, or the named one.
    /// </summary>
    /// <param name="afterStartupHooks">Runs after the hooks, before the first scene loads (for example to make objects a run started mid-way needs).</param>
    public void Start(IEnumerable<Assembly> assemblies, string? firstScene = null, Action? afterStartupHooks = null)
    {
        if (IsStarted) throw new InvalidOperationException("The runtime has started already.");
        IsStarted = true;
        foreach (var method in BootstrapMethods(assemblies))
        {
            if (!HasHookSignature(method))
            {
                Log.Error($"The start-up hook {method.DeclaringType?.Name}.{method.Name} is skipped: it must take no arguments or the Runtime.");
                continue;
            }
            try { method.Invoke(null, method.GetParameters().Length == 0 ? null : new object[] { this }); }
            catch (TargetInvocationException e) { Log.Fault($"The start-up hook {method.DeclaringType?.Name}.{method.Name} failed", e.InnerException ?? e); }
        }
        if (afterStartupHooks is not null) Guard("Preparing the first scene after the start-up hooks failed", afterStartupHooks);
        // The first scene is built at once, whatever the host: there is nothing to show meanwhile.
        var first = firstScene is null ? 0 : Scenes.BuildList.IndexOf(firstScene);
        if (first >= 0 && first < Scenes.BuildList.Count) Scenes.LoadInFrame(first);
        else if (firstScene is null) Scenes.Load(0);
        else Scenes.Load(firstScene);
        Scenes.ApplyPending();
    }

    private static IEnumerable<MethodInfo> BootstrapMethods(IEnumerable<Assembly> assemblies) =>
        assemblies.Distinct()
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<BeforeFirstSceneAttribute>() is not null)
            .OrderBy(m => m.DeclaringType?.FullName, StringComparer.Ordinal);

    private static bool HasHookSignature(MethodInfo m) =>
        m.GetParameters().Length == 0 || (m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == typeof(Runtime));

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> with the given input; see the order above.</summary>
    public void Frame(float deltaSeconds, InputFrame? input = null, IFramePresenter? presenter = null)
    {
        Scenes.ApplyPending(activateBackground: false);
        Clock.BeginFrame(deltaSeconds);

        MainThread.Drain(Log);
        Input.Apply(input);
        EventSystem.ProcessInput();
        Lifecycle.FlushDestroys();

        Devices.Run(Clock.DeltaTime, Log);
        Lifecycle.FlushDestroys();

        var steps = Clock.TakeDueFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Clock.AdvanceFixedTime();
            Lifecycle.FlushStarts();
            Clock.InFixedStep = true;
            Lifecycle.Run(ComponentPhases.FixedStep);
            Clock.InFixedStep = false;
            Lifecycle.FlushDestroys();
        }

        Lifecycle.FlushStarts();
        Lifecycle.Run(ComponentPhases.Update);
        Lifecycle.FlushDestroys();

        Routines.ResumeDue();
        Lifecycle.FlushDestroys();

        Lifecycle.Run(ComponentPhases.LateStep);
        Lifecycle.FlushDestroys();

        presenter?.DrawWorld(this);

        if (Lifecycle.HasUiPasses || Gui.HasCommands)
        {
            Gui.BeginFrame();
            while (Gui.NextPass())
                Lifecycle.Run(ComponentPhases.UiPass);
            Lifecycle.FlushDestroys();
        }
        presenter?.DrawImmediateUi(this, Gui.Commands);

        InEndOfFrame = true;
        if (presenter is not null) presenter.EndOfFrame(this);
        else
        {
            FailCaptures("there is no window to read back");
            Capture.Sink?.CannotRead("there is no window to read back");
        }
        Routines.ResumeEndOfFrame();
        InEndOfFrame = false;
        Lifecycle.FlushDestroys();

        Scenes.ApplyPending();
    }

    private readonly List<ScreenCaptureRequest> _failedCaptures = new();

    private void FailCaptures(string reason)
    {
        if (!Capture.TryTakeAll(_failedCaptures)) return;
        foreach (var request in _failedCaptures)
        {
            Log.Warning($"Screen capture to {request.Path} skipped: {reason}.");
            try { request.Completed?.Invoke(reason); }
            catch (Exception fault) { Log.Fault($"The completion of the screen capture to {request.Path} failed", fault); }
        }
        _failedCaptures.Clear();
    }

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>Makes a scene object in the given scene (by default the active one), or under a parent.</summary>
    public SceneObject CreateObject(string name, Scene? scene = null, Transform? parent = null)
    {
        var target = parent?.Object.Scene ?? scene ?? Scenes.BuildTarget;
        var obj = new SceneObject(this, name, target);
        Lifecycle.OnObjectMade(obj);
        target.AddRoot(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        else Lifecycle.RefreshActivation(obj);
        return obj;
    }

    public SceneObject CreateObject(string name, Transform parent) => CreateObject(name, null, parent);

    /// <summary>
    /// The scene object with exactly this name (case-sensitive) in any loaded scene, or null: it must
    /// be active in the hierarchy and neither it nor an object above it waiting to be destroyed; of
    /// several, the first in the scenes' depth-first order.
    /// </summary>
    public SceneObject? Find(string name) => Lifecycle.Names.Find(name);

    /// <summary>The object <see cref="Find"/> would give, among those that have a <typeparamref name="T"/>.</summary>
    public SceneObject? FindWith<T>(string name) where T : class => Lifecycle.Names.FindWith<T>(name);

    /// <summary>The first running camera in tree order whose object is tagged "MainCamera" and counts for <see cref="Find"/>, or null.</summary>
    public Rendering.Camera? MainCamera
    {
        get
        {
            var cameras = Lifecycle.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.Object.Tag == Rendering.Camera.MainTag && camera.Object.IsFindable) return camera;
            }
            return null;
        }
    }

    /// <summary>Destroys the object with everything under it when the current phase ends.</summary>
    public void Destroy(SceneObject obj) => Lifecycle.Destroy(obj);

    /// <summary>Destroys the component when the current phase ends.</summary>
    public void Destroy(Component component) => Lifecycle.Destroy(component);

    /// <summary>Destroys the object at once, within this call.</summary>
    public void DestroyNow(SceneObject obj) => Lifecycle.DestroyNow(obj);

    /// <summary>Runs an operation the way the engine runs a component call: a fault is logged, not thrown.</summary>
    public void Guard(string context, Action action)
    {
        try { action(); }
        catch (Exception fault) { Log.Fault(context, fault); }
    }
}
