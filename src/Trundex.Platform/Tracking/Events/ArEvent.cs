using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking.Events;

/// <summary>What a listener is told: the event's name, the component that dispatched it and an optional data object.</summary>
public sealed record ArEvent(string Name, Component Source, object? Data = null);
