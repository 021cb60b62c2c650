namespace Islefall.Game.Net;

/// <summary>The state dump's "net" section.</summary>
public sealed record NetDump(
    string connectionState,
    string server,
    string? room,
    int actor,
    bool master,
    int masterActor,
    int playerCount,
    bool messagesPaused,
    int viewsOwned,
    int viewsSeen,
    long rpcsSent,
    long rpcsReceived,
    long rpcsLocal,
    long rpcsDropped,
    IReadOnlyDictionary<string, long> droppedBy,
    IReadOnlyDictionary<string, long> sentBy,
    int pingMs,
    string? lastProblem);
