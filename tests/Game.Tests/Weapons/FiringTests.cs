/*
 * Checks firing rate, ammunition counts, reloading, range, head damage and the push of a shot.
 * Give puts a weapon in a backpack slot with a magazine and a reserve, Draw raises it, and Fire
 * holds the button for a number of frames. Results are read from the character's shotsFired and
 * the weapon's own counters. A reload only sets a flag until OnReload moves the rounds, so tests
 * that need a finished reload call OnReload themselves.
 */
using System.Numerics;
using Islefall.Game.Weapons;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class FiringTests
{
    /// <summary>
    /// An unknown name gives null and fails at first use. Tests change a config through "with",
    /// which makes a copy and leaves the catalog entry as it was.
    /// </summary>
    private static WeaponConfig Config(string name) => WeaponCatalog.Find(name)!;

    [Theory]
    // weapon, frames "Fire" is held at 60 frames a second, magazine -> fewest and most shots;
    // the semi-automatic ones fire once per press however long it is held
    [InlineData(WeaponCatalog.AssaultRifleName, 60, 30, 10, 11)]
    [InlineData(WeaponCatalog.SmgName, 60, 30, 12, 13)]
    [InlineData(WeaponCatalog.HandgunName, 60, 7, 1, 1)]
    [InlineData(WeaponCatalog.MarksmanRifleName, 60, 10, 1, 1)]
    [InlineData(WeaponCatalog.ShotgunName, 60, 5, 1, 1)]
    [InlineData(WeaponCatalog.SniperRifleName, 60, 5, 1, 1)]
    [InlineData(WeaponCatalog.SmgName, 120, 20, 20, 20)]
    public void Held_fire_shoots_at_the_weapons_rate_and_each_shot_takes_one_round(string weapon, int frames, int magazine, int fewest, int most)
    {
        using var f = new WeaponFixture();
        var w = f.Give(Config(weapon), 0, magazine, 40);
        f.Draw(0);
        f.Fire(frames);
        // Sixty frames are one second, and the range of two counts allows for where the first shot
        // falls. In the last row two seconds would be enough for about 24 shots, so the magazine
        // of 20 is what stops the firing.
        var shots = f.Character.shotsFired;
        Assert.InRange(shots, fewest, most);
        Assert.Equal(magazine - shots, w.magazine);
        // The reserve stays at 40 even in the row that empties the magazine, because rounds move
        // only in OnReload.
        Assert.Equal(40, w.totalAmmo);
        Assert.Same(w, f.Character.backpackWeapons[0]);
    }

    [Fact]
    public void Never_more_than_one_shot_a_frame()
    {
        using var f = new WeaponFixture();
        // A rate of zero removes the wait between shots, which leaves the frame as the only limit:
        // 12 frames give 12 shots and 30 - 12 = 18 rounds.
        var w = f.Give(Config(WeaponCatalog.SmgName) with { FireRate = 0f }, 0, 30, 0);
        f.Draw(0);
        f.Fire(12);
        Assert.Equal(12, f.Character.shotsFired);
        Assert.Equal(18, w.magazine);
    }

    [Fact]
    public void Shots_need_a_raised_rifle()
    {
        using var f = new WeaponFixture();
        var w = f.Give(Config(WeaponCatalog.AssaultRifleName), 0, 30, 0);
        // The rifle is in the backpack but Draw was not called, so half a second of held fire must
        // cost nothing.
        f.Fire(30);
        Assert.Equal(0, f.Character.shotsFired);
        Assert.Equal(30, w.magazine);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself_and_the_reload_event_refills_it()
    {
        using var f = new WeaponFixture();
        var w = f.Give(Config(WeaponCatalog.HandgunName), 0, 2, 10);
        f.Draw(0);
        // Two presses: the handgun fires once per press.
        f.Fire(30);
        f.Fire(30);
        Assert.Equal(2, f.Character.shotsFired);
        Assert.Equal(0, w.magazine);
        // No reload button was touched; running dry is what started this.
        Assert.True(f.Character.reloading);
        // Takes the 7 rounds of a full clip out of the reserve of 10, leaving 3.
        f.Character.OnReload();
        Assert.False(f.Character.reloading);
        Assert.Equal(7, w.magazine);
        Assert.Equal(3, w.totalAmmo);
    }

    [Fact]
    public void Empty_with_no_reserve_never_shoots_nor_reloads_and_each_press_clicks()
    {
        using var f = new WeaponFixture();
        var w = f.Give(Config(WeaponCatalog.AssaultRifleName), 0, 0, 0);
        f.Draw(0);
        // Voices are gathered by id, so a click that is still sounding at the next press is not
        // counted twice. Three distinct ids therefore mean three separate clicks.
        var clicks = new HashSet<long>();
        for (var i = 0; i < 3; i++)
        {
            f.Host.Press(InputButtons.Fire);
            f.Host.Step();
            foreach (var v in f.Host.Audio.LastVoices)
                if (v.Clip == f.Character.noenoughtSound) clicks.Add(v.Id);
            f.Host.Step(3);
        }
        Assert.Equal(3, clicks.Count);
        Assert.Equal(0, f.Character.shotsFired);
        Assert.False(f.Character.reloading);
        Assert.Equal(0, w.magazine);
    }

    [Theory]
    // magazine, clip size, reserve -> magazine, reserve
    [InlineData(3, 30, 10, 13, 0)]
    [InlineData(0, 30, 100, 30, 70)]
    [InlineData(29, 30, 5, 30, 4)]
    [InlineData(30, 30, 5, 30, 5)]
    [InlineData(0, 5, 0, 0, 0)]
    [InlineData(7, 5, 3, 7, 3)]
    public void A_reload_never_takes_more_than_the_reserve(int magazine, int clip, int reserve, int magazineAfter, int reserveAfter)
    {
        using var f = new WeaponFixture();
        // Drawn with no rounds at all, so no reload can begin by itself; the row's counts are
        // written afterwards and OnReload is called directly. It moves the smaller of the free
        // room and the reserve: 29 of 30 with 5 in reserve takes 1. A magazine of 7 over a clip of
        // 5 has no room, and keeps its 7.
        var w = f.Give(Config(WeaponCatalog.AssaultRifleName) with { ClipSize = clip }, 1, 0, 0);
        f.Draw(1);
        w.magazine = magazine;
        w.totalAmmo = reserve;
        f.Character.OnReload();
        Assert.Equal(magazineAfter, w.magazine);
        Assert.Equal(reserveAfter, w.totalAmmo);
        // Rounds are only moved, so the sum of magazine and reserve must not change.
        Assert.Equal(magazine + reserve, w.magazine + w.totalAmmo);
    }

    [Theory]
    // magazine, reserve -> a held "Reload" starts one
    [InlineData(10, 20, true)]
    [InlineData(30, 20, false)]
    [InlineData(10, 0, false)]
    public void Reload_button_needs_room_in_the_magazine_and_rounds_in_reserve(int magazine, int reserve, bool starts)
    {
        using var f = new WeaponFixture();
        f.Give(Config(WeaponCatalog.AssaultRifleName), 0, magazine, reserve);
        f.Draw(0);
        // The first row meets both conditions. The second fails because 30 rounds already fill the
        // magazine, the third because the reserve is empty.
        f.Host.Hold(InputButtons.Reload);
        f.Host.Step();
        Assert.Equal(starts, f.Character.reloading);
    }

    [Fact]
    public void Holstering_cuts_a_reload_short_without_blocking_the_next()
    {
        using var f = new WeaponFixture();
        var w = f.Give(Config(WeaponCatalog.AssaultRifleName), 0, 10, 20);
        f.Draw(0);
        f.Host.Hold(InputButtons.Reload);
        f.Host.Step();
        // Released before the weapon is put away, so that the later reload comes from a new hold
        // of the button and not from this one.
        f.Host.Release(InputButtons.Reload);
        Assert.True(f.Character.reloading);
        // Draw on the slot already in hand puts the weapon away, and the next Draw raises it
        // again. The flag has to be cleared in between, or the second reload could not be told
        // from the first.
        f.Draw(0);
        Assert.False(f.Character.reloading);
        f.Draw(0);
        f.Host.Hold(InputButtons.Reload);
        f.Host.Step();
        Assert.True(f.Character.reloading);
        f.Character.OnReload();
        Assert.Equal(30, w.magazine);
    }

    [Fact]
    public void Shot_damage_does_not_fall_off_and_ends_at_the_range()
    {
        // The walls are left out because they would stop a shot long before 300 units.
        using var f = new WeaponFixture(walls: false);
        f.Give(Config(WeaponCatalog.AssaultRifleName), 0, 30, 0);
        f.Draw(0);
        var near = f.Dummy(3f);
        f.Fire(1);
        Assert.Equal(WeaponCatalog.AssaultRifle.Damage, near.lastDamage);
        // Each dummy is switched off after its turn so that it does not shield the one behind it.
        near.SceneObject.SetActive(false);
        var far = f.Dummy(300f);
        f.AimAt(far.Transform.Position + Vector3.UnitY);
        // The rifle fires about once in six frames, so ten frames hold at least one shot even if
        // the previous one still delays it.
        f.Fire(10);
        Assert.Equal(WeaponCatalog.AssaultRifle.Damage, far.lastDamage);
        far.SceneObject.SetActive(false);
        // Together with the dummy at 300, which takes full damage, this one places the end of the
        // range between 300 and 325 units.
        var beyond = f.Dummy(325f);
        f.AimAt(beyond.Transform.Position + Vector3.UnitY);
        f.Fire(10);
        Assert.Equal(0, beyond.hits);
    }

    /// <summary>
    /// A head hit raises the damage to at least 100 and does not multiply it: 99 becomes 100, while
    /// 120 stays 120.
    /// </summary>
    [Theory]
    // damage of the weapon -> damage of a head hit
    [InlineData(35, 100)]
    [InlineData(99, 100)]
    [InlineData(100, 100)]
    [InlineData(120, 120)]
    public void A_head_hit_deals_one_hundred_below_one_hundred(int damage, int dealt)
    {
        using var f = new WeaponFixture(walls: false);
        f.Give(Config(WeaponCatalog.MarksmanRifleName) with { Damage = damage }, 0, 10, 0);
        f.Draw(0);
        var dummy = f.Dummy(8f);
        f.AimAt(dummy.Transform.Position + new Vector3(0f, WeaponFixture.HeadHeight, 0f));
        f.Fire(1);
        Assert.Equal(1, dummy.hits);
        Assert.Equal(dealt, dummy.lastDamage);
    }

    [Fact]
    public void A_hit_body_is_pushed_away_from_the_shooter()
    {
        using var f = new WeaponFixture(walls: false);
        f.Give(Config(WeaponCatalog.AssaultRifleName), 0, 30, 0);
        f.Draw(0);
        var crate = f.Host.CreateObject("Crate");
        // Level with the camera and straight ahead, so no aiming is needed. With gravity off the
        // crate stays in the line of fire, and only the shot can give it speed.
        crate.Transform.Position = new Vector3(0f, 1.6f, 6f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<RigidBody>();
        body.UseGravity = false;
        f.Fire(1);
        f.Host.Step(2);
        Assert.True(body.Velocity.Z > 0.01f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void The_ammunition_text_is_shared_through_the_slot()
    {
        using var f = new WeaponFixture();
        var a = f.Give(Config(WeaponCatalog.AssaultRifleName), 0, 30, 90);
        var b = f.Give(Config(WeaponCatalog.HandgunName), 1, 7, 14);
        // Slot -1 holds no weapon, so the call must pass without an exception and without touching
        // slot 0.
        f.Character.WeaponBulletUpdate(-1, 1, 1);
        Assert.Equal((30, 90), (a.magazine, a.totalAmmo));
        f.Character.SendWeaponAbout(1, 3, 4);
        Assert.Equal((3, 4), (b.magazine, b.totalAmmo));
        Assert.Equal((30, 90), (a.magazine, a.totalAmmo));
    }
}
