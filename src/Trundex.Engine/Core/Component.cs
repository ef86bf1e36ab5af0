using Trundex.Engine.Routines;

namespace Trundex.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. Override only the hooks you need: the runtime walks a
/// phase only for the component types that override its hook. The order of the calls is written
/// once, in <see cref="Runtime"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public Runtime Runtime => Object.Runtime;

    public string Name => Object.Name;

    /// <summary>A disabled component gets no per-frame calls; its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True while the component takes part in the frame: enabled, its object active, not destroyed.</summary>
    public bool IsRunning => IsLiveEnabled && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsLiveEnabled { get; set; }
    internal bool PendingStart { get; set; }
    internal ComponentPhases Phases { get; set; }

    /// <summary>Bumped when the object is deactivated or destroyed: routines of an older epoch end.</summary>
    internal int RoutineEpoch { get; set; }

    // ---- hooks ---------------------------------------------------------------------------------

    /// <summary>Called once, when the component is made on an active object or its object first becomes active.</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    /// <summary>Called once, before the component's first fixed step or update.</summary>
    protected internal virtual void OnStarted() { }

    public virtual void Update() { }

    public virtual void FixedStep() { }

    public virtual void LateStep() { }

    /// <summary>The immediate-mode UI pass: runs once per UI event of the frame and once to repaint.</summary>
    public virtual void OnUiPass() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>Starts a timed routine owned by this component; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> body) => Runtime.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>The active scene object with exactly this name, or null.</summary>
    public SceneObject? Find(string name) => Runtime.Find(name);

    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Tells the UI layout that a value it reads changed (nothing yet before the component is on an object).</summary>
    internal void InvalidateUiLayout() => Object?.Runtime.UiLayout.Invalidate();

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
