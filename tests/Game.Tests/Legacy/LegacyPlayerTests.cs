/*
 * Covers the legacy player's own rules: weapon slots and reloading, aim spread, the end panel,
 * damage and poison, medical kits and protection levels. Most tests set public fields on the
 * fixture's player, call one method and compare the fields afterwards. Those that depend on time
 * or buttons step the fixture's host instead, at 60 frames a second. NextSpread and EndTotal are
 * static, so they are checked as plain functions of their arguments.
 */
using Islefall.Game.Legacy;
using Islefall.Platform.Input;

namespace Islefall.Game.Tests.Legacy;

public sealed class LegacyPlayerTests
{
    /// <summary>Pickups, one after another, and what slots 0 and 1 then hold: (id, magazine, reserve) per slot.</summary>
    [Theory]
    [InlineData(new byte[] { 3 }, 3, 0, 60, 0, 0, 0)]
    // The id already in slot 0 only adds its cartridges: no second slot, magazine untouched.
    [InlineData(new byte[] { 3, 3 }, 3, 0, 120, 0, 0, 0)]
    [InlineData(new byte[] { 3, 2 }, 3, 0, 60, 2, 0, 60)]
    [InlineData(new byte[] { 3, 2, 2 }, 3, 0, 60, 2, 0, 120)]
    // The rocket launcher's magazine holds one.
    [InlineData(new byte[] { PlayerMoveControlOffline.RocketId }, PlayerMoveControlOffline.RocketId, 0, 60, 0, 0, 0)]
    public void Weapon_pickups_fill_the_slots(byte[] ids, int id0, float mag0, float res0, int id1, float mag1, float res1)
    {
        using var f = new LegacyFixture();
        // The pickups run in order, since the slot depends on what is already held. For 3, 2, 2
        // the first goes to slot 0 with 60 in reserve, the second opens slot 1 with 60, and the
        // third raises that reserve to 120 while both magazines stay at 0.
        foreach (var id in ids) f.Player.Pick(LegacyNames.WeaponTag, f.Item(id));
        var p = f.Player;
        Assert.Equal(new[] { id0, id1 }, new[] { p.weaponIDs[0], p.weaponIDs[1] });
        Assert.Equal(new[] { mag0, res0, mag1, res1 }, new[] { p.realUseBullet[0], p.weaponBulletCount[0], p.realUseBullet[1], p.weaponBulletCount[1] });
        // useBullet is the magazine's size, while realUseBullet is what is loaded, so the launcher
        // shows a size of 1 and still 0 loaded.
        if (id0 == PlayerMoveControlOffline.RocketId) Assert.Equal(1f, p.useBullet[0]);
    }

    /// <summary>(magazine size, in magazine, reserve) → (moved, magazine after, reserve after): never more than the reserve.</summary>
    [Theory]
    [InlineData(30, 0, 60, 30, 30, 30)]
    [InlineData(30, 0, 12, 12, 12, 0)]
    [InlineData(30, 25, 60, 5, 30, 55)]
    [InlineData(30, 30, 60, 0, 30, 60)]
    [InlineData(30, 10, 0, 0, 10, 0)]
    public void A_refill_never_takes_more_than_the_reserve(float size, float inMagazine, float reserve, float moved, float after, float left)
    {
        using var f = new LegacyFixture();
        var p = f.Player;
        p.useBullet[0] = size;
        p.realUseBullet[0] = inMagazine;
        p.weaponBulletCount[0] = reserve;
        // The amount moved is the smaller of the free room and the reserve: 25 of 30 loaded leaves
        // room for 5, so 60 in reserve becomes 55. A full magazine or an empty reserve moves 0 and
        // changes nothing.
        Assert.Equal(moved, p.Refill(0));
        Assert.Equal(after, p.realUseBullet[0]);
        Assert.Equal(left, p.weaponBulletCount[0]);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself_and_the_clip_end_refills_it()
    {
        using var f = new LegacyFixture();
        var p = f.Player;
        p.Pick(LegacyNames.WeaponTag, f.Item(3, magazine: 30, reserve: 45));
        p.GunButton(0);
        // The item starts with an empty magazine, so choosing the gun is enough to begin the
        // reload within two frames; no reload button is pressed.
        f.Host.Step(2);
        Assert.True(p.isReload);
        // Called by hand in place of the clip's end. It moves 30 of the 45 into the magazine,
        // which leaves 15, and clears the reload flag. Slot 1 holds no weapon, so its text is
        // empty.
        p.ReloadAniEvent();
        Assert.Equal("30/15", p.MagazineText(0));
        Assert.False(p.isReload);
        Assert.Equal(string.Empty, p.MagazineText(1));
    }

    /// <summary>From a spread of 15, standing still: down by 1.5 a frame to exactly 0, and no further.</summary>
    [Theory]
    [InlineData(15f, false, false, 0f, 1.5f, 10)]
    [InlineData(0f, true, false, 15f, 5f, 3)]
    [InlineData(15f, false, true, 5f, 3f, 4)]
    public void The_spread_moves_to_its_target_in_steps(float from, bool shooting, bool moving, float target, float step, int frames)
    {
        var v = from;
        for (var i = 1; i <= frames; i++)
        {
            var next = PlayerMoveControlOffline.NextSpread(v, shooting, moving);
            // Within one step of the target the value lands on it instead of passing it. Moving,
            // from 15 towards 5 in steps of 3, gives 12, 9, 6 and then 5, because the last gap of
            // 1 is smaller than the step.
            var expected = MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
            Assert.Equal(expected, next, 4);
            v = next;
        }
        Assert.Equal(target, v, 4);
        Assert.Equal(target, PlayerMoveControlOffline.NextSpread(v, shooting, moving), 4);
    }

    [Fact]
    public void Standing_still_in_the_game_the_spread_returns_to_zero_in_steps_of_one_and_a_half()
    {
        using var f = new LegacyFixture();
        f.Player.aimOffsetValue = 6f;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            f.Host.Step(1);
            // Sampled after each single frame; the fifth value shows that the spread stays at 0
            // and does not go negative.
            seen.Add(f.Player.aimOffsetValue);
        }
        Assert.Equal(new[] { 4.5f, 3f, 1.5f, 0f, 0f }, seen);
    }

    /// <summary>(alive, kills, killer) → the end panel's name and total.</summary>
    [Theory]
    [InlineData(1f, 3, "Bob", LegacyNames.Winner, 114)]
    [InlineData(0f, 0, "Bob", LegacyNames.Winner, 100)]
    [InlineData(2f, 0, "Bob", "Bob", 98)]
    [InlineData(40f, 2, LegacyNames.OtherKiller, LegacyNames.OtherKiller, 70)]
    public void The_end_panel_names_the_winner_or_the_killer(float alive, int kills, string killer, string name, int total)
    {
        using var f = new LegacyFixture();
        f.Match.AliveCount = alive;
        f.Player.killCount = kills;
        f.Player.killerName = killer;
        f.Player.EndPanel();
        Assert.Equal(name, f.Player.endPanelName);
        // The total is 100 less the number alive, plus 5 a kill: 100 - 1 + 15 = 114 for the last
        // survivor with three kills, and 100 - 40 + 10 = 70 with forty alive and two kills.
        Assert.Equal(total, PlayerMoveControlOffline.EndTotal(alive, kills));
        Assert.Equal(100f - alive + 5 * kills, f.Match.getMoney);
        // With nobody alive the panel still says Winner, but isFirst needs the count to be exactly
        // 1.
        Assert.Equal(alive == 1f, f.Match.isFirst);
        Assert.False(f.Player.Enabled);
    }

    /// <summary>(heart, armour, damage, in poison) → (hp, heart, armour) after one hit on 100 hp.</summary>
    [Theory]
    [InlineData(0f, 0f, 30f, false, 70f, 0f, 0f)]
    [InlineData(100f, 0f, 30f, false, 100f, 70f, 0f)]
    [InlineData(20.5f, 0f, 30f, false, 90f, 0f, 0f)]
    [InlineData(100f, 100f, 30f, false, 100f, 70f, 100f)]
    [InlineData(0f, 50f, 80f, false, 70f, 0f, 0f)]
    [InlineData(100f, 100f, 30f, true, 70f, 100f, 100f)]
    public void Heart_and_armour_take_hits_first(float heart, float armour, float damage, bool poison, float hp, float heartAfter, float armourAfter)
    {
        using var f = new LegacyFixture();
        var p = f.Player;
        p.hasHeart = heart > 0f;
        p.heartHP = heart;
        p.hasArmour = armour > 0f;
        p.arHp = armour;
        p.inPoison = poison;
        // Heart takes the hit before armour, and what it can't hold goes on to hp: 80 against 50
        // armour costs 30 hp. A heart of 20.5 against 30 costs a whole 10 hp, so its fraction
        // absorbs nothing. Poison goes past both and takes the full 30 from hp.
        p.TakeDamage(damage, "Bot");
        Assert.Equal(new[] { hp, heartAfter, armourAfter }, new[] { p.hp, p.heartHP, p.arHp });
    }

    [Fact]
    public void Outside_the_zone_poison_ticks_once_a_second_until_death_then_the_panel_and_the_count()
    {
        using var f = new LegacyFixture();
        f.Player.maxHp = f.Player.hp = 3f;
        f.Player.SetPoison(true, 1f);
        f.Host.Step(60);
        // Only a range is checked, so the exact frame of the first tick does not matter as long as
        // one has landed and the player still lives.
        Assert.True(f.Player.hp is > 0f and < 3f);
        Assert.True(f.Host.RunUntil(() => f.Player.isDeath, 400));
        Assert.Equal(LegacyNames.OtherKiller, f.Player.killerName);
        // Read at the moment of death, before the panel delay runs, because the count falls by one
        // during that delay; reading it later would hide the change.
        var alive = f.Match.AliveCount;
        f.Host.Step((int)(PlayerMoveControlOffline.DeathPanelDelay * 60) + 5);
        Assert.Equal(alive - 1f, f.Match.AliveCount);
        Assert.Equal(LegacyNames.OtherKiller, f.Player.endPanelName);
    }

    [Fact]
    public void A_medical_kit_heals_fully_then_cools_down_for_fifteen_seconds()
    {
        using var f = new LegacyFixture();
        var p = f.Player;
        p.Pick(LegacyNames.MedicalTag, f.Item(0));
        // Two kits are picked up so that the second press fails because of the cool-down and not
        // for want of a kit.
        p.Pick(LegacyNames.MedicalTag, f.Item(0));
        p.hp = 40f;
        f.Host.Press(InputButtons.Medical);
        f.Host.Step(1);
        Assert.Equal((100f, 1), (p.hp, p.medical));
        p.hp = 40f;
        // About one second passes, far less than the cool-down, so the press neither heals nor
        // uses up the remaining kit.
        f.Host.Step(60);
        f.Host.Press(InputButtons.Medical);
        f.Host.Step(1);
        Assert.Equal((40f, 1), (p.hp, p.medical));
    }

    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 200f)]
    [InlineData(3, 300f)]
    public void Protection_points_follow_the_level(sbyte level, float points)
    {
        using var f = new LegacyFixture();
        f.Player.Pick(LegacyNames.ArmourTag, f.Item(0, level: level));
        f.Player.Pick(LegacyNames.HeartTag, f.Item(0, level: level));
        // A pickup fills the current points and the maximum alike, at 100 for each level, for
        // armour and heart both.
        Assert.Equal(new[] { points, points, points, points }, new[] { f.Player.arHp, f.Player.armourMaxHP, f.Player.heartHP, f.Player.heartMaxHP });
    }
}
