/*
 * Checks what a punch, an axe blow or a shot does to the thing it hits: dummy, player, vehicle,
 * wall or bot. A test sets a target in front of the WeaponFixture's character, holds fire for a
 * few frames, then reads the damage the target recorded. The character's bulletMark tells whether
 * a mark was left, and is null if not. Targets centred at height 1.6 lie in the level line of
 * sight, while others are aimed at with AimAt. Online bots receive a hit record through OnHit;
 * offline ones lose points on their Enemy component.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Pools;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class MeleeAndHitTests
{
    /// <summary>A stand-in object with the given tag 3 units ahead, at the camera's height, that records its damage.</summary>
    private static VehicleStandIn StandIn(WeaponFixture f, string tag, float distance = 3f)
    {
        var o = f.Host.CreateObject(tag + "StandIn");
        o.Tag = tag;
        o.Transform.Position = new Vector3(0f, 1.6f, distance);
        // One unit deep, so the near face is half a unit closer than the distance given: 2.5 by
        // default, which a bare hand still reaches.
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        var s = o.AddComponent<VehicleStandIn>();
        f.Host.Step(2);
        return s;
    }

    [Theory]
    [InlineData(GameTags.Bike)]
    [InlineData(GameTags.CarDoor)]
    public void A_bare_hand_hit_on_a_vehicle_ends_the_handlers_frame(string tag)
    {
        using var f = new WeaponFixture(walls: false);
        f.Inner.Land();
        var bike = StandIn(f, tag);
        // Forward is held through both frames. A speed of 0 in the first can therefore only mean
        // that the strike cut the frame short, and the same input gives 2 once fire is released.
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Hold(InputButtons.Fire);
        f.Host.Step();
        Assert.Equal(new[] { (float)WeaponParams.PunchDamage }, bike.Damage);
        // The move and its animator values come after the strike: this frame left them at rest.
        Assert.Equal(0f, f.Inner.Animator.GetFloat(CharacterParams.Speed));
        f.Host.Release(InputButtons.Fire);
        f.Host.Step();
        Assert.Equal(2f, f.Inner.Animator.GetFloat(CharacterParams.Speed));
        Assert.Single(bike.Damage);
    }

    [Fact]
    public void A_bare_hand_strike_lands_every_frame_fire_is_held_and_a_head_takes_double()
    {
        using var f = new WeaponFixture(walls: false);
        var dummy = f.Dummy(2f);
        f.Host.Hold(InputButtons.Fire);
        // There is no delay between punches, so five frames make five hits.
        f.Host.Step(5);
        Assert.Equal(5, dummy.hits);
        Assert.Equal(5f * WeaponParams.PunchDamage, dummy.totalDamage);
        f.AimAt(dummy.Transform.Position + new Vector3(0f, WeaponFixture.HeadHeight, 0f));
        // Counted after aiming, because fire is still held and the frames AimAt runs land hits of
        // their own.
        var before = dummy.hits;
        f.Host.Step();
        Assert.Equal(before + 1, dummy.hits);
        Assert.Equal(WeaponParams.PunchHeadDamage, dummy.lastDamage);
    }

    [Fact]
    public void A_bot_hit_by_hand_does_not_end_the_frame()
    {
        using var f = new WeaponFixture(walls: false);
        f.Inner.Land();
        var dummy = f.Dummy(2f);
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Hold(InputButtons.Fire);
        f.Host.Step();
        Assert.Equal(1, dummy.hits);
        // Unlike a hit on a vehicle, this one lets the handler carry on to the move, so the speed
        // is already 2 in the frame of the strike.
        Assert.Equal(2f, f.Inner.Animator.GetFloat(CharacterParams.Speed));
    }

    [Fact]
    public void The_melee_weapon_strikes_with_its_damage_doubled_on_the_head()
    {
        using var f = new WeaponFixture(walls: false);
        // Magazine and reserve are both zero: a melee weapon needs no rounds to strike.
        f.Give(WeaponCatalog.Axe, WeaponParams.MeleeSlot, 0, 0);
        f.Draw(WeaponParams.MeleeSlot);
        Assert.True(f.Character.usingAxe);
        var dummy = f.Dummy(2f);
        f.Host.Hold(InputButtons.Fire);
        f.Host.Step();
        Assert.Equal(WeaponCatalog.Axe.Damage, dummy.lastDamage);
        // Fire is still held, so the frames run by AimAt deliver the head blow and no further step
        // is needed before the check.
        f.AimAt(dummy.Transform.Position + new Vector3(0f, WeaponFixture.HeadHeight, 0f));
        Assert.Equal(2f * WeaponCatalog.Axe.Damage, dummy.lastDamage);
    }

    [Fact]
    public void A_shot_on_a_player_hurts_that_player_through_its_damage_entry()
    {
        using var f = new WeaponFixture(walls: false);
        f.Give(WeaponCatalog.Handgun, 0, 7, 0);
        f.Draw(0);
        var victim = f.Host.CreateObject("Victim");
        victim.Tag = GameTags.Player;
        victim.Transform.Position = new Vector3(0f, 1.6f, 6f);
        victim.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var other = victim.AddComponent<CharacterControl>();
        f.Host.Step(2);
        // Set before the shot, because the name travels with the damage and ends up as the
        // victim's killerName.
        f.Character.playerName = "Shooter";
        f.Fire(1);
        Assert.Equal(100f - WeaponCatalog.Handgun.Damage, other.health);
        Assert.Equal("Shooter", other.killerName);
        Assert.Null(f.Character.bulletMark);
    }

    [Fact]
    public void Shots_at_a_vehicle_damage_it_and_leave_no_mark()
    {
        using var f = new WeaponFixture(walls: false);
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        var bike = StandIn(f, GameTags.Bike, 8f);
        f.Fire(1);
        Assert.Equal(new[] { (float)WeaponCatalog.AssaultRifle.Damage }, bike.Damage);
        Assert.Null(f.Character.bulletMark);
        // An empty bulletMark would not reveal a mark that was spawned and already handed back, so
        // the pool is checked for waiting ones as well.
        Assert.Equal(0, f.Pool.Waiting(PoolController.BulletMarkType));
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(GameLayers.Walkable, true)]
    [InlineData(GameLayers.SoftGround, false)]
    [InlineData(GameLayers.MarklessGround, false)]
    [InlineData(GameLayers.MarklessSurface, false)]
    public void A_shot_leaves_a_mark_facing_the_surface_except_on_markless_layers(int layer, bool marked)
    {
        using var f = new WeaponFixture();
        // The fixture builds its walls unless told not to, so Wall is present here. Its layer must
        // be changed before the shot, since the layer decides whether a mark appears.
        f.Inner.Wall!.Layer = layer;
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        f.AimAt(new Vector3(0f, 1.6f, 19.5f));
        f.Fire(1);
        var mark = f.Character.bulletMark;
        Assert.Equal(marked, mark != null);
        if (mark == null) return;
        Assert.True(mark.ActiveSelf);
        Assert.Equal(19.5f, mark.Transform.Position.Z, 2);
        // The wall's near face looks back along −z; the mark looks along it.
        Assert.True(Vector3.Dot(mark.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void A_shot_at_a_bot_bleeds_instead_of_marking()
    {
        // The walls stay up, so a surface that takes marks stands behind the dummy and the shot
        // must stop before it.
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        var dummy = f.Dummy(8f);
        f.AimAt(dummy.Transform.Position + Vector3.UnitY);
        f.Fire(1);
        Assert.Equal(1, dummy.hits);
        Assert.Null(f.Character.bulletMark);
        var blood = f.Host.FindObject(o => o.Name == WeaponFixture.BloodName);
        Assert.NotNull(blood);
        // The blood appears where the shot meets the body's surface, not at its centre, hence the
        // tolerance of half a unit.
        Assert.True(Vector3.Distance(blood!.Transform.Position, dummy.Transform.Position + Vector3.UnitY) < 0.5f);
    }

    [Fact]
    public void An_online_bot_gets_the_hit_record()
    {
        using var f = new WeaponFixture(walls: false);
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        var bot = f.Host.CreateObject("Bot");
        bot.Transform.Position = new Vector3(0f, 1.6f, 10f);
        bot.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var motor = bot.AddComponent<AIMotor>();
        f.Host.Step(2);
        // Given before firing, as the hit record carries the shooter's viewID as its ID.
        f.Character.viewID = 7;
        f.Fire(1);
        var p = Assert.Single(motor.Hits);
        Assert.Equal(WeaponCatalog.AssaultRifle.Damage, p.Damage);
        Assert.Equal(7, p.ID);
        Assert.Equal((int)Team.Player, p.Team);
        // The box is centred at z 10 and one unit deep, so its near face is at 9.5, with a normal
        // pointing back at the shooter.
        Assert.Equal(9.5f, p.Position.Z, 2);
        Assert.True(Vector3.Dot(p.Normal, -Vector3.UnitZ) > 0.99f);
        Assert.Null(f.Character.bulletMark);
    }
}

/// <summary>Stands for the online bot's motor: found by its name, takes "OnHit".</summary>
internal sealed class AIMotor : Component
{
    public readonly List<DamagePackage> Hits = new();
    public float HP = 100f;

    /// <summary>
    /// Keeps the record and lowers HP as well, so a reader of either sees the hit.
    /// </summary>
    public void OnHit(DamagePackage p)
    {
        Hits.Add(p);
        HP -= p.Damage;
    }
}

/// <summary>
/// The offline counterpart of the hit record: the shooter is named by its scene object and not by a
/// viewID.
/// </summary>
public class OfflineBotHitTests
{
    [Fact]
    public void A_shot_at_an_offline_bot_takes_its_points_and_names_the_shooter()
    {
        using var f = new WeaponFixture(walls: false);
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        var o = f.Host.CreateObject("Bot");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        // The collider sits on a child while Enemy is on the parent, so the shot has to find the
        // bot by going up from the part it hit.
        var box = f.Host.CreateObject("Body", o.Transform);
        box.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var bot = o.AddComponent<Enemy>();
        o.SetActive(true);
        f.Host.Step(2);
        // Set after activation and two steps, so the sum below starts from 100 whatever the bot's
        // start-up assigned.
        bot.HP = 100f;
        f.AimAt(o.Transform.Position + Vector3.UnitY);
        f.Fire(1);
        Assert.Equal(100f - WeaponCatalog.AssaultRifle.Damage, bot.HP);
        Assert.Same(f.Character.SceneObject, bot.hurtTarget);
        Assert.Null(f.Character.bulletMark);
    }
}
