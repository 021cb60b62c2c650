using System.Numerics;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>
/// The relay allocates nothing per message: with a full room's traffic going through it, a server's polls
/// leave no garbage (garbage per message is what made the server collect under load and stop every shard).
/// </summary>
public sealed class AllocationTests
{
    private const string Room = "AllocationRoom";
    private const int Members = 20;

    [Theory]
    [InlineData(RpcTargetCode.Others)]
    [InlineData(RpcTargetCode.All)]
    [InlineData(RpcTargetCode.MasterClient)]
    public void Relaying_states_and_calls_in_a_full_room_allocates_nothing(RpcTargetCode target)
    {
        var time = new ManualTime();
        var transport = new ScriptedServerTransport { Recorded = new() };
        var options = new RoomServerOptions { Time = time, InitialBudget = TimeSpan.FromSeconds(1000), MaxConnectsPerAddressPerSecond = Members };
        using var server = new RoomServer(options, transport).Start();
        var views = JoinEveryone(server, transport, time);
        transport.Recorded = null;

        // Every member's call and state of one round, written once and delivered as they are each round.
        var calls = new byte[Members][];
        var states = new byte[Members][];
        for (var m = 0; m < Members; m++)
        {
            var call = new PacketWriter().Type(MessageType.Rpc).I32(views[m]).U8((byte)target).Str("Fire");
            WireArguments.Write(call, new object?[] { m, 2.5f, new Vector3(1, 2, 3) });
            calls[m] = call.ToArray();
        }

        void Round(int round)
        {
            for (var m = 0; m < Members; m++)
            {
                // A state message's sender time must move on, or the newest state is the one already kept.
                states[m] = RawState.Message((uint)(round * 50), views[m], new Vector3(m, 0, round)).ToArray();
                transport.Arrive(m + 1, calls[m]);
                transport.Arrive(m + 1, states[m], Delivery.Unreliable);
            }
        }

        long Polls()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            server.Poll();
            time.Advance(TimeSpan.FromMilliseconds(50));
            server.Poll();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Warm up: tables and lists reach their size, housekeeping has run.
        for (var round = 1; round <= 20; round++)
        {
            Round(round);
            Polls();
        }
        var reliable = transport.ReliableSent;
        var unreliable = transport.UnreliableSent;
        var allocated = 0L;
        const int Rounds = 50;
        for (var round = 21; round < 21 + Rounds; round++)
        {
            Round(round);
            allocated += Polls();
        }

        var copiesPerCall = target == RpcTargetCode.MasterClient ? 1 : Members - 1;
        Assert.Equal((long)Rounds * Members * copiesPerCall, transport.ReliableSent - reliable);
        Assert.Equal((long)Rounds * Members, transport.UnreliableSent - unreliable);
        Assert.Equal(0, server.Stats.Snapshot().TotalDropped);
        Assert.True(allocated == 0, $"{allocated} bytes allocated relaying {Rounds * Members * 2} messages");
    }

    /// <summary>Connects, greets and seats <see cref="Members"/> peers (connections 1..N, actors 1..N) with one view each.</summary>
    private static int[] JoinEveryone(RoomServer server, ScriptedServerTransport transport, ManualTime time)
    {
        var views = new int[Members];
        for (var m = 0; m < Members; m++)
        {
            var id = m + 1;
            transport.Connect(id);
            server.Poll();
            transport.Arrive(id, new PacketWriter().Type(MessageType.Hello).U16(ProtocolConstants.Version)
                .Str(RoomServerOptions.DefaultApplicationId).Str(RoomServerOptions.DefaultVersionText).ToArray());
            transport.Arrive(id, m == 0
                ? new PacketWriter().Type(MessageType.CreateRoom).Str(Room).U8(Members).U8(3).ToArray()
                : new PacketWriter().Type(MessageType.JoinRoom).Str(Room).ToArray());
            server.Poll();
            views[m] = id * ProtocolConstants.ViewIdsPerActor + 1;
            transport.Arrive(id, new PacketWriter().Type(MessageType.Instantiate).I32(views[m]).U8(0).Str("PlayerPrefab/Player")
                .Vec3(Vector3.Zero).Quat(Quaternion.Identity).ToArray());
            server.Poll();
            time.Advance(TimeSpan.FromMilliseconds(10));
        }
        Assert.Equal(1, server.RoomCount);
        Assert.Equal(Members, server.ConnectionCount);
        // Every member learnt of every other's view: all of them are seated, with the actors assumed here.
        var created = transport.Recorded!.Count(r => r.Message[0] == (byte)MessageType.ObjectCreated);
        Assert.Equal(Members * (Members - 1), created);
        return views;
    }
}
