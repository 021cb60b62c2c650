/*
 * Reflects over a component type for overridden frame handlers and caches the mask, so GameHost
 * registers and unregisters a component against the same lists.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Core;

/// <summary>Which per-frame handlers a component type overrides; only those types join the per-frame lists.</summary>
internal static class HandlerMask
{
    /// <summary>
    /// Static, so hosts stepping on different threads share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Handlers> Cache = new();

    public static Handlers Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var mask = Handlers.None;
        if (Overrides(t, "Update")) mask |= Handlers.Update;
        if (Overrides(t, "LateUpdate")) mask |= Handlers.LateUpdate;
        if (Overrides(t, "FixedUpdate")) mask |= Handlers.FixedUpdate;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A handler inherited untouched reports Component as its declaring type; an override in an
        // intermediate base class still counts.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
