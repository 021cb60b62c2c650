/*
 * Checks when an area fills with bots, when it retires them and how parachuting decoys become
 * bots. Area builds a trigger box with its spawn points, path and loot, and MovePlayer carries the
 * player in or out and lets a few frames pass so the trigger notices. The tests then set
 * AliveCount on the controller and let simulated time run. Bots are tracked in two places, the
 * area's own enemyList and the controller's enemyList, with retired ones in dieEnemyList, so
 * several tests compare these lists.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Bots;

public class AreaPopulationTests
{
    /// <summary>
    /// The player starts at the origin, 950 m short of the box's near side, so a test begins
    /// outside the area until it calls MovePlayer.
    /// </summary>
    private static readonly Vector3 AreaCentre = new(0f, 0f, 1000f);

    /// <summary>An area 100 m across at <see cref="AreaCentre"/> with spawn points, two path points and a loot group.</summary>
    private static EnemyCreatTriggerOffline Area(BotFixture f, int spawnPoints = 4, float id = 7f)
    {
        var o = f.Host.CreateObject("Area");
        o.Transform.Position = AreaCentre;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(100f, 50f, 100f);
        // The four default points stand at x = -10, -5, 0 and 5 and z = 1020, inside the box. They
        // are children of the trigger object, while path and loot are separate objects that can be
        // switched off without it.
        for (var i = 0; i < spawnPoints; i++)
            new SceneObject("Spawn" + i, o.Transform).Transform.LocalPosition = new Vector3(5f * i - 10f, 0f, 20f);
        var paths = f.Host.CreateObject("Paths");
        for (var i = 0; i < 2; i++) new SceneObject("P" + i, paths.Transform).Transform.Position = AreaCentre + new Vector3(30f * i - 15f, 0f, -30f);
        var loot = f.Host.CreateObject("Loot");
        var trigger = o.AddComponent<EnemyCreatTriggerOffline>();
        trigger.triggerID = id;
        trigger.path = paths.AddComponent<Paths>();
        trigger.gameProps = loot;
        // During this frame the trigger starts up and switches path and loot off, the state the
        // entry test checks before it moves the player.
        f.Host.Step();
        return trigger;
    }

    /// <summary>
    /// A tenth of a second is six frames: enough for the trigger to report the move, but too short
    /// for the bots of an entry to appear, so a test can look at the area between the two.
    /// </summary>
    private static void MovePlayer(BotFixture f, Vector3 to)
    {
        f.Player.Transform.Position = to;
        f.Seconds(0.1f);
    }

    [Theory]
    // A = 78: one bot per spawn point.
    [InlineData(0, 4)]
    // The field around the player holds at most A − 1 bots.
    [InlineData(74, 3)]
    [InlineData(77, 0)]
    public void Entering_an_area_on_foot_spawns_one_bot_per_spawn_point_within_the_field_limit(int botsElsewhere, int expected)
    {
        using var f = new BotFixture();
        var area = Area(f);
        f.Controller.AliveCount = 78f;
        // The limit is counted from the controller's list, so bare objects will do as bots. With A
        // = 78 the field holds 77: 74 elsewhere leave room for 3 of the 4 spawn points, and 77
        // leave none.
        for (var i = 0; i < botsElsewhere; i++) f.Controller.enemyList.Add(new SceneObject("Elsewhere" + i));
        Assert.False(area.path!.SceneObject.ActiveSelf);
        Assert.False(area.gameProps!.ActiveSelf);
        MovePlayer(f, AreaCentre);
        Assert.True(area.normalEnter);
        Assert.True(area.path.SceneObject.ActiveSelf);
        Assert.True(area.gameProps.ActiveSelf);
        Assert.Empty(area.enemyList);
        f.Seconds(0.6f);
        Assert.Equal(expected, area.enemyList.Count);
        Assert.Equal(botsElsewhere + expected, f.Controller.enemyList.Count);
        Assert.All(area.enemyList, b => Assert.Equal(BotFixture.WeaponType, b.GetComponent<Enemy>()!.m_weaponIndex));
        Assert.All(area.enemyList, b => Assert.Equal(2, b.GetComponent<Enemy>()!.m_Paths.Count));
    }

    [Fact]
    public void Each_alive_band_refills_the_area_once_and_the_flag_clears_between_bands()
    {
        using var f = new BotFixture();
        var area = Area(f);
        f.Controller.AliveCount = 78f;
        MovePlayer(f, AreaCentre);
        f.Seconds(1f);
        Assert.Equal(4, area.enemyList.Count);
        Assert.True(area.aliveCountCreate);
        // Emptying the area by hand makes a refill visible. At 76 and 74 the list has to stay
        // empty, and it fills again only at 48, after the flag has been seen cleared.
        area.EnemyOff();
        f.Controller.AliveCount = 76f;
        f.Seconds(1f);
        Assert.Empty(area.enemyList);
        f.Controller.AliveCount = 74f;
        f.Seconds(1f);
        Assert.Empty(area.enemyList);
        Assert.False(area.aliveCountCreate);
        f.Controller.AliveCount = 48f;
        f.Seconds(1.2f);
        Assert.Equal(4, area.enemyList.Count);
        // The area already holds four, so the sum is right only if dieEnemyList is empty: no
        // retired bot may be left over after the refill.
        Assert.Equal(4, f.Controller.dieEnemyList.Count + area.enemyList.Count);
    }

    [Fact]
    public void Under_a_parachute_the_player_switches_the_area_on_without_a_spawn_and_leaving_switches_it_off()
    {
        using var f = new BotFixture();
        var area = Area(f);
        // A parachuteTemp that exists is what marks the player as still in the air; destroying it
        // below counts as landing.
        f.Player.parachuteTemp = new SceneObject("Canopy", f.Player.Transform);
        MovePlayer(f, AreaCentre);
        f.Seconds(1f);
        Assert.True(area.normalEnter);
        Assert.True(area.gameProps!.ActiveSelf);
        Assert.Empty(area.enemyList);

        // Landed, the band refill still applies to it.
        SceneObject.Destroy(f.Player.parachuteTemp);
        f.Controller.AliveCount = 79f;
        f.Seconds(1.2f);
        Assert.Equal(4, area.enemyList.Count);
        // The list is emptied when the player leaves, so the bots are copied first. Without the
        // copy the check that they are inactive would run over nothing and pass.
        var bots = area.enemyList.ToArray();

        MovePlayer(f, new Vector3(0f, 0f, 0f));
        Assert.False(area.normalEnter);
        Assert.False(area.gameProps.ActiveSelf);
        Assert.False(area.path!.SceneObject.ActiveSelf);
        Assert.Empty(area.enemyList);
        Assert.All(bots, b => Assert.False(b.ActiveSelf));
        // Both sides are sorted by Id because the order in which bots are retired does not matter.
        Assert.Equal(bots.OrderBy(b => b.Id), f.Controller.dieEnemyList.OrderBy(b => b.Id));
    }

    [Fact]
    public void With_nine_left_the_final_zone_area_gets_one_last_batch_and_keeps_it_when_the_player_leaves()
    {
        using var f = new BotFixture();
        // The area's id equals the controller's triggerID, which makes it the area of the final
        // zone.
        var area = Area(f, id: 3f);
        f.Controller.triggerID = 3f;
        f.Controller.AliveCount = 9f;
        MovePlayer(f, AreaCentre);
        f.Seconds(1f);
        Assert.True(area.isCreat);
        Assert.Equal(4, area.enemyList.Count);
        MovePlayer(f, Vector3.Zero);
        f.Seconds(1f);
        Assert.Equal(4, area.enemyList.Count);
        Assert.True(area.gameProps!.ActiveSelf);
        // The batch is cleared by hand before the player returns, to show that a second entry does
        // not bring another one.
        area.EnemyOff();
        MovePlayer(f, AreaCentre);
        f.Seconds(1f);
        Assert.Empty(area.enemyList);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_decoy_landing_where_the_player_is_is_replaced_by_an_armed_bot_and_elsewhere_just_vanishes(bool playerInArea)
    {
        using var f = new BotFixture();
        var area = Area(f);
        if (playerInArea) MovePlayer(f, AreaCentre);
        f.Seconds(1f);
        // Clears whatever the player's entry has spawned, so that a bot found later can only have
        // come from the decoy.
        area.EnemyOff();
        var target = new SceneObject("Target");
        target.Transform.Position = AreaCentre + new Vector3(10f, 0f, 10f);
        var decoy = f.Host.CreateObject("Decoy");
        decoy.Tag = GameTags.DownCreat;
        decoy.Transform.Position = target.Transform.Position + new Vector3(0f, 140f, 0f);
        decoy.AddComponent<SphereCollider>().Radius = 0.5f;
        var glide = decoy.AddComponent<DownCreatOffline>();
        glide.moveTo = target;
        f.Seconds(13f);
        Assert.True(SceneObject.Exists(decoy));
        Assert.False(glide.isDestory);
        // Stops on the frame the bot appears, because it may walk off before its position is read.
        // Without the player in the area no bot comes and this runs out after two seconds, so the
        // result is not asserted.
        f.Host.RunUntil(() => area.enemyList.Count > 0, 120);
        Vector3? standsAt = area.enemyList.Count > 0 ? area.enemyList[0].Transform.Position : null;
        f.Seconds(1f);
        Assert.False(SceneObject.Exists(decoy));
        if (!playerInArea)
        {
            Assert.Empty(area.enemyList);
            return;
        }
        var bot = Assert.Single(area.enemyList).GetComponent<Enemy>()!;
        Assert.Equal(target.Transform.Position.X, standsAt!.Value.X, 0.3f);
        Assert.Equal(target.Transform.Position.Z, standsAt.Value.Z, 0.3f);
        Assert.False(area.hasCreated);
        // A bot that replaces a decoy starts without a weapon, unlike one from a spawn point, and
        // has its weapon by the time another 8.5 s have passed.
        Assert.Equal(0, bot.m_weaponIndex);
        f.Seconds(8.5f);
        Assert.Equal(BotFixture.WeaponType, bot.m_weaponIndex);
    }

    [Fact]
    public void The_plane_releases_at_most_45_decoys_toward_targets_from_the_last_down_and_stops_without_its_release_point()
    {
        using var f = new BotFixture();
        var c = f.Controller;
        var targets = Enumerable.Range(0, 50).Select(i =>
        {
            var t = new SceneObject("Landing" + i);
            t.Transform.Position = new Vector3(10f * i, 0f, 3000f);
            return t;
        }).ToList();
        c.downMovePos = targets;
        c.downPlayerPrefabs = new[] { new Template("Decoy", o => o.AddComponent<DownCreatOffline>()) };
        var release = new SceneObject("Release");
        release.Transform.Position = new Vector3(0f, 500f, 2000f);
        c.playerPos = release.Transform;
        c.canLeave = true;
        // A decoy glides for 14 s: watching every frame sees each one.
        var seen = new HashSet<DownCreatOffline>();
        // Steps frame by frame instead of in one go, since a decoy vanishes after landing and a
        // look at the end would miss it. The set keeps each one once.
        void Watch(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60f); i++)
            {
                f.Host.Step();
                foreach (var o in f.Host.FindObjects(o => o.GetComponent<DownCreatOffline>() != null)) seen.Add(o.GetComponent<DownCreatOffline>()!);
            }
        }
        Watch(30f);
        // Waves of four every 5 s, each decoy 1–7 s into its wave.
        Assert.InRange(seen.Count, 8, 24);
        var used = seen.Select(d => targets.IndexOf(d.moveTo!)).OrderByDescending(i => i).ToList();
        // The indices must run down from 44 without a gap. Eight decoys, for example, give
        // Range(37, 8) reversed, which is 44 to 37; the targets 45 to 49 are not used.
        Assert.Equal(Enumerable.Range(45 - used.Count, used.Count).Reverse(), used);
        // At four per 5 s, 45 decoys take twelve waves or about a minute, so 200 s leave ample
        // time for a 46th to show up if the cap failed.
        Watch(200f);
        Assert.Equal(45, c.downCreatCount);
        Assert.Equal(45, seen.Count);
        Assert.Equal(Enumerable.Range(0, 45), seen.Select(d => targets.IndexOf(d.moveTo!)).Order());
        SceneObject.Destroy(release);
        var index = c.downPosIndex;
        f.Seconds(20f);
        Assert.Equal(45, c.downCreatCount);
        // The index goes on moving while the number of released decoys stays at 45.
        Assert.True(c.downPosIndex > index);
    }
}
