/*
 * Finds a component's instance method by name and argument types, then calls it through
 * reflection. TryInvoke and InvokeForResult share one path: Resolve picks the overload, Target
 * converts the arguments, and the method runs on the component. Candidates supplies the methods of
 * a name and Score ranks how well an argument fits, for both Resolve and Has. The two static
 * caches are shared by all hosts and keyed by type, never by component, and nothing here removes
 * an entry.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Islefall.Platform.Input;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// Calls a component's method by name: messages, delayed calls, animation events, remote calls, host calls.
/// Any access level, exact name, overloads chosen by argument types, numeric arguments widened, a method
/// returning a routine started as a routine. Lookups are cached per type, name and argument types.
/// </summary>
public static class Dispatch
{
    private const BindingFlags AllInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> ByName = new();
    /// <summary>
    /// A null value records that nothing fitted, so a repeated miss skips the search too.
    /// </summary>
    private static readonly ConcurrentDictionary<Key, Target?> Resolved = new();

    /// <summary>Invokes the method if the component has a fitting one; false when it has none.</summary>
    public static bool TryInvoke(Component component, string method, object?[]? args)
    {
        InvokeForResult(component, method, args, out var found, startRoutines: true);
        return found;
    }

    /// <summary>
    /// found tells whether a method fitted, not whether it succeeded: a method that throws leaves
    /// found true and returns null. With startRoutines false the caller gets the enumerator
    /// unstarted, as Component.StartRoutine needs, since it starts the result itself.
    /// </summary>
    internal static object? InvokeForResult(Component component, string method, object?[]? args, out bool found, bool startRoutines = false)
    {
        args ??= Array.Empty<object?>();
        var target = Resolve(component.GetType(), method, args);
        found = target != null;
        if (target == null) return null;
        var converted = target.Convert(args);
        object? result;
        try
        {
            result = target.Method.Invoke(component, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the method throws, so the inner exception is logged and the
            // caller carries on.
            component.Host.Log.Error($"{component.GetType().Name}.{method} failed: {e.InnerException}");
            return null;
        }
        if (startRoutines && result is IEnumerator routine) component.StartRoutine(routine);
        return result;
    }

    /// <summary>True when the type has a method of that name that accepts these argument types.</summary>
    public static bool Has(Type type, string method, params Type[] argumentTypes)
    {
        foreach (var m in Candidates(type, method))
        {
            var ps = m.GetParameters();
            if (ps.Length != argumentTypes.Length) continue;
            var ok = true;
            // Any fit will do here, so there is no ranking; a negative score ends the loop.
            for (var i = 0; i < ps.Length && ok; i++) ok = Score(argumentTypes[i], ps[i].ParameterType) >= 0;
            if (ok) return true;
        }
        return false;
    }

    private static Target? Resolve(Type type, string method, object?[] args)
    {
        // The count keeps a call without arguments apart from one passing a single null, as both
        // leave the first type null.
        var key = new Key(type, method, args.Length,
            args.Length > 0 ? args[0]?.GetType() : null,
            args.Length > 1 ? args[1]?.GetType() : null,
            args.Length > 2 ? args[2]?.GetType() : null,
            args.Length > 3 ? ArgTypes(args) : null);
        if (Resolved.TryGetValue(key, out var cached)) return cached;
        Target? best = null;
        var bestScore = int.MaxValue;
        foreach (var m in Candidates(type, method))
        {
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var total = 0;
            var ok = true;
            for (var i = 0; i < ps.Length; i++)
            {
                var s = Score(args[i]?.GetType(), ps[i].ParameterType);
                if (s < 0) { ok = false; break; }
                total += s;
            }
            // The lowest total wins. On a tie the earlier candidate stays, so a derived class's
            // method beats its base's.
            if (ok && total < bestScore)
            {
                bestScore = total;
                best = new Target(m, ps.Select(p => p.ParameterType).ToArray());
            }
        }
        Resolved[key] = best;
        return best;
    }

    private static MethodInfo[] Candidates(Type type, string method) => ByName.GetOrAdd((type, method), static k =>
    {
        var list = new List<MethodInfo>();
        // Walks from the derived type up, one level at a time, because reflection leaves out a
        // base class's private methods when asked for the derived type. Comparing base definitions
        // keeps an override and drops the method it overrides.
        for (var t = k.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(AllInstance | BindingFlags.DeclaredOnly))
                if (m.Name == k.Item2 && !m.IsGenericMethodDefinition && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list.ToArray();
    });

    private static string ArgTypes(object?[] args)
    {
        if (args.Length == 0) return "";
        return string.Join(",", args.Select(a => a?.GetType().FullName ?? "null"));
    }

    /// <summary>0 for an exact match, more for a conversion, -1 when none applies.</summary>
    private static int Score(Type? given, Type wanted)
    {
        // A null argument fits reference types and nullable values only.
        if (given == null) return !wanted.IsValueType || Nullable.GetUnderlyingType(wanted) != null ? 1 : -1;
        if (given == wanted) return 0;
        if (wanted.IsAssignableFrom(given)) return 1;
        var rank = WideningRank(given, wanted);
        // Adding one ranks widening behind an assignable type: int to long scores 2, int to float
        // 3, so long is preferred.
        return rank > 0 ? 1 + rank : -1;
    }

    private static readonly Type[] NumericOrder = { typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double) };

    private static int WideningRank(Type given, Type wanted)
    {
        var from = Array.IndexOf(NumericOrder, given);
        var to = Array.IndexOf(NumericOrder, wanted);
        // Zero means no widening: a type is not listed, or the target is not later in the order.
        return from >= 0 && to > from ? to - from : 0;
    }

    // Up to three argument types key without allocating; longer lists fall back to a joined name.
    private readonly record struct Key(Type Type, string Method, int Count, Type? A0, Type? A1, Type? A2, string? Rest);

    private sealed class Target
    {
        public Target(MethodInfo method, Type[] parameters)
        {
            Method = method;
            Parameters = parameters;
        }

        public MethodInfo Method { get; }

        private Type[] Parameters { get; }

        public object?[] Convert(object?[] args)
        {
            if (args.Length == 0) return args;
            var result = new object?[args.Length];
            for (var i = 0; i < args.Length; i++)
            {
                var a = args[i];
                var p = Parameters[i];
                // Resolve has already checked the fit, so only widened numbers reach ChangeType.
                // The results go in a new array, leaving the caller's unchanged.
                result[i] = a == null || p.IsInstanceOfType(a) ? a : System.Convert.ChangeType(a, p, System.Globalization.CultureInfo.InvariantCulture);
            }
            return result;
        }
    }
}
