using System.Net;
using Islefall.RoomService;
using LiteNetLib;

namespace Islefall.RoomBench;

/// <summary>
/// The baseline: a bare LiteNetLib relay that forwards every packet to the other peers of its group, with
/// no protocol, no checks and no bookkeeping. Same socket settings and poll loop as the room server.
/// </summary>
public static class RawRelayServer
{
    /// <summary>Command-line word that runs this relay instead of the bench.</summary>
    public const string Mode = "serve-raw-relay";

    /// <summary>First byte of the message that puts a peer into a group.</summary>
    public const byte JoinGroup = 1;

    /// <summary>Runs until standard input closes.</summary>
    public static int Run()
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { UpdateTime = 5, DisconnectTimeout = 5000, AutoRecycle = true, IPv6Enabled = false };
        var groups = new Dictionary<int, List<NetPeer>>();
        var groupOf = new Dictionary<NetPeer, int>();
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (groupOf.Remove(peer, out var group)) groups[group].Remove(peer);
        };
        var sent = false;
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var data = reader.GetRemainingBytesSpan();
            if (data.Length == 0) return;
            if (data[0] == JoinGroup && data.Length == 2)
            {
                if (!groups.TryGetValue(data[1], out var members)) groups[data[1]] = members = new List<NetPeer>();
                members.Add(peer);
                groupOf[peer] = data[1];
                return;
            }
            if (!groupOf.TryGetValue(peer, out var g)) return;
            foreach (var member in groups[g])
                if (member != peer) member.Send(data, method);
            sent = true;
        };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        Console.WriteLine($"{ServerCommandLine.ListeningPrefix}127.0.0.1:{manager.LocalPort}");
        Console.Out.Flush();
        var stdinClosed = false;
        var watcher = new Thread(() =>
        {
            while (Console.In.ReadLine() != null) { }
            stdinClosed = true;
        })
        { IsBackground = true };
        watcher.Start();
        while (!stdinClosed)
        {
            manager.PollEvents();
            if (sent)
            {
                sent = false;
                manager.TriggerUpdate();
            }
            Thread.Sleep(1);
        }
        manager.Stop();
        return 0;
    }
}
