using System.Numerics;
using System.Reflection;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Net;

/// <summary>
/// Every RPC handler of the game, found once by its attribute: each name with its argument types and a
/// compact id. It runs the offline short cut and checks every call that arrives before a handler runs.
/// </summary>
public sealed class RpcRegistry
{
    /// <summary>Most arguments the room service carries in one call.</summary>
    public const int MaxArguments = 16;

    /// <summary>The argument types the room service carries.</summary>
    public static readonly IReadOnlyList<Type> SupportedTypes =
        [typeof(bool), typeof(byte), typeof(int), typeof(float), typeof(string), typeof(Vector3), typeof(Quaternion), typeof(Team)];

    private static readonly Lazy<RpcRegistry> s_game = new(() => Build(typeof(RpcRegistry).Assembly.GetTypes()));

    private readonly Dictionary<string, RpcHandler[]> _byName;
    private readonly Dictionary<string, RpcHandler[]> _bySignature;
    private readonly string[] _names;

    private RpcRegistry(List<RpcHandler> handlers, string[] names)
    {
        Handlers = handlers;
        _names = names;
        _byName = handlers.GroupBy(h => h.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
        _bySignature = handlers.GroupBy(h => h.Signature, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>The game's handlers, built on first use.</summary>
    public static RpcRegistry Game => s_game.Value;

    public IReadOnlyList<RpcHandler> Handlers { get; }

    /// <summary>Distinct call names in id order (id = index + 1).</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Builds a registry from the [RPC] methods of <paramref name="types"/>; throws with every problem found.</summary>
    public static RpcRegistry Build(IEnumerable<Type> types)
    {
        var problems = new List<string>();
        var methods = new List<MethodInfo>();
        foreach (var type in types)
        {
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<RPCAttribute>(inherit: false) == null) continue;
                // An override answers under its base's registration.
                if (!m.IsStatic && m.GetBaseDefinition() != m) continue;
                var where = $"{type.Name}.{m.Name}";
                if (!typeof(Component).IsAssignableFrom(type)) problems.Add($"{where}: only components can handle RPCs");
                else if (m.IsStatic || !m.IsPublic) problems.Add($"{where}: a handler is a public instance method");
                else if (m.IsGenericMethodDefinition) problems.Add($"{where}: a handler cannot be generic");
                else if (m.ReturnType != typeof(void)) problems.Add($"{where}: a handler returns nothing");
                else if (m.GetParameters().Length > MaxArguments) problems.Add($"{where}: more than {MaxArguments} arguments");
                else
                {
                    var bad = m.GetParameters().Where(p => p.ParameterType.IsByRef || !SupportedTypes.Contains(p.ParameterType)).ToList();
                    if (bad.Count > 0)
                        problems.Add($"{where}: unsupported argument type {string.Join(", ", bad.Select(p => $"{p.ParameterType.Name} {p.Name}"))}");
                    else methods.Add(m);
                }
            }
        }
        // A component answers every handler of its own class and its bases: two of one signature there are ambiguous.
        var byType = methods.GroupBy(m => m.DeclaringType!).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var type in byType.Keys)
        {
            var seen = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
            for (var t = type; t != null; t = t.BaseType)
            {
                if (!byType.TryGetValue(t, out var own)) continue;
                foreach (var m in own)
                {
                    var signature = SignatureOf(m.Name, m.GetParameters().Select(p => p.ParameterType).ToArray());
                    if (seen.TryGetValue(signature, out var first))
                    {
                        if (t == type || first.DeclaringType == type)
                            problems.Add($"{type.Name}: {signature} is handled twice ({first.DeclaringType!.Name}, {m.DeclaringType!.Name})");
                    }
                    else seen[signature] = m;
                }
            }
        }
        if (problems.Count > 0) throw new RpcRegistryException(problems.Distinct().ToList());
        var names = methods.Select(m => m.Name).Distinct(StringComparer.Ordinal).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        var ids = names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i + 1, StringComparer.Ordinal);
        var handlers = methods
            .OrderBy(m => m.Name, StringComparer.Ordinal).ThenBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.GetParameters().Length)
            .Select(m => new RpcHandler(m, ids[m.Name])).ToList();
        return new RpcRegistry(handlers, names);
    }

    /// <summary>"Name(int, bool)".</summary>
    public static string SignatureOf(string name, IEnumerable<Type> types) => $"{name}({string.Join(", ", types.Select(t => t.Name))})";

    /// <summary>Every handler of this name, of any class and argument list.</summary>
    public IReadOnlyList<RpcHandler> Find(string name) => _byName.TryGetValue(name, out var h) ? h : [];

    /// <summary>Every handler of this name and exactly these argument types.</summary>
    public IReadOnlyList<RpcHandler> Find(string name, params Type[] types) => _bySignature.TryGetValue(SignatureOf(name, types), out var h) ? h : [];

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>The compact id of a call name, or 0 for a name no handler has.</summary>
    public int IdOf(string name) => Array.BinarySearch(_names, name, StringComparer.Ordinal) is var i and >= 0 ? i + 1 : 0;

    /// <summary>The name of a compact id, or null.</summary>
    public string? NameOf(int id) => id >= 1 && id <= _names.Length ? _names[id - 1] : null;
}
