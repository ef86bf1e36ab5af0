using System.Numerics;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// Tells when the phone moves or turns faster than the tracker can follow; tracking comes back a
/// short moment after the motion has calmed down.
/// </summary>
public sealed class MotionWatch
{
    /// <summary>Metres per second above which the picture blurs too much to track.</summary>
    public const float MaxSpeed = 2f;

    /// <summary>Degrees per second above which the picture blurs too much to track.</summary>
    public const float MaxTurnRate = 180f;

    /// <summary>Seconds of calm motion before tracking comes back.</summary>
    public const float RecoverySeconds = 0.3f;

    private Vector3 _position;
    private Quaternion _rotation;
    private bool _hasPose;
    private float _calmFor = RecoverySeconds;

    public bool TooFast => _calmFor < RecoverySeconds;

    /// <summary>The latest speed in metres per second and turn rate in degrees per second.</summary>
    public (float Speed, float TurnRate) Latest { get; private set; }

    /// <summary>Forgets the last pose: the next one is a fresh start, not a jump.</summary>
    public void Reset()
    {
        _hasPose = false;
        _calmFor = RecoverySeconds;
        Latest = default;
    }

    public void Observe(Vector3 position, Quaternion rotation, float deltaSeconds)
    {
        if (_hasPose && deltaSeconds > 0)
        {
            var speed = Vector3.Distance(position, _position) / deltaSeconds;
            var dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), Quaternion.Normalize(_rotation))));
            var turn = 2 * MathF.Acos(dot) * 180f / MathF.PI / deltaSeconds;
            Latest = (speed, turn);
            if (speed > MaxSpeed || turn > MaxTurnRate) _calmFor = 0;
            else _calmFor += deltaSeconds;
        }
        _position = position;
        _rotation = rotation;
        _hasPose = true;
    }
}
