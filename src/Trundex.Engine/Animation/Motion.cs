namespace Trundex.Engine.Animation;

/// <summary>
/// One animated quantity of a controller: it eases a value from 0 to 1 towards the target that the
/// controller's parameters ask for, over <see cref="Seconds"/>, and applies it (a panel's slide, a
/// door's swing). The scene chooses the parameters and what is moved.
/// </summary>
public sealed class Motion
{
    public Motion(Func<AnimationController, float> target, float seconds, Action<float> apply)
    {
        Target = target;
        Seconds = seconds;
        Apply = apply;
    }

    public Func<AnimationController, float> Target { get; }

    public float Seconds { get; }

    public Action<float> Apply { get; }

    public float Value { get; internal set; } = float.NaN;
}
