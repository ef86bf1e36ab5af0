/*
 * Works out by reflection which per-frame hooks a component type overrides and caches the flags
 * per type, so the reflection cost isn't paid for each component; Lifecycle reads the flags to
 * pick its phase lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trundex.Engine.Core;

/// <summary>The per-frame calls a component type takes part in: only overridden hooks are walked.</summary>
[Flags]
internal enum ComponentPhases
{
    None = 0,
    Update = 1,
    FixedStep = 2,
    LateStep = 4,
    UiPass = 8,
}

internal static class ComponentPhaseTable
{
    private static readonly ConcurrentDictionary<Type, ComponentPhases> Cache = new();

    public static ComponentPhases For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentPhases Compute(Type type)
    {
        var phases = ComponentPhases.None;
        if (Overrides(type, nameof(Component.Update))) phases |= ComponentPhases.Update;
        if (Overrides(type, nameof(Component.FixedStep))) phases |= ComponentPhases.FixedStep;
        if (Overrides(type, nameof(Component.LateStep))) phases |= ComponentPhases.LateStep;
        if (Overrides(type, nameof(Component.OnUiPass))) phases |= ComponentPhases.UiPass;
        return phases;
    }

    /// <summary>
    /// The base definition must belong to Component, so a method that merely hides the hook with
    /// "new" doesn't count. The found method must be declared below Component, so an inherited,
    /// untouched hook doesn't either.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
