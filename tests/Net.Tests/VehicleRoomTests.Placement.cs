/*
 * Checks that the master alone places a match's car, bike and horse, and that another peer can
 * neither add one nor move one. Room runs first with nothing placed, because it registers the
 * templates that ScenePlaces looks up; ScenePlaces then builds the same spawner and placement on
 * each peer. The test steps the shared network until the copies agree, then lets B try a creation,
 * a forged pose call and an ownership request. Bikes and PositionOf read each peer's own copy
 * inside that peer's context.
 */
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>The match's vehicles placed by the master for the whole room, and what another peer cannot do to them.</summary>
public sealed partial class VehicleRoomTests
{
    private const string SpawnFolder = "Test/Spawned/";
    /// <summary>
    /// Riders start at x 0, 2 and 4 on z 0, so each vehicle stands well clear of them.
    /// </summary>
    private static readonly Vector3 SpawnerAt = new(0f, 0f, 20f), BikeAt = new(20f, 0.5f, 0f), HorseAt = new(30f, 0f, 10f);

    /// <summary>The scene's vehicle places on one peer, as the online match builds them: a car spawner and a bike and horse point.</summary>
    private static (ItemSpawner Spawner, VehiclePlacement Placement) ScenePlaces(NetPeer p) => p.Current(() =>
    {
        var car = p.Host.Resources.Template(CarPath)!;
        // The spawner's car gets its own path under SpawnFolder, which tells it apart from one
        // created through CarPath.
        if (p.Host.Resources.Template(SpawnFolder + car.Name) == null) p.Host.Resources.AddTemplate(SpawnFolder + car.Name, car);
        var spawner = p.Host.CreateObject("CarSpawner").AddComponent<ItemSpawner>();
        spawner.Transform.Position = SpawnerAt;
        spawner.itemType = ItemType.car;
        spawner.itemObj = car;
        spawner.resourcesPath = SpawnFolder;
        var placement = p.Host.CreateObject(nameof(VehiclePlacement)).AddComponent<VehiclePlacement>();
        placement.places = [(BikePath, BikeAt), (HorsePath, HorseAt)];
        return (spawner, placement);
    });

    /// <summary>
    /// Destroyed bikes are left out, and a peer without a manager gives an empty list, so indexing
    /// with [0] needs a wait for the count first.
    /// </summary>
    private static List<BikeControl> Bikes(NetPeer p) => p.Current(() => TransportationManager.Instance?.bikeList.Where(SceneObject.Exists).Select(o => o.GetComponent<BikeControl>()!).ToList() ?? new());

    private static Vector3 PositionOf(NetPeer p, Component c) => p.Current(() => c.Transform.Position);

    [Fact]
    public void The_master_places_the_vehicles_once_for_every_peer_at_the_same_places_and_another_peer_cannot_add_or_move_one()
    {
        using var net = new PeerNetwork();
        var peers = Room(net, placed: false);
        var (m, a, b) = Three(peers);
        // ToArray runs ScenePlaces once per peer; a lazy sequence would build more spawners each
        // time it was read.
        var places = peers.Select(ScenePlaces).ToArray();
        // The spawners' time comes on every peer; only the master's make anything.
        foreach (var (p, (spawner, _)) in peers.Zip(places)) p.Current(() => { spawner.SpawnItem(); return 0; });
        net.Until(() => peers.All(p => Cars(p).Count == 1 && Bikes(p).Count == 1 && Horses(p).Count == 1), "every peer has the car, the bike and the horse", 600);
        // A late duplicate needs time to appear, so the counts are checked again after 300 more
        // steps.
        net.Step(300);
        Assert.All(peers, p => Assert.True(Cars(p).Count == 1 && Bikes(p).Count == 1 && Horses(p).Count == 1, "nothing is placed twice"));
        Assert.Empty(places[1].Placement.placed.Concat(places[2].Placement.placed));
        // The first prefix matches the bike and horse paths and the second the spawned car; the
        // riders' path matches neither, which leaves three.
        var room = m.Room.Objects.Where(o => o.ResourcePath.StartsWith("Test/Room") || o.ResourcePath.StartsWith(SpawnFolder)).ToList();
        Assert.Equal(3, room.Count);
        Assert.All(room, o => Assert.True(o.IsRoomObject && o.IsTransferable, $"{o.ResourcePath} is a transferable room object"));
        Assert.Equal(SpawnerAt.Z, PositionOf(m, Cars(m)[0]).Z, 1);
        foreach (var kind in new Func<NetPeer, Component>[] { p => Cars(p)[0], p => Bikes(p)[0], p => Horses(p)[0] })
        {
            var at = PositionOf(m, kind(m));
            Assert.All(peers, p => Assert.True(Vector3.Distance(PositionOf(p, kind(p)), at) < 0.2f, $"{kind(p).Name} stands {Vector3.Distance(PositionOf(p, kind(p)), at)} from the master's"));
        }

        // B may not add one, nor move the parked bike: not by a pose call, not by taking the bike over.
        var refused = m.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        // Taken before B acts, as the reference for every later position check.
        var bikeAt = PositionOf(m, Bikes(m)[0]);
        b.Current(() =>
        {
            Assert.Null(TransportationManager.CreateVehicle(b.Host, CarPath, new Vector3(5f, 1f, 5f), Quaternion.Identity));
            var bike = Bikes(b)[0];
            RPCSender.CallRPC(bike.GetComponent<NetView>(), nameof(NetVehicleView.UpdatePos), RpcTarget.All, bikeAt + new Vector3(50f, 0f, 0f), Quaternion.Identity);
            Assert.True(bike.GetComponent<NetView>()!.RequestOwnership());
            return 0;
        });
        net.Until(() => Bikes(b)[0].GetComponent<NetMountView>()!.IsMine, "the room hands B the transferable bike");
        // Unopposed, these moves would carry the bike 40 units along x, far beyond the 0.2 allowed
        // below.
        for (var i = 0; i < 40; i++)
        {
            b.Current(() => { Bikes(b)[0].Transform.Position += new Vector3(1f, 0f, 0f); return 0; });
            net.Step();
        }
        net.Until(() => Bikes(m)[0].GetComponent<NetMountView>()!.IsMine, "the master takes the bike back");
        net.Step(40);
        Assert.All(peers, p => Assert.Single(Cars(p)));
        Assert.All(new[] { m, a }, p => Assert.True(Vector3.Distance(PositionOf(p, Bikes(p)[0]), bikeAt) < 0.2f, $"the bike stays where the master put it ({PositionOf(p, Bikes(p)[0])})"));
        Assert.True(Vector3.Distance(PositionOf(b, Bikes(b)[0]), bikeAt) < 0.2f, "B's copy is put back too");
        // The count is a minimum, since B's later moves may add refusals of their own.
        Assert.True(m.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) >= refused + 2, "the master counted the pose call and the take-over");
    }
}
