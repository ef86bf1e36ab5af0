/*
 * Moves components through created, enabled, started, disabled and destroyed, using flags on the
 * component to record how far it has come and to make repeated requests harmless. A component
 * enters through OnComponentAdded, an activation change or ActivateBuiltScene; Enable then
 * registers it in the phase and live lists and queues its start. Runtime.Frame calls FlushStarts
 * before the fixed-step and update phases, Run for each phase, and FlushDestroys afterwards, which
 * carries out the destructions queued meanwhile. State is changed before the matching hook is
 * called, so a hook may call back into this class.
 */
using Trundex.Engine.Logging;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.Engine.Core;

/// <summary>
/// Brings components to life and ends them, in the order <see cref="Runtime"/> documents, and keeps
/// the lists of components each per-frame phase walks, the running cameras, lights, renderers,
/// canvases and controls, and the objects by name. Every call into a component is guarded: a fault is
/// logged with its stack and skips only the rest of that call.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Log _log;
    private readonly UiLayoutPass _uiLayout;
    private readonly PhaseList _updates = new();
    private readonly PhaseList _fixedSteps = new();
    private readonly PhaseList _lateSteps = new();
    private readonly PhaseList _uiPasses = new();
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Kept between flushes so that starting components allocates only when a batch outgrows it.
    /// </summary>
    private Component[] _startBuffer = new Component[16];
    private readonly List<SceneObject> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    /// <summary>
    /// Above zero, active flags still spread through the tree but no component is activated or
    /// disabled because of it. It is a count, so suspensions can nest.
    /// </summary>
    private int _lifecycleSuspended;

    public Lifecycle(Log log, UiLayoutPass uiLayout)
    {
        _log = log;
        _uiLayout = uiLayout;
        Cameras = new LiveList<Camera>(this);
        Lights = new LiveList<Light>(this);
        Renderers = new LiveList<MeshRenderer>(this);
        Lightings = new LiveList<SceneLighting>(this);
        Canvases = new LiveList<Canvas>(this);
        Selectables = new LiveList<Selectable>(this);
    }

    public bool HasUiPasses => _uiPasses.Count > 0;

    public LiveList<Camera> Cameras { get; }
    public LiveList<Light> Lights { get; }
    public LiveList<MeshRenderer> Renderers { get; }
    public LiveList<SceneLighting> Lightings { get; }
    public LiveList<Canvas> Canvases { get; }
    public LiveList<Selectable> Selectables { get; }

    /// <summary>The objects by name, from when they are made until they are destroyed.</summary>
    public NameIndex Names { get; } = new();

    /// <summary>Bumped whenever an object's place in the hierarchy or the scenes' order changes.</summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>
    /// Each LiveList compares this version with the one it last sorted at, so a hierarchy change
    /// that skips this call leaves the lists in their old order.
    /// </summary>
    public void HierarchyChanged()
    {
        HierarchyVersion++;
        _uiLayout.Invalidate();
    }

    // Objects are indexed by name from when they are made until they are destroyed, so that turning
    // one on and off costs nothing; the lookup rule is applied when asked.
    internal void OnObjectMade(SceneObject obj) => Names.Add(obj);

    internal void OnActiveInHierarchyChanged() => _uiLayout.Invalidate();

    /// <summary>
    /// The index files objects under their name, so the old name is needed to find the entry while
    /// Add reads the new one. A destroyed object has already left the index and must not be put
    /// back.
    /// </summary>
    internal void OnRenamed(SceneObject obj, string oldName)
    {
        if (obj.IsDestroyed) return;
        Names.Remove(obj, oldName);
        Names.Add(obj);
    }

    /// <summary>
    /// Only marks and queues; FlushDestroys does the work. The mark hides the object and all below
    /// it from name lookups at once, and keeps it from being queued twice.
    /// </summary>
    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _pendingObjectDestroys.Add(obj);
        _uiLayout.Invalidate();
    }

    /// <summary>
    /// There is no pending mark here, so a component can be queued twice; DestroyComponent ignores
    /// the second entry because IsDestroyed is set by then.
    /// </summary>
    internal void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        _pendingComponentDestroys.Add(component);
    }

    /// <summary>
    /// Hooks run inside this call. If the object was also queued, FlushDestroys later finds it
    /// destroyed and skips it.
    /// </summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DestroyTree(obj.Transform);
        obj.Transform.SetParent(null, keepWorldPlacement: false);
        obj.Scene.RemoveRoot(obj);
    }

    /// <summary>
    /// Dispose the result exactly once, since each Dispose lowers the count by one. Resuming
    /// doesn't replay what was skipped: components added meanwhile stay uncreated until
    /// ActivateBuiltScene or a later activation reaches them.
    /// </summary>
    internal IDisposable Suspend()
    {
        _lifecycleSuspended++;
        return new LifecycleResume(this);
    }

    private sealed class LifecycleResume(Lifecycle lifecycle) : IDisposable
    {
        public void Dispose() => lifecycle._lifecycleSuspended--;
    }

    internal void OnComponentAdded(Component component)
    {
        // Must come before Activate, because Register picks the phase lists from these flags.
        component.Phases = ComponentPhaseTable.For(component.GetType());
        if (UiLayoutPass.Affects(component)) _uiLayout.Invalidate();
        if (_lifecycleSuspended == 0 && component.Object.ActiveInHierarchy) Activate(component);
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (component.IsDestroyed || _lifecycleSuspended > 0) return;
        // A component that was never created is not enabled here; Activate or ActivateBuiltScene
        // creates it first and then enables it if its flag is still on.
        if (component.Enabled) { if (component.IsCreated && component.Object.ActiveInHierarchy) Enable(component); }
        else Disable(component);
    }

    /// <summary>Recomputes active-in-hierarchy below this object and calls the lifecycle hooks that follow.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        var parentActive = obj.Transform.Parent?.Object.ActiveInHierarchy ?? true;
        Propagate(obj.Transform, parentActive);
    }

    private void Propagate(Transform t, bool parentActive)
    {
        var obj = t.Object;
        var active = parentActive && obj.ActiveSelf && !obj.IsDestroyed;
        if (active != obj.ActiveInHierarchy)
        {
            // Set before the hooks run, because Activate reads the flag again and would otherwise
            // enable nothing.
            obj.SetActiveInHierarchy(active);
            if (_lifecycleSuspended == 0)
            {
                var components = obj.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    // Parents are handled before their children, in both directions. The routine
                    // epoch moves on even for a component that is not enabled, as Disable alone
                    // would return early for it.
                    if (active) Activate(c);
                    else { c.RoutineEpoch++; Disable(c); }
                }
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Propagate(children[i], active);
    }

    /// <summary>
    /// Brings every component under the roots to life after a scene build: all created, then all enabled.
    /// The kept objects are walked too: the build may have marked some of its objects to survive loads.
    /// </summary>
    internal void ActivateBuiltScene(Scene scene, Scene kept)
    {
        var all = new List<Component>();
        foreach (var root in scene.Roots.ToArray()) Collect(root.Transform, all);
        foreach (var root in kept.Roots.ToArray()) Collect(root.Transform, all);
        // Two passes, so that any OnEnabled can rely on the other collected components having been
        // created. The state is tested again for each component because an earlier hook may have
        // destroyed it or deactivated its object.
        foreach (var c in all)
            if (!c.IsCreated && !c.IsDestroyed && c.Object.ActiveInHierarchy) Create(c);
        foreach (var c in all)
            if (c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy) Enable(c);
    }

    private static void Collect(Transform t, List<Component> into)
    {
        if (!t.Object.ActiveInHierarchy) return;
        into.AddRange(t.Object.Components);
        foreach (var child in t.Children) Collect(child, into);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated) Create(c);
        // Tested after Create because OnCreated may itself disable or destroy the component or
        // deactivate its object.
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
    }

    private void Create(Component c)
    {
        // Set before the call, so an OnCreated that re-enters or throws doesn't get a second call.
        c.IsCreated = true;
        Call(c, Hook.Created);
    }

    /// <summary>
    /// Registration precedes the hook, so an OnEnabled that disables its own component finds it
    /// registered and can take it out again. The start is queued afterwards even then; FlushStarts
    /// drops it if the component isn't running.
    /// </summary>
    private void Enable(Component c)
    {
        if (c.IsLiveEnabled) return;
        c.IsLiveEnabled = true;
        Register(c);
        Call(c, Hook.Enabled);
        if (!c.IsStarted && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.IsLiveEnabled) return;
        c.IsLiveEnabled = false;
        Unregister(c);
        Call(c, Hook.Disabled);
    }

    private void Register(Component c)
    {
        if ((c.Phases & ComponentPhases.Update) != 0) _updates.Add(c);
        if ((c.Phases & ComponentPhases.FixedStep) != 0) _fixedSteps.Add(c);
        if ((c.Phases & ComponentPhases.LateStep) != 0) _lateSteps.Add(c);
        if ((c.Phases & ComponentPhases.UiPass) != 0) _uiPasses.Add(c);
        switch (c)
        {
            case Camera camera: Cameras.Add(camera); break;
            case Light light: Lights.Add(light); break;
            case MeshRenderer renderer: Renderers.Add(renderer); break;
            case SceneLighting lighting: Lightings.Add(lighting); break;
            case Canvas canvas: Canvases.Add(canvas); break;
            case Selectable selectable: Selectables.Add(selectable); break;
        }
        if (UiLayoutPass.Affects(c)) _uiLayout.Invalidate();
    }

    /// <summary>
    /// Mirrors Register case by case. A kind added to one must be added to the other, or disabled
    /// components would stay listed.
    /// </summary>
    private void Unregister(Component c)
    {
        if ((c.Phases & ComponentPhases.Update) != 0) _updates.Remove(c);
        if ((c.Phases & ComponentPhases.FixedStep) != 0) _fixedSteps.Remove(c);
        if ((c.Phases & ComponentPhases.LateStep) != 0) _lateSteps.Remove(c);
        if ((c.Phases & ComponentPhases.UiPass) != 0) _uiPasses.Remove(c);
        switch (c)
        {
            case Camera camera: Cameras.Remove(camera); break;
            case Light light: Lights.Remove(light); break;
            case MeshRenderer renderer: Renderers.Remove(renderer); break;
            case SceneLighting lighting: Lightings.Remove(lighting); break;
            case Canvas canvas: Canvases.Remove(canvas); break;
            case Selectable selectable: Selectables.Remove(selectable); break;
        }
        if (UiLayoutPass.Affects(c)) _uiLayout.Invalidate();
    }

    internal void FlushStarts()
    {
        var count = _pendingStart.Count;
        if (count == 0) return;
        // At least doubles: from 16 slots, 20 waiting components give 32, while 40 give 40.
        if (_startBuffer.Length < count) _startBuffer = new Component[Math.Max(count, _startBuffer.Length * 2)];
        _pendingStart.CopyTo(_startBuffer);
        // Emptied before any hook runs, so components enabled by an OnStarted queue for the next
        // flush instead of changing this batch.
        _pendingStart.Clear();
        for (var i = 0; i < count; i++)
        {
            var c = _startBuffer[i];
            _startBuffer[i] = null!;
            // Cleared before the test, so that a component skipped here can be queued again by
            // Enable.
            c.PendingStart = false;
            if (c.IsStarted || !c.IsRunning) continue; // re-queued when it is enabled again
            c.IsStarted = true;
            Call(c, Hook.Started);
        }
    }

    /// <summary>Calls one phase's hook on every running, started component that takes part in it.</summary>
    internal void Run(ComponentPhases phase)
    {
        var (list, hook) = phase switch
        {
            ComponentPhases.FixedStep => (_fixedSteps, Hook.FixedStep),
            ComponentPhases.LateStep => (_lateSteps, Hook.LateStep),
            ComponentPhases.UiPass => (_uiPasses, Hook.UiPass),
            _ => (_updates, Hook.Update),
        };
        // The snapshot stays fixed during the walk, so it can still hold components that an
        // earlier hook in this phase disabled or destroyed; the test below filters them out.
        foreach (var c in list.Snapshot())
        {
            // Components enabled during this phase wait for the next frame; so do those not yet started.
            if (!c.IsRunning || !c.IsStarted) continue;
            Call(c, hook);
        }
    }

    /// <summary>
    /// Loops until both queues are empty, since OnDisabled and OnDestroyed may queue more.
    /// Components go before objects and the newest first: with components A and B and object O
    /// queued, B goes first; if its hook queues C, the order continues C, A, O.
    /// </summary>
    internal void FlushDestroys()
    {
        while (_pendingComponentDestroys.Count > 0 || _pendingObjectDestroys.Count > 0)
        {
            if (_pendingComponentDestroys.Count > 0)
            {
                var c = _pendingComponentDestroys[^1];
                _pendingComponentDestroys.RemoveAt(_pendingComponentDestroys.Count - 1);
                DestroyComponent(c);
                continue;
            }
            var obj = _pendingObjectDestroys[^1];
            _pendingObjectDestroys.RemoveAt(_pendingObjectDestroys.Count - 1);
            if (obj.IsDestroyed) continue;
            DestroyTree(obj.Transform);
            // Detached only after the tree's hooks have run, so they still see the object under
            // its parent.
            obj.Transform.SetParent(null, keepWorldPlacement: false);
            obj.Scene.RemoveRoot(obj);
        }
    }

    /// <summary>Destroys a whole tree: children first, each component disabled then destroyed.</summary>
    internal void DestroyTree(Transform t)
    {
        for (var i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i));
        var obj = t.Object;
        var components = obj.Components;
        // The components stay in the object's list, which goes away with the object, so the
        // backward walk isn't shifted by removals.
        for (var i = components.Count - 1; i >= 0; i--) DestroyComponent(components[i], removeFromObject: false);
        obj.IsDestroyed = true;
        obj.PendingDestroy = false;
        // Set directly rather than through Propagate, because the components are already disabled
        // and the children already destroyed.
        obj.SetActiveInHierarchy(false);
        Names.Remove(obj, obj.Name);
    }

    private void DestroyComponent(Component c, bool removeFromObject = true)
    {
        if (c.IsDestroyed) return;
        c.RoutineEpoch++;
        // Runs before IsDestroyed is set, so OnDisabled comes before OnDestroyed. A component that
        // was never created gets neither hook.
        Disable(c);
        c.IsDestroyed = true;
        if (c.PendingStart) _pendingStart.Remove(c);
        if (c.IsCreated) Call(c, Hook.Destroyed);
        if (removeFromObject) c.Object.RemoveComponent(c);
        if (UiLayoutPass.Affects(c)) _uiLayout.Invalidate();
    }

    private enum Hook { Created, Enabled, Started, Update, FixedStep, LateStep, UiPass, Disabled, Destroyed }

    /// <summary>
    /// A fault is not rolled back: a component whose OnEnabled throws stays enabled and registered,
    /// is still queued to start, and goes on to receive its per-frame calls.
    /// </summary>
    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Started: c.OnStarted(); break;
                case Hook.Update: c.Update(); break;
                case Hook.FixedStep: c.FixedStep(); break;
                case Hook.LateStep: c.LateStep(); break;
                case Hook.UiPass: c.OnUiPass(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception fault)
        {
            _log.Fault($"{c.GetType().Name} on '{c.Object.Name}' failed in {HookName(hook)}", fault);
        }
    }

    /// <summary>
    /// Gives the real method names for the log, which differ from the enum's for hooks such as
    /// Created and UiPass; the last arm covers Destroyed.
    /// </summary>
    private static string HookName(Hook hook) => hook switch
    {
        Hook.Created => "OnCreated",
        Hook.Enabled => "OnEnabled",
        Hook.Started => "OnStarted",
        Hook.Update => "Update",
        Hook.FixedStep => "FixedStep",
        Hook.LateStep => "LateStep",
        Hook.UiPass => "OnUiPass",
        Hook.Disabled => "OnDisabled",
        _ => "OnDestroyed",
    };
}
