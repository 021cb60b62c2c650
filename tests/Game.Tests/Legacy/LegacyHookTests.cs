/*
 * Checks how the match, the poison zone and the older bomb change a legacy player. Each test
 * builds a LegacyFixture, arranges the match or adds a trigger object to the host, steps frames,
 * then reads the fields of f.Player. Nothing is called on the player directly, so the stepping has
 * to come before the assertions.
 */
using System.Numerics;
using Islefall.Game.Legacy;
using Islefall.Game.Match;
using Islefall.Game.Raids;
using Islefall.Platform.Physics;

namespace Islefall.Game.Tests.Legacy;

/// <summary>The match, the zone and the bombing reach the legacy player through its instance.</summary>
public sealed class LegacyHookTests
{
    [Fact]
    public void The_last_survivor_gets_the_Winner_panel_from_the_match()
    {
        using var f = new LegacyFixture();
        f.Match.AliveCount = 1f;
        // VictoryDelay is in seconds, so it is turned into frames at 60 a second; the five extra
        // frames let the panel appear after the delay ends.
        f.Host.Step((int)(OfflineMatchController.VictoryDelay * 60) + 5);
        Assert.Equal(LegacyNames.Winner, f.Player.endPanelName);
        Assert.Equal(LegacyNames.Winner, f.Player.killerName);
        Assert.True(f.Match.isFirst);
    }

    [Fact]
    public void Leaving_the_zone_poisons_at_its_damage_and_entering_it_ends_the_poison()
    {
        using var f = new LegacyFixture();
        var zone = f.Host.CreateObject("Zone");
        var volume = zone.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 5f;
        zone.AddComponent<DuQuanTriggerOffline>().damage = 4f;
        // The player begins within the radius of 5, so no poison may run yet; moving it to z = 30
        // afterwards takes it well outside.
        f.Host.Step(3);
        Assert.False(f.Player.inPoison);
        f.Player.Transform.Position = new Vector3(0f, 0f, 30f);
        f.Host.Step(3);
        Assert.True(f.Player.inPoison);
        Assert.Equal(4f, f.Player.posionDamage);
        f.Player.Transform.Position = Vector3.Zero;
        f.Host.Step(3);
        Assert.False(f.Player.inPoison);
    }

    [Fact]
    public void The_older_explosion_takes_a_fixed_hundred_from_the_legacy_player()
    {
        using var f = new LegacyFixture();
        // Both values go up to 300 so that the hit leaves the player alive and the loss can be
        // read off exactly.
        f.Player.maxHp = f.Player.hp = 300f;
        var blast = f.Host.CreateObject("Blast");
        blast.Transform.Position = new Vector3(0f, 1f, 0f);
        var volume = blast.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 3f;
        blast.AddComponent<BombBoomOffline>();
        f.Host.Step(3);
        Assert.Equal(300f - BombBoomOffline.Damage, f.Player.hp);
        Assert.Equal(LegacyNames.OtherKiller, f.Player.killerName);
    }
}
