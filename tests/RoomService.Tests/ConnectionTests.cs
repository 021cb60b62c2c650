using Islefall.Game.Services;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests;

public class ConnectionTests
{
    [Theory]
    [InlineData(RoomServerOptions.DefaultApplicationId, RoomHarness.Version, DisconnectCause.None)]
    [InlineData("another-game", RoomHarness.Version, DisconnectCause.ApplicationMismatch)]
    [InlineData(RoomServerOptions.DefaultApplicationId, "0.9", DisconnectCause.VersionMismatch)]
    public void Handshake_accepts_matching_settings_and_refuses_others_with_a_reason(string applicationId, string version, DisconnectCause expected)
    {
        using var rooms = new RoomHarness();
        var peer = rooms.NewPeer(applicationId: applicationId);
        var connected = false;
        peer.Client.Connected += () => connected = true;
        peer.Client.Connect(version);
        rooms.Step(5);
        if (expected == DisconnectCause.None)
        {
            Assert.True(connected);
            Assert.True(peer.Client.IsConnectedAndReady);
            Assert.True(peer.Client.InLobby);
            Assert.Empty(peer.Disconnects);
        }
        else
        {
            Assert.False(connected);
            var (cause, text) = Assert.Single(peer.Disconnects);
            Assert.Equal(expected, cause);
            Assert.NotEmpty(text);
            Assert.False(peer.Client.IsConnected);
            Assert.Equal(1, rooms.Stats.HandshakesRefused);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_client_of_another_protocol_version_is_refused_with_the_reason(int versionStep)
    {
        using var rooms = new RoomHarness();
        var network = new Transport.InMemoryNetwork();
        using var server = new RoomServer(rooms.Options, network.CreateServer()).Start();
        var raw = new RawConnection(network.CreateClient());
        server.Poll();
        raw.Poll();
        Assert.True(raw.IsOpen);
        raw.Transport.Send(new PacketWriter().Type(MessageType.Hello).U16((ushort)(ProtocolConstants.Version + versionStep)).Str("x").Str("y").Span, Transport.Delivery.Reliable);
        server.Poll();
        raw.Poll();
        Assert.False(raw.IsOpen);
        Assert.Equal((byte)MessageType.Refused, raw.Farewell[0]);
        Assert.Equal((byte)RefusalReason.ProtocolMismatch, raw.Farewell[1]);
        var reason = new PacketReader(raw.Farewell.AsSpan(2)).Str(1024);
        Assert.Equal($"server speaks protocol {ProtocolConstants.Version}, client {ProtocolConstants.Version + versionStep}", reason);
        Assert.Equal(0, server.ConnectionCount);
    }

    [Fact]
    public void Connections_are_capped_per_address_but_other_addresses_still_get_in()
    {
        using var rooms = new RoomHarness(o => o with { MaxConnectionsPerAddress = 2 });
        rooms.Connected("10.0.0.1");
        rooms.Connected("10.0.0.1");
        rooms.Time.Advance(TimeSpan.FromSeconds(2));
        var third = rooms.NewPeer("10.0.0.1");
        third.Client.Connect(RoomHarness.Version);
        rooms.Step(3);
        Assert.Equal(DisconnectCause.ServerFull, Assert.Single(third.Disconnects).Cause);
        var other = rooms.Connected("10.0.0.2");
        Assert.True(other.Client.InLobby);
        Assert.Equal(1, rooms.Stats.ConnectionsRefused);
    }

    [Fact]
    public void New_connections_per_address_and_second_are_capped_and_the_window_moves_on()
    {
        using var rooms = new RoomHarness(o => o with { MaxConnectsPerAddressPerSecond = 2 });
        var peers = Enumerable.Range(0, 3).Select(_ => rooms.NewPeer()).ToList();
        foreach (var peer in peers) peer.Client.Connect(RoomHarness.Version);
        rooms.Step(3);
        Assert.Equal(2, peers.Count(p => p.Client.InLobby));
        Assert.Single(peers, p => p.Disconnects.Count == 1);
        rooms.Time.Advance(TimeSpan.FromSeconds(1.1));
        var later = rooms.Connected();
        Assert.True(later.Client.InLobby);
    }

    [Fact]
    public void A_connection_that_never_says_hello_is_closed_after_the_handshake_timeout()
    {
        using var rooms = new RoomHarness();
        var network = new Transport.InMemoryNetwork();
        using var server = new RoomServer(rooms.Options, network.CreateServer()).Start();
        var silent = network.CreateClient();
        silent.Connect();
        server.Poll();
        Assert.Equal(1, server.ConnectionCount);
        rooms.Time.Advance(rooms.Options.HandshakeTimeout + TimeSpan.FromSeconds(1));
        server.Poll();
        Assert.Equal(0, server.ConnectionCount);
    }

    [Fact]
    public void The_same_client_connects_again_after_a_disconnect_and_starts_clean()
    {
        using var rooms = new RoomHarness();
        var peer = rooms.Creator();
        peer.Spawn();
        peer.Client.Disconnect();
        rooms.Step(3);
        Assert.False(peer.Client.IsConnected);
        peer.Client.Connect(RoomHarness.Version);
        rooms.Until(() => peer.Client.InLobby, "back in the lobby");
        Assert.Empty(peer.Client.Objects);
        Assert.Empty(peer.Client.RoomList);
        peer.Client.CreateRoom(RoomHarness.RoomName, new RoomOptions(100));
        rooms.Until(() => peer.Client.InRoom, "in a fresh room");
        Assert.Equal(1, peer.Client.LocalActor);
        Assert.True(peer.Client.IsMasterClient);
    }

    [Fact]
    public void Disconnecting_reports_the_client_request_and_frees_the_room()
    {
        using var rooms = new RoomHarness();
        var creator = rooms.Creator();
        creator.Client.Disconnect();
        rooms.Step(3);
        Assert.Equal(DisconnectCause.ClientRequest, Assert.Single(creator.Disconnects).Cause);
        Assert.False(creator.Client.InRoom);
        Assert.Equal(0, rooms.Server.RoomCount);
        Assert.Equal(0, rooms.Server.ConnectionCount);
    }

    /// <summary>An in-memory server transport whose send backlog the test sets, standing in for a peer that stopped acknowledging.</summary>
    private sealed class BackloggedTransport(Transport.IServerTransport inner) : Transport.IServerTransport
    {
        public int Backlogged { get; set; } = -1;
        public int Port => inner.Port;
        public void Start() => inner.Start();
        public void Poll(Transport.IServerTransportEvents events) => inner.Poll(events);
        public void Send(int connectionId, ReadOnlySpan<byte> data, Transport.Delivery delivery) => inner.Send(connectionId, data, delivery);
        public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell) => inner.Disconnect(connectionId, farewell);
        public int Backlog(int connectionId) => connectionId == Backlogged ? int.MaxValue : 0;
        public void Flush() => inner.Flush();
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void A_peer_that_stops_acknowledging_is_dropped_and_the_room_carries_on()
    {
        var time = new ManualTime();
        var network = new Transport.InMemoryNetwork();
        var transport = new BackloggedTransport(network.CreateServer());
        using var server = new RoomServer(new RoomServerOptions { Time = time }, transport).Start();
        var clients = Enumerable.Range(0, 2).Select(_ => new Client.RoomClient(() => network.CreateClient(), new Client.RoomClientOptions { Time = time })).ToList();
        var causes = new List<Client.ClientDisconnect>();
        clients[1].Disconnected += causes.Add;
        void Step()
        {
            server.Poll();
            foreach (var c in clients) c.Poll();
        }
        foreach (var c in clients) c.Connect(RoomHarness.Version);
        for (var i = 0; i < 5; i++) Step();
        clients[0].CreateRoom("R", 10);
        for (var i = 0; i < 3; i++) Step();
        clients[1].JoinRoom("R");
        for (var i = 0; i < 3; i++) Step();
        Assert.Equal(2, clients[0].Actors.Count);

        transport.Backlogged = 2;
        time.Advance(TimeSpan.FromSeconds(1));
        for (var i = 0; i < 3; i++) Step();

        Assert.Equal(RefusalReason.Backlog, Assert.Single(causes).Refusal);
        Assert.Equal(1, server.Stats.Snapshot().BacklogDisconnected);
        Assert.Equal(new[] { clients[0].LocalActor }, clients[0].Actors);
        foreach (var c in clients) c.Dispose();
    }
}
