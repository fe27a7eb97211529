/*
 * Works out by reflection which per-frame methods a component type overrides, and caches the
 * answer by type so that later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trakka.Platform.Core;

/// <summary>The moments a component type overrides; only these are dispatched to it.</summary>
[Flags]
internal enum Moments
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class MomentTable
{
    static readonly ConcurrentDictionary<Type, Moments> cache = new();

    public static Moments For(Type type) => cache.GetOrAdd(type, Compute);

    static Moments Compute(Type type)
    {
        var moments = Moments.None;
        if (Overrides(type, "Update"))
            moments |= Moments.Update;
        if (Overrides(type, "FixedUpdate"))
            moments |= Moments.FixedUpdate;
        if (Overrides(type, "LateUpdate"))
            moments |= Moments.LateUpdate;
        return moments;
    }

    /// <summary>
    /// GetMethod finds the most derived parameterless method. Its base definition must belong to
    /// Component, so a same-named method that only hides the base one does not count, while an
    /// override inherited from an intermediate class does.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
