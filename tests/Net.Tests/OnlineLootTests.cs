/*
 * Plays loot through on three peers in one process and checks that every copy agrees with the
 * master's decision. ThreeInTheMatch brings the peers into the main scene with the loot templates
 * registered, and Place then moves characters, because distance decides whether a claim is
 * accepted. Actions run inside a peer's Current, and net.Until or net.Step carries the messages
 * between peers before results are read. Refusals show no visible change, so the tests read a drop
 * counter before and after the forged or distant claim.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Net.Tests;

/// <summary>Networked loot with a master and two peers over the in-memory room service: spawns, picks, drops and the death box.</summary>
public sealed class OnlineLootTests
{
    private const string Gun = "TestGun", Armour = "TestArmour", Kit = "TestKit", Scope = "TestScope";
    /// <summary>
    /// The gun lies under the weapons path and the rest under the props path. These full paths are
    /// what drops and the death box carry, so the tests compare against them.
    /// </summary>
    private static readonly string GunPath = LootPaths.Weapons + Gun, ArmourPath = LootPaths.Props + Armour;
    private static readonly string KitPath = LootPaths.Props + Kit, ScopePath = LootPaths.Props + Scope;

    /// <summary>
    /// All peers share one process, so Instance has to be read inside Current to get the controller
    /// that belongs to this peer.
    /// </summary>
    private static OnlineMatchController Match(NetPeer p) => p.Current(() => OnlineMatchController.Instance!);

    /// <summary>
    /// Usable only after the jump, since playingCharacter is null until then; ThreeInTheMatch waits
    /// for it.
    /// </summary>
    private static CharacterControl Me(NetPeer p) => Match(p).playingCharacter!;

    /// <summary>
    /// The viewID is the same on every peer while the objects differ, so the owner's id finds its
    /// character in the other peer's table. An id not yet known there throws.
    /// </summary>
    private static CharacterControl Copy(NetPeer on, NetPeer owner) => Match(on).ViewIDFindPlayer[Me(owner).viewID];

    /// <summary>
    /// Has to run on each host before that peer plays online, because every peer builds its own
    /// copy of a networked item from its own templates.
    /// </summary>
    private static void RegisterLoot(GameHost host)
    {
        host.Resources.AddTemplate(GunPath, new Template(Gun, o =>
        {
            var w = o.AddComponent<WeaponData>();
            w.weaponName = Gun;
            w.weaponID = 1;
            // Starting rounds of 30 and 60: the first test expects 60 to survive a forged change,
            // and the drop test expects 4 and 17 in their place.
            w.useBullet = 30;
            w.bulletCount = 60;
        }));
        host.Resources.AddTemplate(ArmourPath, new Template(Armour, o =>
        {
            var w = o.AddComponent<WeaponData>();
            // The item's name is the game's constant and not the template's name; the death box
            // test checks the armour that falls out against it.
            w.weaponName = WeaponData.ArmourName;
            w.weaponLevel = 1;
            w.propHP = 100f;
        }));
        // A successful pick of the kit raises medicalCount by one, which is how the pick tests
        // tell who got it.
        host.Resources.AddTemplate(KitPath, new Template(Kit, o => o.AddComponent<WeaponData>().weaponName = WeaponData.MedicalName));
        host.Resources.AddTemplate(ScopePath, new Template(Scope, o =>
        {
            var w = o.AddComponent<WeaponData>();
            w.weaponName = WeaponData.AimPointName;
            w.weaponLevel = 2;
        }));
        host.Resources.AddTemplate(Box.BoxPath, new Template("Box", o =>
        {
            o.AddComponent<BoxCollider>().IsTrigger = true;
            o.AddComponent<Box>();
        }));
    }

    /// <summary>Three peers in the main scene, each jumped, every character known everywhere.</summary>
    private static NetPeer[] ThreeInTheMatch(PeerNetwork net)
    {
        // The first peer goes online and waits alone before the others are added, so that it holds
        // the master role. Tests rely on it standing at index 0 of the result.
        var master = net.AddPeer(withMatch: true);
        RegisterLoot(master.Host);
        master.PlayOnline();
        net.Until(() => master.Scene == SceneNames.Wait, "the master waits online");
        var others = new[] { net.AddPeer(withMatch: true), net.AddPeer(withMatch: true) };
        foreach (var p in others) { RegisterLoot(p.Host); p.PlayOnline(); }
        var peers = new[] { master, others[0], others[1] };
        net.Until(() => peers.All(p => p.Scene == SceneNames.Wait && p.Current(() => OnlineMatchController.Instance) != null), "three peers wait");
        // Shortened only once all three wait, so the match can't start while a peer is still on
        // its way in.
        Match(master).waitSeconds = 6;
        // The pattern also fails on a null controller, so a peer in the middle of its scene change
        // counts as not ready.
        net.Until(() => peers.All(p => p.Scene == SceneNames.Main && p.Current(() => OnlineMatchController.Instance) is { isWait: false }), "every peer is in the main scene", 4000);
        net.Until(() => peers.All(p => p.Current(() => Plane.Instance) is { flySpeed: > 0f }), "every peer flies the plane");
        // Each peer has to jump for itself, as its playing character is its own. The zero only
        // gives Current a result to return.
        foreach (var p in peers) p.Current(() => { OnlineMatchController.Instance!.JumpFromPlane(); return 0; });
        // From here on Me and Copy work for any pair of these peers, because each table holds all
        // three characters.
        net.Until(() => peers.All(p => Match(p).ViewIDFindPlayer.Count == 3 && Match(p).playingCharacter != null), "every character is known on every peer");
        return peers;
    }

    /// <summary>Puts the owner's character at <paramref name="at"/> and waits until every copy shows it there.</summary>
    private static void Place(PeerNetwork net, NetPeer[] peers, NetPeer owner, Vector3 at)
    {
        // The position is written again each time the condition is checked, so movement between
        // two checks can't carry the character off before the copies catch up. It is set on the
        // owner, whose state the copies follow, and a copy within 1 m counts as arrived.
        net.Until(() =>
        {
            owner.Current(() => { Me(owner).Transform.Position = at; return 0; });
            return peers.All(p => Vector3.Distance(Copy(p, owner).Transform.Position, at) < 1f);
        }, "every copy shows the character at its place", 600);
    }

    /// <summary>
    /// Inactive objects are left out, so an item hidden by a pick stops counting even before it is
    /// destroyed. The list is a snapshot and has to be read again after each step.
    /// </summary>
    private static List<WeaponData> Items(NetPeer p) =>
        p.Current(() => p.Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<WeaponData>() != null).Select(o => o.GetComponent<WeaponData>()!).ToList());

    /// <summary>
    /// A reason that has not occurred yet reads as zero, so a first refusal still shows as a rise.
    /// </summary>
    private static long Dropped(NetPeer p, string reason) => p.Link.Stats.DroppedBy.GetValueOrDefault(reason);

    [Fact]
    public void Loot_spawned_by_the_master_is_seen_everywhere_and_a_pick_on_one_peer_takes_it_from_all()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        // A is the master, B stands by the items and C is about 467 m away from B (330 m along
        // both X and Z).
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        var near = new Vector3(30f, 1f, 30f);
        var far = new Vector3(-300f, 1f, -300f);
        Place(net, peers, b, near);
        Place(net, peers, c, far);

        // The master's spawners make room items; another peer's spawner only goes away.
        a.Current(() =>
        {
            Match(a).WeaponList = [a.Host.Resources.Template(GunPath)!];
            // Two items lie near B, 2 m apart, and the third is 200 m from C. After B takes one,
            // another is still left beside B for C to claim.
            foreach (var at in new[] { near, near + new Vector3(2f, 0f, 0f), far + new Vector3(200f, 0f, 0f) })
            {
                var s = a.Host.CreateObject("Spawner").AddComponent<ItemSpawner>();
                s.Transform.Position = at;
                s.itemType = ItemType.weapon;
                s.SpawnItem();
            }
            return 0;
        });
        var spawnerOnB = b.Current(() => { var s = b.Host.CreateObject("Spawner").AddComponent<ItemSpawner>(); s.itemType = ItemType.weapon; s.SpawnItem(); return s; });
        net.Until(() => peers.All(p => Items(p).Count == 3), "three items on every peer");
        // Until stops at the first moment with three items; the extra steps give a surplus fourth
        // one, such as from B's spawner, time to appear.
        net.Step(10);
        Assert.All(peers, p => Assert.Equal(3, Items(p).Count));
        Assert.False(SceneObject.Exists(spawnerOnB));
        Assert.All(peers, p => Assert.All(Items(p), w => Assert.True(w.GetComponent<NetView>()!.IsRoomObject)));

        // B picks the item at its feet: gone on its own peer at once, then on A and C.
        var picked = Items(b).OrderBy(w => Vector3.Distance(w.Transform.Position, near)).First();
        // Kept as an id because each peer has its own object for the item, and only the id can be
        // looked for on A and C.
        var pickedId = picked.GetComponent<NetView>()!.viewID;
        b.Current(() => { picked.DestroyThisThing(); return 0; });
        // No network step lies between the call and this check, so the item is hidden by B itself
        // and not by an answer from the master.
        Assert.False(picked.SceneObject.ActiveSelf);
        net.Until(() => peers.All(p => Items(p).All(w => w.GetComponent<NetView>()!.viewID != pickedId)), "the picked item is gone everywhere");
        Assert.All(peers, p => Assert.Equal(2, Items(p).Count));

        // C, far away, claims the item beside B: the master keeps it for the room and counts the claim.
        var range = Dropped(a, DropReasons.OutOfRange);
        // The limit of 5 m selects the item left beside B; the third one is over 350 m from that
        // place.
        var other = Items(c).First(w => Vector3.Distance(w.Transform.Position, near) < 5f);
        c.Current(() => { other.DestroyThisThing(); return 0; });
        // C also rewrites an item's rounds, which only the master may set.
        var owner = Dropped(b, DropReasons.NotOwner);
        // Sent to all, so B receives it too and judges for itself that C may not set the rounds.
        c.Current(() => { RPCSender.CallRPC(Items(c)[0].GetComponent<NetView>(), nameof(WeaponData.SetDataValue), RpcTarget.All, 9999, 9999); return 0; });
        // A refusal brings no change to wait for, so a fixed number of steps gives the claims time
        // to arrive.
        net.Step(40);
        Assert.Equal(2, Items(a).Count);
        Assert.Equal(2, Items(b).Count);
        Assert.True(Dropped(a, DropReasons.OutOfRange) > range, "the master counted the pick from afar");
        Assert.True(Dropped(b, DropReasons.NotOwner) > owner, "B counted the forged rounds");
        Assert.All(Items(b), w => Assert.Equal(60, w.bulletCount));
    }

    /// <summary>A room item the master puts at <paramref name="at"/>, once every peer has it.</summary>
    private static int RoomItem(PeerNetwork net, NetPeer[] peers, string path, Vector3 at)
    {
        // Created by the master directly, without a spawner, so that the test chooses the item and
        // its place. The id is returned because the object differs on each peer.
        var id = peers[0].Current(() => peers[0].Link.InstantiateRoomObject(path, at, Quaternion.Identity)!.GetComponent<NetView>()!.viewID);
        net.Until(() => peers.All(p => p.Link.FindView(id) != null), "the item on every peer");
        return id;
    }

    /// <summary>
    /// For items that must still exist; ItemOnIfAny is the one to use where the item may be gone.
    /// </summary>
    private static WeaponData ItemOn(NetPeer p, int id) => p.Link.FindView(id)!.GetComponent<WeaponData>()!;

    [Theory]
    // peers by index (0 is the master): who presses "Pick" first and who second in the same frame; the first wins
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Of_two_players_picking_one_item_in_the_same_frame_the_first_claim_wins_and_the_other_gets_nothing(int first, int second)
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        var at = new Vector3(25f, 1f, -25f);
        // The players stand 0, 1 and 2 m from the item, so distance gives no reason to refuse any
        // of them.
        foreach (var (p, i) in peers.Select((p, i) => (p, i))) Place(net, peers, p, at + new Vector3(i, 0f, 0f));
        var id = RoomItem(net, peers, KitPath, at);
        var refusals = peers.Sum(p => p.Link.Stats.RpcsDropped);

        // Both requests are made with no network step between them, so neither peer can know of
        // the other's claim. The order in which they are made is all that decides.
        foreach (var who in new[] { first, second })
            peers[who].Current(() => { Me(peers[who]).RequestPick(ItemOn(peers[who], id)); return 0; });
        // Nothing is taken before the master answers.
        Assert.All(peers, p => Assert.Equal(0, Me(p).medicalCount));
        net.Until(() => peers.All(p => p.Link.FindView(id) == null), "the item is gone everywhere");
        // Time for a wrong second grant to arrive before the kits are counted.
        net.Step(20);

        // For the pair (2, 1) the counts must be 0, 0 and 1; the bystander is checked along with
        // the loser.
        for (var i = 0; i < peers.Length; i++) Assert.Equal(i == first ? 1 : 0, Me(peers[i]).medicalCount);
        // A lost race is no forged claim: nothing was dropped anywhere.
        Assert.Equal(refusals, peers.Sum(p => p.Link.Stats.RpcsDropped));
        Assert.All(peers, p => Assert.Null(ItemOnIfAny(p, id)));
    }

    private static WeaponData? ItemOnIfAny(NetPeer p, int id) => p.Link.FindView(id)?.GetComponent<WeaponData>();

    [Fact]
    public void A_pick_that_fits_nothing_gives_the_item_back_and_a_claim_from_afar_takes_nothing()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        var at = new Vector3(-25f, 1f, 40f);
        Place(net, peers, b, at);
        Place(net, peers, c, at + new Vector3(200f, 0f, 0f));
        var scope = RoomItem(net, peers, ScopePath, at);
        // The kit is 1 m from B and 199 m from C, so the same item serves for C's refused claim
        // and B's good one.
        var kit = RoomItem(net, peers, KitPath, at + new Vector3(1f, 0f, 0f));

        // B carries no rifle that takes a scope: it is granted, fits nothing, and is free again on every peer.
        b.Current(() => { Me(b).RequestPick(ItemOn(b, scope)); return 0; });
        // The item ends as it began, free and active, so Until would be satisfied before the claim
        // was even handled. Fixed steps let both the grant and the return go through.
        net.Step(30);
        Assert.All(peers, p => Assert.Equal(0, ItemOn(p, scope).pickHolder));
        Assert.All(peers, p => Assert.True(ItemOn(p, scope).SceneObject.ActiveSelf));
        Assert.Null(ItemOn(b, scope).Claimant);

        // C, 200 m away, claims the kit: refused and counted, nothing taken, and the item stays for B.
        var range = Dropped(a, DropReasons.OutOfRange);
        c.Current(() => { Me(c).RequestPick(ItemOn(c, kit)); return 0; });
        net.Step(30);
        Assert.True(Dropped(a, DropReasons.OutOfRange) > range);
        Assert.Equal(0, Me(c).medicalCount);
        // The refused request leaves no claim pending on C's copy of the kit.
        Assert.Null(ItemOn(c, kit).Claimant);
        Assert.All(peers, p => Assert.NotNull(ItemOnIfAny(p, kit)));
        // B's pick goes through afterwards, which shows that the refused claim did not lock the
        // kit.
        b.Current(() => { Me(b).RequestPick(ItemOn(b, kit)); return 0; });
        net.Until(() => peers.All(p => ItemOnIfAny(p, kit) == null), "B's kit is gone everywhere");
        Assert.Equal(1, Me(b).medicalCount);
    }

    [Fact]
    public void A_drop_is_made_by_the_master_with_its_rounds_and_a_forged_drop_makes_nothing()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        var at = new Vector3(10f, 1f, -20f);
        Place(net, peers, b, at);

        // B drops its gun in an exchange: the master creates it for the room, with B's rounds on every copy.
        b.Current(() => { Me(b).CreatSceneObject(GunPath, at, Quaternion.Identity, 17, 4); return 0; });
        // The template starts with 60, so waiting for 17 makes sure that B's rounds have reached
        // each copy and not just the object.
        net.Until(() => peers.All(p => Items(p).Count == 1 && Items(p)[0].bulletCount == 17), "the dropped gun with its rounds everywhere");
        Assert.All(peers, p => Assert.Equal(4, Items(p)[0].useBullet));
        Assert.All(peers, p => Assert.True(Items(p)[0].GetComponent<NetView>()!.IsRoomObject));

        // C asks in B's name, asks for something that is no ground item, and drops far from its own body.
        var notOwner = Dropped(a, DropReasons.NotOwner);
        var range = Dropped(a, DropReasons.OutOfRange);
        c.Current(() =>
        {
            // The view is B's but the sender is C, which fails the ownership check. The next three
            // requests use C's own view and so are refused for their content.
            RPCSender.CallRPC(Copy(c, b).GetComponent<NetView>(), nameof(CharacterControl.CreatSceneObject), RpcTarget.MasterClient, GunPath, at, Quaternion.Identity);
            var mine = Me(c).GetComponent<NetView>();
            RPCSender.CallRPC(mine, nameof(CharacterControl.CreatSceneObject), RpcTarget.MasterClient, MatchScenes.PlanePath, Me(c).Transform.Position, Quaternion.Identity);
            RPCSender.CallRPC(mine, nameof(CharacterControl.CreatSceneObject), RpcTarget.MasterClient, GunPath, Me(c).Transform.Position + new Vector3(500f, 0f, 0f), Quaternion.Identity);
            // Right item and right place, but with rounds of -50.
            RPCSender.CallRPC(mine, nameof(CharacterControl.CreatSceneObject), RpcTarget.MasterClient, GunPath, Me(c).Transform.Position, Quaternion.Identity, -50, 1);
            return 0;
        });
        net.Step(40);
        Assert.All(peers, p => Assert.Single(Items(p)));
        // Only the match's own plane may exist; the request with the plane's path must not have
        // made a second.
        Assert.All(peers, p => Assert.Single(p.Current(() => p.Host.FindObjects(o => o.GetComponent<Plane>() != null))));
        Assert.True(Dropped(a, DropReasons.NotOwner) > notOwner);
        Assert.True(Dropped(a, DropReasons.OutOfRange) >= range + 3, "the strange item, the far place and the bad rounds are counted");
    }

    [Fact]
    public void The_death_box_holds_the_dead_players_gear_on_every_copy_and_opens_once_for_the_toucher()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        var grave = new Vector3(-40f, 1f, 15f);
        Place(net, peers, c, grave);
        // B stands 3 m from the grave, close enough to open the box later.
        Place(net, peers, b, grave + new Vector3(3f, 0f, 0f));

        // C wears armour of level 1 and falls to A.
        c.Current(() =>
        {
            var me = Me(c);
            me.armourPrefabs = [c.Host.Resources.Template(ArmourPath)!];
            me.armourLevelNum = 1;
            return 0;
        });
        // 500 is far above a full health, so a single claim kills C and leaves the box.
        a.Current(() => { Me(a).GetComponent<NetCharacterView>()!.NetClaimHit(Me(c).viewID, 500f, Me(a).Transform.Position); return 0; });
        // Gives null while a peer has no box, despite the null-forgiving mark; the waits below
        // depend on that to see the box come and go.
        Box BoxOn(NetPeer p) => p.Current(() => p.Host.FindObjects(o => o.GetComponent<Box>() != null).Select(o => o.GetComponent<Box>()!).FirstOrDefault())!;
        net.Until(() => peers.All(p => BoxOn(p) is { SaveItem.Count: 1 }), "the death box with the armour on every copy");
        Assert.All(peers, p => Assert.Equal([ArmourPath], BoxOn(p).SaveItem));
        // The counts run parallel to SaveItem, one entry for each item, and armour has no rounds
        // to keep.
        Assert.All(peers, p => Assert.Equal([Box.NoCount], BoxOn(p).weaponBulletCount));

        // Only the box's owner fills it: B's extra item and C's stranger one are refused.
        var owner = Dropped(a, DropReasons.NotOwner);
        var range = Dropped(b, DropReasons.OutOfRange);
        b.Current(() => { RPCSender.CallRPC(BoxOn(b).GetComponent<NetView>(), nameof(Box.SetPlayerDropItemToBox), RpcTarget.All, 0, GunPath, 30, 90); return 0; });
        // The box belongs to the dead player's peer, so C passes the ownership check that stops B.
        // Its entry is refused for the plane's path, which B counts as out of range.
        c.Current(() => { RPCSender.CallRPC(BoxOn(c).GetComponent<NetView>(), nameof(Box.SetPlayerDropItemToBox), RpcTarget.All, 0, MatchScenes.PlanePath, 1, 1); return 0; });
        net.Step(30);
        Assert.All(peers, p => Assert.Single(BoxOn(p).SaveItem));
        Assert.True(Dropped(a, DropReasons.NotOwner) > owner);
        Assert.True(Dropped(b, DropReasons.OutOfRange) > range);

        // B touches the box twice (its peer asks the master each time): the armour comes out once, for everyone.
        for (var i = 0; i < 2; i++)
            b.Current(() => { RPCSender.CallRPC(BoxOn(b).GetComponent<NetView>(), nameof(Box.AskOpen), RpcTarget.MasterClient); return 0; });
        // The box must be gone as well as the armour present, so a box that stays after opening
        // fails here.
        net.Until(() => peers.All(p => BoxOn(p) == null && Items(p).Count == 1), "the box gives its armour on every peer");
        // Time for the second request to yield another armour, if it were to be answered.
        net.Step(30);
        Assert.All(peers, p => Assert.Single(Items(p)));
        Assert.All(peers, p => Assert.Equal(WeaponData.ArmourName, Items(p)[0].weaponName));
    }
}
