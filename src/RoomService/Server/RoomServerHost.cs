using System.Globalization;
using Islefall.RoomService.Directory;

namespace Islefall.RoomService.Server;

/// <summary>
/// The room servers of one process: one shard per core (up to <see cref="MaxShards"/>), each a
/// <see cref="RoomServer"/> with its own UDP port, transport and thread, so independent rooms run on separate
/// cores while each room stays single-threaded. Clients reach the first shard at the configured port; the
/// others listen on the ports after it. Every shard's lobby lists every shard's rooms; a join of a room on
/// another shard, and a create that belongs on a less loaded one, are answered with a redirect to that
/// shard's port, which the client follows on its own. Without a Redis directory the shards share an
/// in-process one; with it each shard is a server of its own in Redis. Either way the address limits
/// (connections, connects per second, room entries, offenders' cooldown) and the connection total are the
/// process's, counted once over all shards.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    /// <summary>Most shards in one process: more sockets and threads than that buy nothing but switching.</summary>
    public const int MaxShards = 16;


    private readonly RoomServer[] _shards;

    /// <summary>Shards over UDP as the options say (<see cref="RoomServerOptions.Shards"/>; 0: <see cref="DefaultShards"/>).</summary>
    public RoomServerHost(RoomServerOptions options)
    {
        var count = options.Shards == 0 ? DefaultShards : options.Shards;
        if (count is < 1 or > MaxShards) throw new ArgumentOutOfRangeException(nameof(options), $"shards must be 1 to {MaxShards}, not {count}");
        if (count > 1 && options.Port != 0 && options.Port + count - 1 > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(options), $"ports {options.Port} to {options.Port + count - 1} are past the last port");
        if (count > 1 && options.Port == 0 && options.PublicAddress != null)
            throw new ArgumentException("shards on free ports cannot be given one public address; give a port (the shards take the ones after it)", nameof(options));
        // Limits that bound the whole process are counted over all shards; a shard's room cap is its share.
        var addressBook = new AddressBook(options);
        var directory = count > 1 && options.Directory == null ? new LocalDirectory(options.Time) : null;
        var serverId = options.DirectoryServerId ?? Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6));
        _shards = new RoomServer[count];
        for (var k = 0; k < count; k++)
        {
            var shard = count == 1 ? options : options with
            {
                Port = options.Port == 0 ? 0 : options.Port + k,
                MaxRooms = Math.Max(1, (options.MaxRooms + count - 1) / count),
                DirectoryServerId = serverId + "-" + k.ToString(CultureInfo.InvariantCulture),
                PublicAddress = ShardAddress(options.PublicAddress, k),
            };
            // Every shard keeps the spare packets its own peers need (see UdpDefaults.SparePackets): a busy shard
            // short of them allocates a packet for most sends, and the collections that follow stop every shard at once.
            var transport = new Transport.UdpServerTransport(System.Net.IPAddress.Parse(shard.BindAddress), shard.Port);
            _shards[k] = new RoomServer(shard, transport, addressBook, directory);
        }
    }

    /// <summary>One shard per core, at most <see cref="MaxShards"/>.</summary>
    public static int DefaultShards => Math.Clamp(Environment.ProcessorCount, 1, MaxShards);

    /// <summary>The shards, the first being the one clients reach first.</summary>
    public IReadOnlyList<RoomServer> Shards => _shards;

    /// <summary>The first shard's port: where clients connect.</summary>
    public int Port => _shards[0].Port;

    /// <summary>Connections open over all shards.</summary>
    public int ConnectionCount => _shards.Sum(s => s.ConnectionCount);

    /// <summary>Rooms over all shards.</summary>
    public int RoomCount => _shards.Sum(s => s.RoomCount);

    /// <summary>Spare packet buffers over all shards' transports.</summary>
    public int SparePackets => _shards.Sum(s => s.SparePackets);

    /// <summary>Room requests answered with another shard's or server's address.</summary>
    public long RedirectCount => _shards.Sum(s => s.Stats.RedirectCount);

    /// <summary>Full collections run to give memory back after a crowd left.</summary>
    public long MemoryTrimCount => _shards.Sum(s => s.Stats.MemoryTrimCount);

    /// <summary>Redis commands of every shard (0 without a Redis directory).</summary>
    public long DirectoryCommands => _shards.Sum(s => s.DirectoryCommands);

    /// <summary>True when every shard's directory answers; false without one.</summary>
    public bool IsDirectoryAvailable => _shards.All(s => s.IsDirectoryAvailable);

    /// <summary>The counters of every shard added up.</summary>
    public ServerStatsSnapshot Snapshot()
    {
        var t = default(ServerStatsSnapshot);
        foreach (var shard in _shards)
        {
            var s = shard.Stats.Snapshot();
            t = new ServerStatsSnapshot(t.ConnectionsAccepted + s.ConnectionsAccepted, t.ConnectionsRefused + s.ConnectionsRefused,
                t.HandshakesRefused + s.HandshakesRefused, t.MessagesReceived + s.MessagesReceived, t.DroppedOversize + s.DroppedOversize,
                t.DroppedMalformed + s.DroppedMalformed, t.DroppedUnknownType + s.DroppedUnknownType, t.DroppedUnknownView + s.DroppedUnknownView,
                t.DroppedNotAllowed + s.DroppedNotAllowed, t.DroppedRateLimited + s.DroppedRateLimited, t.BufferedRefused + s.BufferedRefused,
                t.OffendersDisconnected + s.OffendersDisconnected, t.BacklogDisconnected + s.BacklogDisconnected, t.IdleDisconnected + s.IdleDisconnected,
                t.ChurnRefused + s.ChurnRefused, t.DroppedFanOut + s.DroppedFanOut, t.Deferred + s.Deferred, t.OverloadDisconnected + s.OverloadDisconnected,
                t.LatePolls + s.LatePolls, Math.Max(t.MaxPollGapMicros, s.MaxPollGapMicros));
        }
        return t;
    }

    /// <summary>Starts every shard on a thread of its own. A shard that cannot bind stops the ones already started.</summary>
    public RoomServerHost RunInBackground()
    {
        try
        {
            foreach (var shard in _shards) shard.RunInBackground();
        }
        catch
        {
            Dispose();
            throw;
        }
        return this;
    }

    /// <summary>Stops every shard, closing every connection.</summary>
    public void Dispose()
    {
        foreach (var shard in _shards) shard.Dispose();
    }

    /// <summary>HOST:PORT+k for shard k when the first shard's public address is given; null leaves it to the shard's bind address and port.</summary>
    private static string? ShardAddress(string? publicAddress, int k)
    {
        if (publicAddress == null || k == 0) return publicAddress;
        var colon = publicAddress.LastIndexOf(':');
        var port = int.Parse(publicAddress[(colon + 1)..], CultureInfo.InvariantCulture) + k;
        return string.Create(CultureInfo.InvariantCulture, $"{publicAddress[..colon]}:{port}");
    }
}
