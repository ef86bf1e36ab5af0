/*
 * Builds a scene in a headless runtime for the content tests and offers helpers to step it, find
 * parts by name and measure them. Build registers the shared store before the driver starts, then
 * runs one frame, so callers get a scene that has already been updated once. Vehicle does the same
 * around a single vehicle. Renderers walks a part and everything below it, and its result can go
 * straight into Bounds.
 */
using System.Numerics;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Testing;

namespace Trundex.Content.Tests;

/// <summary>A headless runtime with one scene built by the given code, run for one frame.</summary>
internal sealed class ContentScene
{
    public const float Step = TestDriver.Step;

    private ContentScene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public static ContentScene Build(Action<Runtime> build)
    {
        var driver = new TestDriver(new SceneDefinition("s", scene => build(scene.Runtime)));
        driver.Runtime.Services.Set(Store);
        driver.Start();
        driver.Frame(Step);
        return new ContentScene(driver.Runtime);
    }

    /// <summary>One shared store, so the vehicles are generated once for all the tests.</summary>
    public static ContentStore Store => TestServices.Content;

    public static (ContentScene Scene, SceneObject Root) Vehicle(VehicleSpec spec, Transform? parent = null)
    {
        // Set by the callback, which has run by the time Build returns.
        SceneObject? root = null;
        var scene = Build(rt => root = VehicleFactory.Build(rt, spec, parent, Store));
        return (scene, root!);
    }

    public void Run(float seconds)
    {
        // Runs whole steps until the time is reached, so a part step is rounded up: 2.5 steps run
        // three frames. Zero or less runs none.
        for (var t = 0f; t < seconds; t += Step) Runtime.Frame(Step);
    }

    /// <summary>
    /// Turns the null of Descendant into a test failure that names the root and the missing part.
    /// </summary>
    public static Transform Child(SceneObject root, string name) => Descendant(root.Transform, name) ?? throw new Xunit.Sdk.XunitException($"'{root.Name}' has no part \"{name}\"");

    /// <summary>
    /// Searches depth first, starting with t itself. If several parts share the name, the first one
    /// met wins.
    /// </summary>
    public static Transform? Descendant(Transform t, string name)
    {
        if (t.Object.Name == name) return t;
        foreach (var child in t.Children)
        {
            var found = Descendant(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    public static IEnumerable<(Transform Transform, MeshRenderer Renderer)> Renderers(Transform t)
    {
        var renderer = t.Object.GetComponent<MeshRenderer>();
        // A part without a mesh is left out, but its children are still visited.
        if (renderer?.Mesh is not null) yield return (t, renderer);
        foreach (var child in t.Children)
            foreach (var found in Renderers(child)) yield return found;
    }

    public static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<(Transform Transform, MeshRenderer Renderer)> parts)
    {
        // Starting from the opposite extremes lets the first box replace both values. With no
        // parts the result stays inverted, with Min above Max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (t, r) in parts)
        {
            var (a, b) = MeshChecks.WorldBounds(r.Mesh!, t.LocalToWorld);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }
}
