using System.Globalization;
using System.Net;
using Islefall.RoomService;
using LiteNetLib;

namespace Islefall.RoomBench;

/// <summary>
/// The baseline: a bare LiteNetLib relay that forwards every packet to the other peers of its group, with
/// no protocol, no checks and no bookkeeping. Same socket settings and poll loop as the room server. Given a
/// number of sockets it runs that many relays side by side, each on its own port and thread, as the room
/// server runs its shards; a group lives on the socket its peers reach.
/// </summary>
public static class RawRelayServer
{
    /// <summary>Command-line word that runs this relay instead of the bench.</summary>
    public const string Mode = "serve-raw-relay";

    /// <summary>First byte of the message that puts a peer into a group.</summary>
    public const byte JoinGroup = 1;

    /// <summary>Runs <paramref name="sockets"/> relays until standard input closes.</summary>
    public static int Run(int sockets = 1)
    {
        var relays = Enumerable.Range(0, sockets).Select(_ => new Relay()).ToArray();
        var ports = string.Join(' ', relays.Select(r => r.Port.ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine($"{ServerCommandLine.ListeningPrefix}127.0.0.1:{relays[0].Port} (raw relay on ports {ports})");
        Console.Out.Flush();
        var threads = relays.Select(r => new Thread(r.Loop) { IsBackground = true, Name = "raw-relay" }).ToArray();
        foreach (var thread in threads) thread.Start();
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
        private bool _sent;

        public Relay()
        {
            var listener = new EventBasedNetListener();
            _manager = new NetManager(listener) { UpdateTime = 5, DisconnectTimeout = 5000, AutoRecycle = true, IPv6Enabled = false };
            listener.ConnectionRequestEvent += request => request.Accept();
            listener.PeerDisconnectedEvent += (peer, _) =>
            {
                if (_groupOf.Remove(peer, out var group)) _groups[group].Remove(peer);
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
                if (_sent)
                {
                    _sent = false;
                    _manager.TriggerUpdate();
                }
                Thread.Sleep(1);
            }
            _manager.Stop();
        }
    }
}
