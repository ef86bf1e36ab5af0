using Trundex.Engine.Core;

namespace Trundex.Engine.Tests.Support;

public static class SceneObjectExtensions
{
    /// <summary>Adds a component made by the test (one with constructor arguments) and hands it back typed.</summary>
    public static T Add<T>(this SceneObject obj, T component) where T : Component => (T)obj.AddComponent(component);
}
