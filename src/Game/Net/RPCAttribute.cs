namespace Islefall.Game.Net;

/// <summary>
/// Marks a component's method as a remote procedure call handler. The call's name on the wire is the
/// method's name; its arguments are the method's parameters, each of a type the room service carries.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RPCAttribute : Attribute
{
}
