using System.Numerics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>What the recogniser saw in one frame, with the phone's pose of that frame so that poses can be put in the world.</summary>
public sealed record RecognitionResult(long FrameNumber, IReadOnlyList<Sighting> Sightings, Vector3 PhonePosition, Quaternion PhoneRotation)
{
    public static RecognitionResult None { get; } = new(-1, Array.Empty<Sighting>(), Vector3.Zero, Quaternion.Identity);

    public Sighting? Find(int targetId)
    {
        foreach (var s in Sightings)
            if (s.TargetId == targetId) return s;
        return null;
    }

    /// <summary>The content's world position and rotation for a sighting of this frame.</summary>
    public (Vector3 Position, Quaternion Rotation) InWorld(Sighting sighting) =>
        (PhonePosition + Vector3.Transform(sighting.PositionInCamera, PhoneRotation), Quaternion.Normalize(PhoneRotation * sighting.RotationInCamera));
}
