namespace Islefall.Game.Net;

/// <summary>Counters of one peer's remote procedure calls.</summary>
public sealed class NetStats
{
    private readonly Dictionary<string, long> _dropped = new(StringComparer.Ordinal);

    public long RpcsSent { get; internal set; }

    /// <summary>Calls that arrived from the room (own calls to all included).</summary>
    public long RpcsReceived { get; internal set; }

    /// <summary>Calls run locally because this peer was not in a room.</summary>
    public long RpcsLocal { get; internal set; }

    public long RpcsDropped { get; private set; }

    /// <summary>Dropped calls by reason.</summary>
    public IReadOnlyDictionary<string, long> DroppedBy => _dropped;

    internal void Drop(string reason)
    {
        RpcsDropped++;
        _dropped[reason] = _dropped.TryGetValue(reason, out var n) ? n + 1 : 1;
    }
}
