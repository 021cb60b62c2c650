namespace Islefall.Game.Net;

/// <summary>The handlers cannot form a registry: duplicates, unsupported argument types or misplaced attributes.</summary>
public sealed class RpcRegistryException(IReadOnlyList<string> problems)
    : Exception("RPC handlers are not valid:\n  " + string.Join("\n  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
