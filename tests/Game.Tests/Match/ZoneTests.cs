/*
 * Checks the shrinking zone of a match: which stages hold for a number of players alive and a zone
 * scale, how fast the zone shrinks, and how the marker, the alarm and the character's poison
 * follow. The stage tests set AliveCount or the zone's scale by hand, step the host and read the
 * results back, 60 steps to the second. Landed prepares a match in which the alive count stays
 * where a test puts it. The random choice of zone centres and the bots of the waiting scene are
 * checked here too.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Match;

public class ZoneTests
{
    /// <summary>
    /// Opens the offline match and lands the player, so that a test starts with the zone in play.
    /// The caller owns the fixture and must dispose it.
    /// </summary>
    private static MatchFixture Landed()
    {
        var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land();
        // Invented reports would move the counter under the test's feet.
        f.Controller.isReport = false;
        f.Controller.temp = float.MaxValue;
        return f;
    }

    [Fact]
    public void With_everyone_alive_nothing_shrinks_and_the_marker_shows_the_first_target()
    {
        using var f = Landed();
        f.Host.Step(60 * 5);
        // The zone starts at scale 2 and is still there after five seconds, although the marker
        // already announces 1.5.
        Assert.Equal(2f, f.Zone.Transform.LocalScale.X);
        Assert.Equal(new Vector3(1.5f), f.Marker.Transform.LocalScale);
        Assert.False(f.Controller.poisonAlarm!.ActiveSelf);
        // The centre is the entry of duQuanPos that randomDuQuan points to. The marker shares it,
        // so the zone closes in on the marker.
        Assert.Equal(f.Controller.duQuanPos[f.Controller.randomDuQuan].Position, f.Zone.Transform.Position);
        Assert.Equal(f.Zone.Transform.Position, f.Marker.Transform.Position);
    }

    [Fact]
    public void Stages_that_hold_together_shrink_at_the_sum_of_their_rates()
    {
        using var f = Landed();
        f.Host.Step();
        f.Controller.AliveCount = 35f; // rows 1 to 3 hold at once
        f.Host.Step(60);
        // Row 1 gives 0.01 a second and rows 2 and 3 give 0.02 together, so one second takes the
        // zone from 2 to 1.97.
        Assert.Equal(2f - 0.03f, f.Zone.Transform.LocalScale.X, 3);
        Assert.Equal(1f, DuQuanTrigger.InstanceOf(f.Host).damage);
        Assert.Equal(700f, f.Controller.paraDistance);
        Assert.True(f.Controller.poisonAlarm!.ActiveSelf);
        Assert.True(f.Hud.poisonText!.SceneObject.ActiveSelf);
        // Run to 1.5: from there only rows 2 and 3 go on.
        Assert.True(f.Host.RunUntil(() => f.Zone.Transform.LocalScale.X <= 1.5f, 60 * 30));
        // RunUntil stops on the first frame at or below 1.5, so the real scale is read and the
        // next second is measured from it.
        var at = f.Zone.Transform.LocalScale.X;
        f.Host.Step(60);
        Assert.Equal(at - 0.02f, f.Zone.Transform.LocalScale.X, 3);
        // With 35 alive the next target that can still come is 0.9 (1.1 needs more than 40).
        Assert.Equal(new Vector3(0.9f), f.Marker.Transform.LocalScale);
    }

    [Fact]
    public void The_last_stage_shrinks_to_0_2_with_damage_4_and_ends_the_raids()
    {
        using var f = Landed();
        // Starting at 0.5 passes over the earlier stages. Only 0.3 is left to shrink, and the
        // limit of 40 seconds asks for at least 0.0075 a second.
        f.Zone.Transform.LocalScale = new Vector3(0.5f);
        f.Controller.AliveCount = 9f;
        Assert.True(f.Host.RunUntil(() => f.Zone.Transform.LocalScale.X <= 0.2f, 60 * 40));
        Assert.Equal(4f, DuQuanTrigger.InstanceOf(f.Host).damage);
        Assert.Equal(150f, f.Controller.paraDistance);
        Assert.False(f.Controller.canBomb);
        var final = f.Zone.Transform.LocalScale.X;
        // Two more seconds must leave the scale exactly as it was, since 0.2 is the last target.
        f.Host.Step(120);
        Assert.Equal(final, f.Zone.Transform.LocalScale.X);
        // The shrink is over: the alarm goes quiet and the warning may sound again next time.
        Assert.False(f.Controller.poisonAlarm!.ActiveSelf);
        Assert.False(f.Controller.poisonTextOn);
    }

    [Fact]
    public void The_alarm_fades_while_it_sounds_and_resets_when_the_shrink_ends()
    {
        using var f = Landed();
        f.Controller.AliveCount = 80f;
        f.Host.Step(60 * 5);
        var audio = f.Controller.poisonAudio!;
        // The volume falls by 0.06 a second from 0.99: after five seconds it is 0.99 - 0.30 =
        // 0.69, and 0.68 to 0.70 is accepted.
        Assert.InRange(audio.Volume, 1f - 0.01f - 0.06f * 5f - 0.01f, 1f - 0.01f - 0.06f * 5f + 0.01f);
        // At 0.01 a second the way from 2 to 1.5 takes 50 seconds, inside the 60 allowed here.
        Assert.True(f.Host.RunUntil(() => !f.Controller.poisonAlarm!.ActiveSelf, 60 * 60));
        Assert.Equal(1f, audio.Volume);
    }

    [Fact]
    public void Crossing_the_rim_arms_and_disarms_the_poison_of_the_player_character()
    {
        using var f = Landed();
        var character = f.Controller.playingCharacter!;
        using (f.Host.MakeCurrent())
        {
            // The volume sits on the zone object, so it grows and shrinks with the zone's scale.
            // Its centre is half its height up, which puts its base level with the zone's
            // position.
            var volume = f.Zone.AddComponent<CylinderCollider>();
            volume.IsTrigger = true;
            volume.Radius = 500f;
            volume.Height = 400f;
            volume.Center = new Vector3(0f, 200f, 0f);
            character.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        f.Host.Step();
        var centre = f.Zone.Transform.Position;
        character.Transform.Position = centre + new Vector3(0f, 2f, 0f);
        // The character was moved by hand, so a few frames must pass before the timer can show the
        // crossing.
        f.Host.Step(3);
        Assert.Equal(DuQuanTrigger.InsideTimer, character.posionTimer);
        // Set before the character leaves, because the character takes over the damage at that
        // moment; posionDamage is read back below.
        DuQuanTrigger.InstanceOf(f.Host).damage = 2f;
        // The zone's radius is 1000 at scale 2: step out past the rim.
        character.Transform.Position = centre + new Vector3(1200f, 2f, 0f);
        f.Host.Step(3);
        // Armed: the timer runs down from one second.
        Assert.InRange(character.posionTimer, 0.9f, DuQuanTrigger.OutsideTimer);
        Assert.Equal(2f, character.posionDamage);
        // 900 is within the radius of 1000 again, so coming back in must disarm the timer.
        character.Transform.Position = centre + new Vector3(900f, 2f, 0f);
        f.Host.Step(3);
        Assert.Equal(DuQuanTrigger.InsideTimer, character.posionTimer);
    }
}

internal static class ZoneTestExtensions
{
    /// <summary>
    /// A static extension member: tests call InstanceOf on DuQuanTrigger as if the type declared
    /// it.
    /// </summary>
    extension(DuQuanTrigger)
    {
        // The look-up goes through the given host, so each test reaches its own zone. The trigger
        // must be registered there already, as the null is only silenced, not handled.
        public static DuQuanTrigger InstanceOf(GameHost host) => host.Instances.Get<DuQuanTrigger>()!;
    }
}

public class ZoneCentreTests
{
    [Fact]
    public void Random_centres_need_walkable_ground_and_nothing_excluded_below()
    {
        using var host = HeadlessBackend.CreateHost(seed: 5);
        using var _ = host.MakeCurrent();
        SceneObject Ground(string name, int layer, Vector3 at)
        {
            var o = host.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            return o;
        }
        Ground("walkable", GameLayers.Walkable, new Vector3(0, 0, 0));
        Ground("walkable2", GameLayers.Walkable, new Vector3(100, 0, 0));
        // Five units below the second walkable slab, at the same x, so that spot has walkable
        // ground on top and is still ruled out.
        Ground("excluded", GameLayers.NoZoneGround, new Vector3(100, -5, 0));
        var zone = host.CreateObject("zone");
        zone.Transform.Position = new Vector3(7, 7, 7);
        var trigger = zone.AddComponent<DuQuanTrigger>();
        // Index 0 is usable, index 1 has excluded ground below it, and index 2 at x 300 has no
        // ground at all.
        trigger.pos = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(300, 0, 0) }
            .Select(p => { var o = host.CreateObject("p"); o.Transform.Position = p; return o.Transform; }).ToArray();
        host.Step(2);
        // With one usable candidate each draw must return it; twenty draws can show a wrong pick
        // that a single one might miss.
        for (var i = 0; i < 20; i++) Assert.Equal(Vector3.Zero, trigger.RandomPos(0, 3));
        Assert.Equal(new Vector3(7, 7, 7), trigger.RandomPos(1, 3)); // no usable candidate: the zone stays put
    }
}

public class MarkerScaleTests
{
    /// <summary>
    /// The marker takes the next target below the zone's scale that can still come at this alive
    /// count. With 35 alive and a zone at 0.85 that is 0.7.
    /// </summary>
    [Theory]
    [InlineData(100f, 3.0f, 1.5f)]
    [InlineData(100f, 1.5f, 1.1f)]
    [InlineData(45f, 1.5f, 1.1f)]
    [InlineData(45f, 1.0f, 0.9f)]
    [InlineData(35f, 0.85f, 0.7f)]
    [InlineData(25f, 0.6f, 0.5f)]
    [InlineData(9f, 0.6f, 0.2f)]   // at nine the 0.5 row no longer holds
    [InlineData(5f, 0.2f, -1f)]    // at the final size the marker keeps its last scale
    public void The_marker_shows_the_next_target(float alive, float zoneScale, float expected)
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Controller.isReport = false;
        f.Controller.temp = float.MaxValue;
        // No target has the scale -1, so the last row, which expects -1 back, can tell a marker
        // left alone from one that was set.
        f.Marker.Transform.LocalScale = new System.Numerics.Vector3(-1f);
        f.Zone.Transform.LocalScale = new System.Numerics.Vector3(zoneScale);
        f.Controller.AliveCount = alive;
        f.Host.Step();
        var marker = f.Marker.Transform.LocalScale;
        Assert.Equal(expected, marker.X, 2);
        if (expected == 0.2f) Assert.Equal(0.4f, marker.Z, 2); // the smallest marker is deeper than wide
    }
}

public class WaitingBotsTests
{
    [Fact]
    public void Three_seconds_in_a_bot_stands_at_every_waiting_spawn_point()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.WaitOffline);
        var c = f.Controller;
        c.enemyPrefabs = new[] { new Template("WaitingBot", _ => { }) };
        int Bots() => f.Host.FindObjects(o => o.Name == "WaitingBot").Count;
        // Two seconds is before the bots are due and four seconds after, so the test does not hang
        // on the exact frame.
        f.Host.Step(60 * 2);
        Assert.Equal(0, Bots());
        f.Host.Step(60 * 2);
        Assert.Equal(c.waitEnemyCreatPos.Length, Bots());
        // The count alone would also fit two bots at one point and none at another, so each point
        // is checked for its own bot.
        foreach (var p in c.waitEnemyCreatPos)
            Assert.Contains(f.Host.FindObjects(o => o.Name == "WaitingBot"), b => b.Transform.Position == p.Position);
    }
}
