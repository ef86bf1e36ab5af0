namespace Trundex.Engine.Core;

/// <summary>Which axes a turn is measured in: the object's own, or the world's.</summary>
public enum Space { Self, World }
