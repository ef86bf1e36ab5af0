namespace Trundex.Engine.Timing;

/// <summary>
/// The game clock. Only the runtime advances it, once per frame by the duration the host hands in
/// (real time in a window, a fixed step under a script or in tests), so every reader sees the same
/// time during a frame.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds of game time since the app started.</summary>
    public float Time { get; private set; }

    /// <summary>The same time, as it is summed: in double precision, so hours of frames do not drift.</summary>
    public double TimeExact => _time;

    /// <summary>Duration of the last frame in seconds; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Duration of the last frame in seconds, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>The fixed physics step; 1/64 s is held exactly by a float, so steps never drift.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The step is not a positive, finite number of seconds.</exception>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = PositiveSeconds(value, nameof(FixedDeltaTime));
    }

    /// <summary>Longest frame duration the clock accepts; a longer stall is clipped to this.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The limit is not a positive, finite number of seconds.</exception>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = PositiveSeconds(value, nameof(MaximumDeltaTime));
    }

    /// <summary>Most fixed steps run in one frame; the rest of a long frame's debt is dropped.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is less than one.</exception>
    public int MaximumFixedStepsPerFrame
    {
        get => _maximumFixedSteps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(MaximumFixedStepsPerFrame));
            _maximumFixedSteps = value;
        }
    }

    private float _fixedDeltaTime = 1f / 64f;
    private float _maximumDeltaTime = 1f / 3f;
    private int _maximumFixedSteps = 8;

    private static float PositiveSeconds(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive, finite number of seconds.");
        return value;
    }

    /// <summary>Game time of the fixed step being run, or of the last one.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Frames begun since start, counting the current one.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double _time;
    private double _fixedAccumulator;
    private double _fixedTime;

    internal void BeginFrame(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0)) deltaSeconds = 0;
        if (deltaSeconds > MaximumDeltaTime) deltaSeconds = MaximumDeltaTime;
        FrameDeltaTime = deltaSeconds;
        _time += deltaSeconds;
        Time = (float)_time;
        FrameCount++;
        _fixedAccumulator += deltaSeconds;
    }

    /// <summary>How many fixed steps are due this frame; the accumulator is charged for them.</summary>
    internal int TakeDueFixedSteps()
    {
        var steps = (int)Math.Floor(_fixedAccumulator / FixedDeltaTime + 1e-9);
        if (steps > MaximumFixedStepsPerFrame)
        {
            steps = MaximumFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator -= steps * (double)FixedDeltaTime;
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        }
        return steps;
    }

    internal void AdvanceFixedTime()
    {
        _fixedTime += FixedDeltaTime;
        FixedTime = (float)_fixedTime;
    }
}
