using Trundex.Engine.Routines;

namespace Trundex.Platform.Review;

/// <summary>An operation of the review service and what completes it, once the game time reaches <see cref="Due"/>.</summary>
internal readonly record struct ScheduledCompletion(float Due, AsyncOperation Operation, Action Complete);
