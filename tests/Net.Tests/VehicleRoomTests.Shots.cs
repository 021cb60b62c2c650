using System.Numerics;
using Islefall.Game.Bots.Online;
using Islefall.Game.Net;
using Islefall.Game.Vehicles;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>A bot's shot at a driven car: the master runs the bot, the driver's peer owns the car and decides.</summary>
public sealed partial class VehicleRoomTests
{
    private const string ShooterBotPath = "Test/ShooterBot";

    private static void BotTemplate(NetPeer p) => p.Host.Resources.AddTemplate(ShooterBotPath, new Template("Bot", o =>
    {
        o.AddComponent<NetView>();
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        o.AddComponent<AIAnim>();
        // Blind: it stands where it is placed.
        o.AddComponent<AIMotor>().searchTargetDis = 0f;
    }));

    private static AIMotor? BotOn(NetPeer p, int id) => p.Current(() => p.Link.FindView(id)?.GetComponent<AIMotor>());

    /// <summary>
    /// The master's bot hits A's car on the master's copy: the claim names the bot, A believes it from the master
    /// and the hit points fall once on every copy; B naming the same bot is refused and counted.
    /// </summary>
    [Fact]
    public void A_bot_s_shot_at_a_driven_car_reaches_the_driver_s_peer_from_the_master_only()
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        var peers = new[] { m, a, b };
        foreach (var p in peers) BotTemplate(p);
        SeatInCar(net, a, peers);
        var bot = m.Current(() => m.Link.InstantiateRoomObject(ShooterBotPath, new Vector3(0f, 0f, 20f), Quaternion.Identity, transferable: true)!.GetComponent<NetView>()!.viewID);
        net.Until(() => peers.All(p => BotOn(p, bot) is { HP: > 0 }), "the bot stands on every peer");

        var notOwner = a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        b.Current(() => { Cars(b)[0].TakeShot(10f, bot); return 0; });
        net.Step(40);
        Assert.All(peers, p => Assert.Equal(200f, Cars(p)[0].HP));
        Assert.Equal(notOwner + 1, a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner));

        m.Current(() => { Cars(m)[0].TakeShot(10f, bot); return 0; });
        net.Until(() => peers.All(p => Cars(p)[0].HP == 190f), "the bot's shot lowers the hit points on every copy");
        net.Step(40);
        Assert.All(peers, p => Assert.Equal(190f, Cars(p)[0].HP));
        Assert.Equal(notOwner + 1, a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner));
    }
}
