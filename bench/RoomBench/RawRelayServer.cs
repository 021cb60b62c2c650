using System.Globalization;
using System.Net;
using Islefall.RoomService;
using LiteNetLib;

namespace Islefall.RoomBench;

/// <summary>
/// The baseline: a bare LiteNetLib relay that forwards every reliable packet to the other peers of its group,
/// with no protocol, no checks and no bookkeeping. Unreliable packets (states) are batched as the room server
/// batches them: the newest of each peer is kept, and once per <see cref="StateBatchMilliseconds"/> every
/// peer gets the others' in as few packets as fit, so both sides send the same number of state packets.
/// Same socket settings (spare packets included) and poll loop as the room server. Given a number of sockets it runs that many relays
/// side by side, each on its own port and thread, as the room server runs its shards; a group lives on the
/// socket its peers reach.
/// </summary>
public static class RawRelayServer
{
    /// <summary>Command-line word that runs this relay instead of the bench.</summary>
    public const string Mode = "serve-raw-relay";

    /// <summary>First byte of the message that puts a peer into a group.</summary>
    public const byte JoinGroup = 1;

    /// <summary>First byte of a batch of states: then their count, then the states as their senders sent them.</summary>
    public const byte StateBatch = 4;

    /// <summary>The room server's state tick, as it ships.</summary>
    public static readonly double StateBatchMilliseconds = new Islefall.RoomService.Server.RoomServerOptions().StateBatchInterval.TotalMilliseconds;

    // As the room server's batches: below a datagram.
    private const int MaxBatchBytes = Islefall.RoomService.Protocol.ProtocolConstants.MaxStateMessageBytes;

    /// <summary>Runs <paramref name="sockets"/> relays until standard input closes.</summary>
    public static int Run(int sockets = 1)
    {
        var relays = Enumerable.Range(0, sockets).Select(_ => new Relay()).ToArray();
        var ports = string.Join(' ', relays.Select(r => r.Port.ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine($"{ServerCommandLine.ListeningPrefix}127.0.0.1:{relays[0].Port} (raw relay on ports {ports})");
        Console.Out.Flush();
        var threads = relays.Select(r => new Thread(r.Loop) { IsBackground = true, Name = "raw-relay" }).ToArray();
        foreach (var thread in threads) thread.Start();
        // The same collection counters as the room server's stats line, so the two sides' pauses can be set side by side.
        var stats = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(1000);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{ServerCommandLine.StatsPrefix}allocatedMb={GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):F1} gc0={GC.CollectionCount(0)} gc2={GC.CollectionCount(2)} gcPauseMs={GC.GetTotalPauseDuration().TotalMilliseconds:F1}"));
                Console.Out.Flush();
            }
        }) { IsBackground = true, Name = "raw-relay-stats" };
        stats.Start();
        while (Console.In.ReadLine() != null) { }
        foreach (var relay in relays) relay.Stopping = true;
        foreach (var thread in threads) thread.Join();
        return 0;
    }

    private sealed class Relay
    {
        private readonly NetManager _manager;
        private readonly Dictionary<int, List<NetPeer>> _groups = new();
        private readonly Dictionary<NetPeer, int> _groupOf = new();
        private readonly Dictionary<int, Dictionary<NetPeer, byte[]>> _pendingStates = new();
        private readonly Dictionary<NetPeer, byte[]> _stateBuffers = new();
        private readonly byte[] _batch = new byte[MaxBatchBytes];
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private double _lastBatch = double.MinValue;
        private bool _sent;

        public Relay()
        {
            var listener = new EventBasedNetListener();
            _manager = new NetManager(listener)
            {
                UpdateTime = 5, DisconnectTimeout = 5000, AutoRecycle = true, IPv6Enabled = false,
                PacketPoolSize = Islefall.RoomService.Transport.UdpDefaults.SparePackets(0),
            };
            listener.PeerConnectedEvent += _ => _manager.PacketPoolSize = Islefall.RoomService.Transport.UdpDefaults.SparePackets(_manager.ConnectedPeersCount);
            listener.ConnectionRequestEvent += request => request.Accept();
            listener.PeerDisconnectedEvent += (peer, _) =>
            {
                _manager.PacketPoolSize = Islefall.RoomService.Transport.UdpDefaults.SparePackets(_manager.ConnectedPeersCount);
                if (!_groupOf.Remove(peer, out var group)) return;
                _groups[group].Remove(peer);
                if (_pendingStates.TryGetValue(group, out var pending)) pending.Remove(peer);
                _stateBuffers.Remove(peer);
            };
            listener.NetworkReceiveEvent += (peer, reader, _, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                if (data.Length == 0) return;
                if (data[0] == JoinGroup && data.Length == 2)
                {
                    if (!_groups.TryGetValue(data[1], out var members)) _groups[data[1]] = members = new List<NetPeer>();
                    members.Add(peer);
                    _groupOf[peer] = data[1];
                    return;
                }
                if (!_groupOf.TryGetValue(peer, out var g)) return;
                if (method == DeliveryMethod.Unreliable)
                {
                    if (!_pendingStates.TryGetValue(g, out var pending)) _pendingStates[g] = pending = new Dictionary<NetPeer, byte[]>();
                    // The newest state of each peer in a buffer of its own, reused as the room server reuses its slots.
                    if (!_stateBuffers.TryGetValue(peer, out var buffer) || buffer.Length != data.Length) _stateBuffers[peer] = buffer = new byte[data.Length];
                    data.CopyTo(buffer);
                    pending[peer] = buffer;
                    return;
                }
                foreach (var member in _groups[g])
                    if (member != peer) member.Send(data, method);
                _sent = true;
            };
            _manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        }

        public int Port => _manager.LocalPort;

        public volatile bool Stopping;

        public void Loop()
        {
            while (!Stopping)
            {
                _manager.PollEvents();
                SendStateBatches();
                if (_sent)
                {
                    _sent = false;
                    _manager.TriggerUpdate();
                }
                Thread.Sleep(1);
            }
            _manager.Stop();
        }

        private void SendStateBatches()
        {
            var now = _clock.Elapsed.TotalMilliseconds;
            if (now - _lastBatch < StateBatchMilliseconds) return;
            var any = false;
            foreach (var (group, pending) in _pendingStates)
            {
                if (pending.Count == 0) continue;
                any = true;
                foreach (var member in _groups[group])
                {
                    var length = 2;
                    var count = 0;
                    foreach (var (sender, state) in pending)
                    {
                        if (sender == member) continue;
                        if (length + state.Length > MaxBatchBytes || count == byte.MaxValue)
                        {
                            Send(member, length, count);
                            (length, count) = (2, 0);
                        }
                        state.CopyTo(_batch, length);
                        length += state.Length;
                        count++;
                    }
                    if (count > 0) Send(member, length, count);
                }
                pending.Clear();
            }
            if (any)
            {
                _lastBatch = now;
                _sent = true;
            }
        }

        private void Send(NetPeer member, int length, int count)
        {
            _batch[0] = StateBatch;
            _batch[1] = (byte)count;
            member.Send(_batch, 0, length, DeliveryMethod.Unreliable);
        }
    }
}
