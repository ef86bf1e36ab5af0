using System.Numerics;

namespace Trundex.Engine.Input;

/// <summary>One finger on the screen this frame. Positions are window pixels from the top left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
