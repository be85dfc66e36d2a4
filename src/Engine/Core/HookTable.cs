using System.Collections.Concurrent;
using System.Reflection;

namespace Foamstrike.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the loop skips empty ones.</summary>
internal static class HookTable
{
    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        PhysicsStep = 4,
    }

    private static readonly ConcurrentDictionary<Type, Hooks> _cache = new();
    private static readonly Func<Type, Hooks> _compute = Compute;

    // Called whenever a component joins or leaves; the cached delegate keeps that free of garbage.
    internal static Hooks For(Type type) => _cache.GetOrAdd(type, _compute);

    private static Hooks Compute(Type type)
    {
        Hooks hooks = Hooks.None;
        if (Overrides(type, "OnUpdate"))
        {
            hooks |= Hooks.Update;
        }
        if (Overrides(type, "OnLateUpdate"))
        {
            hooks |= Hooks.LateUpdate;
        }
        if (Overrides(type, "OnPhysicsStep"))
        {
            hooks |= Hooks.PhysicsStep;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
