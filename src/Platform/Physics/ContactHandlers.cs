using System.Collections.Concurrent;
using System.Reflection;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Physics;

/// <summary>
/// Which contact handlers a component type overrides. Most components of an object in a trigger (a character's
/// many parts) have none, and calling the empty base handler for every stay of every step was most of the cost of
/// delivering the reports; the base handlers do nothing, so skipping them changes nothing.
/// </summary>
internal static class ContactHandlers
{
    /// <summary>Handler names by bit, in the order of the world's event kinds.</summary>
    private static readonly (string Name, Type Argument)[] Handlers =
    [
        (nameof(Component.OnCollisionEnter), typeof(Collision)),
        (nameof(Component.OnCollisionStay), typeof(Collision)),
        (nameof(Component.OnCollisionExit), typeof(Collision)),
        (nameof(Component.OnTriggerEnter), typeof(Collider)),
        (nameof(Component.OnTriggerStay), typeof(Collider)),
        (nameof(Component.OnTriggerExit), typeof(Collider)),
    ];

    private static readonly ConcurrentDictionary<Type, int> Masks = new();

    /// <summary>True when <paramref name="component"/>'s type overrides the handler of bit <paramref name="handler"/>.</summary>
    public static bool Overrides(Component component, int handler) => (MaskOf(component) & (1 << handler)) != 0;

    /// <summary>True when any component of <paramref name="o"/> overrides the handler of bit <paramref name="handler"/>.</summary>
    public static bool AnyOverrides(SceneObject o, int handler)
    {
        var mask = o.ContactHandlerMask;
        if (mask < 0)
        {
            mask = 0;
            foreach (var c in o.Components) mask |= MaskOf(c);
            o.ContactHandlerMask = mask;
        }
        return (mask & (1 << handler)) != 0;
    }

    private static int MaskOf(Component component) => Masks.GetOrAdd(component.GetType(), static t => MaskOf(t));

    private static int MaskOf(Type type)
    {
        var mask = 0;
        for (var i = 0; i < Handlers.Length; i++)
        {
            var (name, argument) = Handlers[i];
            MethodInfo? method;
            try
            {
                method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [argument]);
            }
            catch (AmbiguousMatchException)
            {
                method = null;
            }
            // Unsure counts as overridden: a call too many is harmless, one too few is not.
            if (method == null || method.DeclaringType != typeof(Component)) mask |= 1 << i;
        }
        return mask;
    }
}
