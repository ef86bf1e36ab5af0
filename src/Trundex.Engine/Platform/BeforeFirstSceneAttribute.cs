namespace Trundex.Engine.Platform;

/// <summary>
/// Marks a static method that the runtime calls once per run, before the first scene is loaded.
/// The method takes no arguments or the <see cref="Core.Runtime"/>; it may be private.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeFirstSceneAttribute : Attribute { }
