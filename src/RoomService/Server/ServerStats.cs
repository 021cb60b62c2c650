/*
 * Counts what a running server does, in fields that other code in the assembly updates in place,
 * and hands them out as an immutable copy. Snapshot reads each field on its own with
 * Volatile.Read, so no value is torn, yet two counters may come from slightly different moments.
 * It passes them by position and all are long: a counter added or moved in the record must take
 * the same place in that call, or numbers land under the wrong names without a compile error.
 * MemoryTrims and Redirects stay out of the copy and are read through their own properties.
 */
namespace Islefall.RoomService.Server;

/// <summary>Counters of a running server, written by its polling thread and readable from any thread.</summary>
public sealed class ServerStats
{
    /// <summary>
    /// Plain fields, because Volatile.Read takes its argument by reference and a property could not
    /// be passed that way.
    /// </summary>
    internal long ConnectionsAccepted;
    internal long ConnectionsRefused;
    internal long HandshakesRefused;
    internal long MessagesReceived;
    /// <summary>
    /// One counter per reason for dropping a message. TotalDropped adds them up by name, so a new
    /// reason must be added to that sum too; 2 oversize and 3 fan-out drops alone give 5.
    /// </summary>
    internal long DroppedOversize;
    internal long DroppedMalformed;
    internal long DroppedUnknownType;
    internal long DroppedUnknownView;
    internal long DroppedNotAllowed;
    internal long DroppedRateLimited;
    internal long BufferedRefused;
    internal long OffendersDisconnected;
    internal long BacklogDisconnected;
    internal long IdleDisconnected;
    internal long ChurnRefused;
    internal long DroppedFanOut;
    internal long Deferred;
    internal long OverloadDisconnected;
    internal long MemoryTrims;
    internal long LatePolls;
    /// <summary>
    /// A largest value in microseconds, not a count. The stats line divides it by 1000, so 12345
    /// prints as 12.3 ms.
    /// </summary>
    internal long MaxPollGapMicros;
    internal long Redirects;

    /// <summary>Room requests answered with another server's address.</summary>
    public long RedirectCount => Volatile.Read(ref Redirects);

    /// <summary>Full collections the server ran to give memory back after a crowd left.</summary>
    public long MemoryTrimCount => Volatile.Read(ref MemoryTrims);

    /// <summary>A consistent-enough copy of the counters.</summary>
    public ServerStatsSnapshot Snapshot() => new(
        Volatile.Read(ref ConnectionsAccepted), Volatile.Read(ref ConnectionsRefused), Volatile.Read(ref HandshakesRefused),
        Volatile.Read(ref MessagesReceived), Volatile.Read(ref DroppedOversize), Volatile.Read(ref DroppedMalformed),
        Volatile.Read(ref DroppedUnknownType), Volatile.Read(ref DroppedUnknownView), Volatile.Read(ref DroppedNotAllowed),
        Volatile.Read(ref DroppedRateLimited), Volatile.Read(ref BufferedRefused), Volatile.Read(ref OffendersDisconnected),
        Volatile.Read(ref BacklogDisconnected), Volatile.Read(ref IdleDisconnected), Volatile.Read(ref ChurnRefused), Volatile.Read(ref DroppedFanOut),
        Volatile.Read(ref Deferred), Volatile.Read(ref OverloadDisconnected), Volatile.Read(ref LatePolls), Volatile.Read(ref MaxPollGapMicros));
}

/// <summary>Counters of a server at one moment.</summary>
public readonly record struct ServerStatsSnapshot(
    long ConnectionsAccepted, long ConnectionsRefused, long HandshakesRefused, long MessagesReceived,
    long DroppedOversize, long DroppedMalformed, long DroppedUnknownType, long DroppedUnknownView,
    long DroppedNotAllowed, long DroppedRateLimited, long BufferedRefused, long OffendersDisconnected,
    long BacklogDisconnected, long IdleDisconnected, long ChurnRefused, long DroppedFanOut,
    long Deferred = 0, long OverloadDisconnected = 0, long LatePolls = 0, long MaxPollGapMicros = 0)
{
    /// <summary>Every message dropped for any reason.</summary>
    public long TotalDropped => DroppedOversize + DroppedMalformed + DroppedUnknownType + DroppedUnknownView + DroppedNotAllowed + DroppedRateLimited + DroppedFanOut;
}
