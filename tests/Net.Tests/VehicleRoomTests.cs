using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Game.Raids;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>
/// Cars and horses in a room of a master and two peers: who gets the seat when two want it, the driver's
/// movement on the other copies, an explosion decided on the master, forged vehicle calls and a late joiner.
/// </summary>
public sealed partial class VehicleRoomTests
{
    private const string CharacterPath = "Test/VehicleRider", CarPath = "Test/RoomCar", HorsePath = "Test/RoomHorse", BikePath = "Test/RoomBike",
        ToughCarPath = "Test/ToughCar", BlastPath = "Test/Blast";

    /// <summary>Hit points of a car that outlives several blasts, so each one shows in what is left.</summary>
    private const float ToughCarHP = 50000f;

    private static void Templates(NetPeer p)
    {
        var r = p.Host.Resources;
        r.AddTemplate(CharacterPath, new Template("Rider", o =>
        {
            o.Tag = GameTags.Player;
            o.AddComponent<CharacterMover>();
            o.AddComponent<NetView>();
            o.AddComponent<NetCharacterView>();
            o.AddComponent<CharacterControl>();
            o.Host.CreateObject("Eye", o.Transform).AddComponent<Camera>();
        }));
        r.AddTemplate(CarPath, new Template("Car", o =>
        {
            o.Tag = GameTags.CarDoor;
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4f);
            var body = o.AddComponent<RigidBody>();
            body.Mass = 1200f;
            body.Drag = 1.5f;
            foreach (var point in new[] { VehicleNames.SitPoint, VehicleNames.Seat, VehicleNames.CarCamPoint })
                o.Host.CreateObject(point, o.Transform).Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
            o.AddComponent<NetView>();
            o.AddComponent<NetVehicleView>();
            o.AddComponent<CarControll>().HPMax = 200f;
        }));
        r.AddTemplate(BikePath, new Template("Bike", o =>
        {
            o.Tag = GameTags.Bike;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 2f);
            o.AddComponent<RigidBody>().Mass = 200f;
            o.AddComponent<NetView>();
            o.AddComponent<NetVehicleView>();
            o.AddComponent<BikeControl>().HPMax = 100f;
        }));
        r.AddTemplate(ToughCarPath, new Template("ToughCar", o =>
        {
            o.Tag = GameTags.CarDoor;
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4f);
            o.AddComponent<RigidBody>().Mass = 1200f;
            o.AddComponent<NetView>();
            o.AddComponent<NetVehicleView>();
            o.AddComponent<CarControll>().HPMax = ToughCarHP;
        }));
        r.AddTemplate(BlastPath, new Template("Blast", o =>
        {
            var sphere = o.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 9f;
            o.AddComponent<NetView>();
            o.AddComponent<BombBoom>();
        }));
        r.AddTemplate(HorsePath, new Template("Horse", o =>
        {
            o.Tag = GameTags.Horse;
            o.AddComponent<NetView>();
            o.AddComponent<HorseControl>();
            o.AddComponent<NetHorseView>();
        }));
    }

    /// <summary>Master, A and B in one room, each with its character; the master has placed a car and a horse.</summary>
    private static NetPeer[] Room(PeerNetwork net, int peers = 3, bool placed = true)
    {
        var list = new List<NetPeer>();
        for (var i = 0; i < peers; i++)
        {
            var p = net.AddPeer().PlayOnline();
            Templates(p);
            list.Add(p);
            net.Until(() => p.Scene == SceneNames.Wait, $"peer {i} waits online");
            ToMain(net, p);
            if (i == 0 && placed) SetUpMaster(p);
            Join(p, i);
        }
        var all = list.ToArray();
        if (placed) net.Until(() => all.All(p => Cars(p).Count == 1 && Horses(p).Count == 1 && Riders(p).Count == peers), "every peer has the car, the horse and every rider");
        else net.Until(() => all.All(p => Riders(p).Count == peers), "every peer has every rider");
        return all;
    }

    private static void SetUpMaster(NetPeer master) => master.Current(() =>
    {
        master.Host.CreateObject(nameof(TransportationManager)).AddComponent<TransportationManager>();
        Assert.NotNull(TransportationManager.CreateVehicle(master.Host, CarPath, new Vector3(0f, 0.7f, 5f), Quaternion.Identity));
        Assert.NotNull(TransportationManager.CreateVehicle(master.Host, HorsePath, new Vector3(10f, 0f, 5f), Quaternion.Identity));
        return 0;
    });

    private static void Join(NetPeer p, int i) => p.Current(() =>
    {
        if (TransportationManager.Instance == null) p.Host.CreateObject(nameof(TransportationManager)).AddComponent<TransportationManager>();
        var ground = p.Host.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        return p.Link.Instantiate(CharacterPath, new Vector3(i * 2f, 0f, 0f), Quaternion.Identity)!;
    });

    private static List<CarControll> Cars(NetPeer p) => p.Current(() => TransportationManager.Instance?.carList.Where(SceneObject.Exists).Select(o => o.GetComponent<CarControll>()!).ToList() ?? new());

    private static List<HorseControl> Horses(NetPeer p) => p.Current(() => TransportationManager.Instance?.horseList.Where(SceneObject.Exists).Select(o => o.GetComponent<HorseControl>()!).ToList() ?? new());

    private static List<CharacterControl> Riders(NetPeer p) => p.Current(() => p.Host.FindObjects(o => o.GetComponent<CharacterControl>() != null).Select(o => o.GetComponent<CharacterControl>()!).ToList());

    private static CharacterControl Mine(NetPeer p) => Riders(p).Single(c => c.IsMine);

    /// <summary>The copy on <paramref name="on"/> of <paramref name="owner"/>'s character.</summary>
    private static CharacterControl CopyOf(NetPeer on, NetPeer owner)
    {
        var id = Mine(owner).viewID;
        return Riders(on).Single(c => c.viewID == id);
    }

    private static NetMountView Mount(NetPeer p, string kind) =>
        kind == "car" ? Cars(p)[0].GetComponent<NetMountView>()! : Horses(p)[0].GetComponent<NetMountView>()!;

    private static void Claim(NetPeer p, string kind) => p.Current(() =>
    {
        Mount(p, kind).Claim(Mine(p));
        return 0;
    });

    /// <summary>Who asks for the seat in one frame, in the order of asking; the first claim to reach the master wins.</summary>
    [Theory]
    [InlineData("car", "A,B", "A")]
    [InlineData("car", "B,A", "B")]
    [InlineData("car", "M,B", "M")]
    [InlineData("horse", "A,B", "A")]
    [InlineData("horse", "B", "B")]
    public void Two_claims_in_one_frame_seat_one_rider_on_every_copy(string kind, string claimants, string winner)
    {
        using var net = new PeerNetwork();
        var peers = Room(net);
        var byName = new Dictionary<string, NetPeer> { ["M"] = peers[0], ["A"] = peers[1], ["B"] = peers[2] };
        // One frame: every claimant asks before anything is delivered; the room gets the claims in the order they were made.
        foreach (var who in claimants.Split(',')) Claim(byName[who], kind);
        var expected = Mine(byName[winner]).viewID;
        net.Until(() => peers.All(p => Mount(p, kind).seatHolder == expected), "every copy names the winner as the seat's holder");
        net.Until(() => peers.All(p => kind == "car" ? Cars(p)[0].m_Player == CopyOf(p, byName[winner]) : CopyOf(p, byName[winner])._getOnHorse),
            "the winner gets on on every copy");
        net.Step(20);
        foreach (var loser in claimants.Split(',').Where(n => n != winner).Select(n => byName[n]))
            Assert.All(peers, p =>
            {
                var c = CopyOf(p, loser);
                Assert.Null(c.currCar);
                Assert.False(c._getInCar || c._getOnHorse, "the other claimant stays on foot");
            });
        // The vehicle passes to the winner's peer.
        net.Until(() => peers.All(p => Mount(p, kind).View!.ownerActor == byName[winner].Link.LocalActor) || byName[winner] == peers[0] && peers.All(p => Mount(p, kind).View!.ownerActor is 0 || Mount(p, kind).View!.ownerActor == peers[0].Link.LocalActor),
            "the winner's peer owns the vehicle");
        Assert.True(peers.All(p => Mount(p, kind).IsMine == (p == byName[winner])), "only the winner's copy decides for it");
    }

    /// <summary>A seated driver moves the car on its own peer; the other copies follow within a send interval's lag, body still.</summary>
    [Fact]
    public void A_car_driven_by_A_moves_on_B_s_copy_and_goes_back_to_the_master_when_A_gets_out()
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        SeatInCar(net, a, new[] { m, a, b });

        // A drives north with local physics.
        a.Host.Script!.SetAxis(InputAxes.Vertical, 1f);
        net.Step(250);
        a.Host.Script!.SetAxis(InputAxes.Vertical, 0f);
        var onA = Cars(a)[0].Transform.Position;
        Assert.True(onA.Z > 15f, $"the car drove on A's peer (z {onA.Z})");
        net.Until(() => Cars(a)[0].m_Rigidbody!.Velocity.Length() < 0.3f, "the car rolls to a stop", 1500);
        net.Step(40);
        onA = Cars(a)[0].Transform.Position;
        foreach (var p in new[] { m, b })
        {
            var copy = Cars(p)[0];
            Assert.True(Vector3.Distance(copy.Transform.Position, onA) < 1.5f, $"the copy stands {Vector3.Distance(copy.Transform.Position, onA)} from A's car");
            Assert.True(copy.m_Rigidbody!.IsKinematic, "a copy owned elsewhere is moved by the pose, not by its body");
            Assert.True(copy.drived);
        }

        // Out again: the seat is free, the master owns the car again.
        a.Current(() => { Mine(a).OffCarAction(); Mine(a).StartRoutine(Mine(a).GetOutCar()); return 0; });
        net.Until(() => new[] { m, a, b }.All(p => Mount(p, "car").seatHolder == 0 && !Cars(p)[0].drived), "the car is free on every copy");
        net.Until(() => Mount(m, "car").IsMine && !Mount(a, "car").IsMine, "the master has the car back");
    }

    /// <summary>The master's character deals the car a deadly shot on the master's copy: A (the owner) decides it, every copy explodes and the driver is hurt everywhere.</summary>
    [Fact]
    public void An_explosion_on_the_master_destroys_the_car_and_hurts_its_driver_on_every_copy()
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        var peers = new[] { m, a, b };
        SeatInCar(net, a, peers);
        var full = CopyOf(b, a).health;
        m.Current(() => { Cars(m)[0].TakeShot(500f, Mine(m).viewID); return 0; });
        net.Until(() => peers.All(p => Cars(p).Count == 0), "the car is gone on every copy");
        net.Until(() => peers.All(p => CopyOf(p, a).health < full), "the driver is hurt on every copy");
        Assert.DoesNotContain(m.Room.Objects, o => o.ResourcePath == CarPath);
    }

    /// <summary>Calls that only the owner or the master may make, sent by B for A's car, change nothing and are counted.</summary>
    [Fact]
    public void Forged_vehicle_calls_and_bad_damage_claims_are_dropped_and_counted()
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        var peers = new[] { m, a, b };
        SeatInCar(net, a, peers);
        var before = a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        var range = a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange);
        b.Current(() =>
        {
            var view = Mount(b, "car").View;
            RPCSender.CallRPC(view, nameof(NetVehicleView.UpdateHP), RpcTarget.All, 0f);
            RPCSender.CallRPC(view, nameof(NetVehicleView.Explosion), RpcTarget.All);
            RPCSender.CallRPC(view, nameof(NetMountView.SetSeatHolder), RpcTarget.All, Mine(b).viewID);
            RPCSender.CallRPC(view, nameof(NetVehicleView.ClaimDamage), RpcTarget.All, -50f, Mine(b).viewID);
            RPCSender.CallRPC(view, nameof(NetVehicleView.ClaimDamage), RpcTarget.All, 1e9f, Mine(b).viewID);
            // A claim for a character B does not own.
            RPCSender.CallRPC(view, nameof(NetMountView.ClaimSeat), RpcTarget.MasterClient, Mine(a).viewID);
            return 0;
        });
        net.Step(40);
        Assert.All(peers, p =>
        {
            var car = Assert.Single(Cars(p));
            Assert.Equal(200f, car.HP);
            Assert.Equal(Mine(a).viewID, car.GetComponent<NetMountView>()!.seatHolder);
        });
        Assert.True(a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) >= before + 2, "A's peer counted the forged hit points and explosion");
        Assert.True(a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange) >= range + 2, "A's peer counted both bad damage claims");
        Assert.True(m.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) >= 1, "the master refused the claim for another's character");

        // A fair shot from B reaches the owner and every copy.
        b.Current(() => { Cars(b)[0].TakeShot(30f, Mine(b).viewID); return 0; });
        net.Until(() => peers.All(p => Cars(p)[0].HP == 170f), "B's shot lowers the hit points on every copy");
    }

    /// <summary>
    /// Shot claims B sends for A's car: only the one for B's own living character near the car is applied, once,
    /// on every copy; the others change nothing and are counted by A's peer, the owner, under their reason.
    /// </summary>
    [Theory]
    [InlineData("A's character", DropReasons.NotOwner)]
    [InlineData("an unknown view", DropReasons.BadTarget)]
    [InlineData("the car itself", DropReasons.NotOwner)]
    [InlineData("B's dead character", DropReasons.BadTarget)]
    [InlineData("B's character far off", DropReasons.OutOfRange)]
    [InlineData("B's character", null)]
    public void A_shot_claim_on_a_driven_car_is_believed_only_from_the_shooter_s_peer_with_the_shooter_alive_and_near(string shooter, string? refused)
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        var peers = new[] { m, a, b };
        SeatInCar(net, a, peers);
        if (shooter == "B's dead character")
        {
            b.Current(() => { Mine(b).TakeDamage(10000f, "test"); return 0; });
            net.Until(() => !CopyOf(a, b).alive, "B is dead on A's copy");
        }
        if (shooter == "B's character far off")
        {
            b.Current(() => { Mine(b).Transform.Position = new Vector3(NetVehicleView.MaxShotDistance + 200f, 0f, 0f); return 0; });
            net.Until(() => Vector3.Distance(CopyOf(a, b).Transform.Position, Cars(a)[0].Transform.Position) > NetVehicleView.MaxShotDistance, "B is far off on A's copy", 400);
        }
        var id = shooter switch
        {
            "A's character" => Mine(a).viewID,
            "an unknown view" => 987654,
            "the car itself" => Mount(b, "car").View!.viewID,
            _ => Mine(b).viewID,
        };
        var dropped = a.Link.Stats.DroppedBy.GetValueOrDefault(refused ?? DropReasons.NotOwner);
        // As the weapons deliver it on B's copy of the car, with the shooter named.
        b.Current(() => { Cars(b)[0].TakeShot(30f, id); return 0; });
        net.Step(60);
        var hp = refused == null ? 170f : 200f;
        Assert.All(peers, p => Assert.Equal(hp, Assert.Single(Cars(p)).HP));
        if (refused != null) Assert.Equal(dropped + 1, a.Link.Stats.DroppedBy.GetValueOrDefault(refused));
        else Assert.Equal(dropped, a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner));
    }

    /// <summary>A blow on B's copy that names no shooter is no claim of B's: the car keeps its hit points everywhere.</summary>
    [Fact]
    public void A_blow_without_a_shooter_on_a_copy_not_owned_changes_nothing()
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        var peers = new[] { m, a, b };
        SeatInCar(net, a, peers);
        b.Current(() => { Cars(b)[0].TakeDamage(30f); return 0; });
        net.Step(40);
        Assert.All(peers, p => Assert.Equal(200f, Cars(p)[0].HP));
        Assert.Equal(0, b.Link.Stats.SentBy.GetValueOrDefault(nameof(NetVehicleView.ClaimDamage)));
    }

    /// <summary>A peer that joins while A drives gets the car where A has it, driven by A, with its hit points.</summary>
    [Fact]
    public void A_late_joiner_sees_the_driven_car_where_it_is_with_its_driver_and_hit_points()
    {
        using var net = new PeerNetwork();
        var two = Room(net, peers: 2);
        var (m, a) = (two[0], two[1]);
        SeatInCar(net, a, new[] { m, a });
        a.Current(() => { Cars(a)[0].TakeDamage(50f); return 0; });
        a.Host.Script!.SetAxis(InputAxes.Vertical, 1f);
        net.Step(200);
        a.Host.Script!.SetAxis(InputAxes.Vertical, 0f);
        net.Until(() => Cars(a)[0].m_Rigidbody!.Velocity.Length() < 0.3f, "the car rolls to a stop", 1500);

        var late = net.AddPeer().PlayOnline();
        Templates(late);
        net.Until(() => late.Scene == SceneNames.Wait, "the late peer waits online");
        ToMain(net, late);
        Join(late, 5);
        net.Until(() => Cars(late).Count == 1 && Riders(late).Count == 3, "the late joiner has the car and every rider");
        net.Step(60);
        var car = Cars(late)[0];
        Assert.True(Vector3.Distance(car.Transform.Position, Cars(a)[0].Transform.Position) < 1.5f, "the car stands where A has it");
        Assert.Equal(150f, car.HP);
        Assert.True(car.drived);
        Assert.Equal(CopyOf(late, a), car.m_Player);
        Assert.Equal(Mine(a).viewID, car.GetComponent<NetMountView>()!.seatHolder);
    }

    /// <summary>Into the (empty) main scene, where damage counts; what arrives meanwhile waits for it.</summary>
    private static void ToMain(PeerNetwork net, NetPeer p)
    {
        p.Link.HoldIncomingUntil(SceneNames.Main);
        p.Host.Scenes.Load(SceneNames.Main);
        net.Until(() => p.Scene == SceneNames.Main, "the peer is in the main scene");
    }

    private static (NetPeer, NetPeer, NetPeer) Three(NetPeer[] p) => (p[0], p[1], p[2]);

    /// <summary>A claims the car and climbs in; the seating routine stands in for the entry animation's event.</summary>
    private static void SeatInCar(PeerNetwork net, NetPeer a, NetPeer[] peers)
    {
        Claim(a, "car");
        net.Until(() => peers.All(p => Cars(p)[0].m_Player == CopyOf(p, a)), "A is the car's driver on every copy");
        net.Until(() => Mount(a, "car").IsMine, "A's peer owns the car");
        a.Current(() => { Mine(a).StartRoutine(Mine(a).GetInCar()); return 0; });
        net.Until(() => Cars(a)[0].getInCarComplete, "A sits with the door shut", 400);
    }
}
