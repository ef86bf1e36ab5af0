using Trundex.Engine.Core;

namespace Trundex.Platform.Tests.Support;

/// <summary>An empty component to put on objects in test scenes.</summary>
public sealed class Probe : Component;
