namespace Islefall.Game.Net;

/// <summary>Counters of one peer's remote procedure calls.</summary>
public sealed class NetStats
{
    private readonly Dictionary<string, long> _dropped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _sent = new(StringComparer.Ordinal);

    /// <summary>Calls sent to the room by handler name: what a peer's traffic is made of.</summary>
    public IReadOnlyDictionary<string, long> SentBy => _sent;

    internal void Sent(string handler)
    {
        RpcsSent++;
        _sent[handler] = _sent.TryGetValue(handler, out var n) ? n + 1 : 1;
    }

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
