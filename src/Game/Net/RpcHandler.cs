using System.Linq.Expressions;
using System.Reflection;

namespace Islefall.Game.Net;

/// <summary>One registered handler: its name, the component type that declares it, its argument types and a compiled invoker.</summary>
public sealed class RpcHandler
{
    private readonly Action<object, object?[]> _invoke;

    internal RpcHandler(MethodInfo method, int nameId)
    {
        Method = method;
        Name = method.Name;
        NameId = nameId;
        DeclaringType = method.DeclaringType!;
        ParameterTypes = method.GetParameters().Select(p => p.ParameterType).ToArray();
        _invoke = Compile(method, ParameterTypes);
    }

    /// <summary>The call's name: the method's name, case included.</summary>
    public string Name { get; }

    /// <summary>The compact id of <see cref="Name"/>, the same in every build with the same handlers.</summary>
    public int NameId { get; }

    public Type DeclaringType { get; }

    public IReadOnlyList<Type> ParameterTypes { get; }

    public MethodInfo Method { get; }

    /// <summary>"Name(int, bool)", for logs and lints.</summary>
    public string Signature => RpcRegistry.SignatureOf(Name, ParameterTypes);

    /// <summary>True when <paramref name="args"/> has exactly this handler's count and types.</summary>
    public bool Accepts(object?[] args)
    {
        if (args.Length != ParameterTypes.Count) return false;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == null ? ParameterTypes[i] != typeof(string) : args[i]!.GetType() != ParameterTypes[i]) return false;
        return true;
    }

    /// <summary>Runs the handler on <paramref name="target"/>; the arguments must have been checked with <see cref="Accepts"/>.</summary>
    public void Invoke(object target, object?[] args) => _invoke(target, args);

    private static Action<object, object?[]> Compile(MethodInfo method, IReadOnlyList<Type> types)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method,
            types.Select((t, i) => (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), t)));
        return Expression.Lambda<Action<object, object?[]>>(call, target, args).Compile();
    }
}
