using Trundex.Engine.Core;

namespace Trundex.Engine.Animation;

/// <summary>
/// Named bool and int parameters that drive the object's motions. A motion follows its parameter's
/// target with a smooth ease every frame; a motion that is not yet placed snaps to its first target.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly List<Motion> _motions = new();

    public IReadOnlyList<Motion> Motions => _motions;

    public AnimationController AddMotion(Motion motion) { _motions.Add(motion); return this; }

    /// <summary>A motion that follows a bool parameter: 1 while it is true, 0 while false.</summary>
    public AnimationController FollowBool(string parameter, float seconds, Action<float> apply) =>
        AddMotion(new Motion(c => c.GetBool(parameter) ? 1f : 0f, seconds, apply));

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>True while any motion is still on its way to its target.</summary>
    public bool IsMoving
    {
        get
        {
            foreach (var m in _motions)
                if (float.IsNaN(m.Value) || m.Value != m.Target(this)) return true;
            return false;
        }
    }

    protected internal override void OnEnabled() => Advance(0);

    public override void Update() => Advance(Runtime.Clock.DeltaTime);

    private void Advance(float dt)
    {
        foreach (var m in _motions)
        {
            var target = m.Target(this);
            float next;
            if (float.IsNaN(m.Value) || m.Seconds <= 0) next = target;
            else
            {
                var step = dt / m.Seconds;
                next = m.Value < target ? Math.Min(target, m.Value + step) : Math.Max(target, m.Value - step);
            }
            if (next == m.Value) continue;
            m.Value = next;
            m.Apply(Ease(next));
        }
    }

    /// <summary>Smooth start and stop.</summary>
    private static float Ease(float t) => t * t * (3 - 2 * t);
}
