
namespace Islefall.Game.Services;

/// <summary>
/// A remote procedure call received: the view it is addressed to, the method name, the sender's actor
/// number and the arguments, each a bool, byte, int, float, string, Vector3, Quaternion or <see cref="Team"/>.
/// </summary>
public sealed record RpcCall(int ViewId, string Method, int SenderActor, object[] Args);
