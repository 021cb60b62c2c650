/*
 * Checks getting into and out of the legacy tank, its gun's cool-down, its steering and its
 * destruction. The fixture places the tank, the host steps until its volume has noticed the
 * player, and the Drive button then seats the player as a child of the tank. The state is split
 * between the tank (drived, getIn) and the player (inTank, isDrive), so the tests read both sides.
 * TryFire and Dominant are also called directly, without driving.
 */
using System.Numerics;
using Islefall.Game.Legacy;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;

namespace Islefall.Game.Tests.Legacy;

public sealed class TankTests
{
    /// <summary>
    /// Near enough for the tank's volume to reach the player at its starting place, yet apart from
    /// it.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 4f);

    [Fact]
    public void Drive_in_the_volume_seats_the_player_shrunk_in_the_hull_and_EndDrive_puts_it_out_at_playerPos()
    {
        using var f = new LegacyFixture(tankAt: Ahead);
        var tank = f.Tank!;
        // The volume needs a few frames to register the player; getIn must be true before Drive
        // has any effect.
        f.Host.Step(5);
        Assert.True(tank.getIn);
        f.Host.Press(InputButtons.Drive);
        f.Host.Step(1);
        var p = f.Player;
        Assert.True(tank.drived && p.inTank && p.isDrive);
        Assert.Same(tank.Transform, p.Transform.Parent);
        Assert.Equal(new Vector3(TankControlOffline.DrivenScale), p.Transform.LocalScale);
        Assert.False(p.player!.Enabled);
        // Collision is switched off for the two whole layers, so the seated player does not push
        // against the hull around it.
        Assert.False(f.Host.Physics.LayersCollide(LegacyNames.PlayerLayer, LegacyNames.TankLayer));
        Assert.Equal(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, tank.rb!.Constraints);

        f.Host.Press(InputButtons.EndDrive);
        f.Host.Step(1);
        Assert.False(tank.drived || p.inTank || p.isDrive);
        Assert.Null(p.Transform.Parent);
        Assert.True(Vector3.Distance(tank.playerPos!.Position, p.Transform.Position) < 0.01f);
        Assert.Equal(new Vector3(TankControlOffline.ExitScale), p.Transform.LocalScale);
        Assert.True(p.player.Enabled);
        Assert.Equal(BodyConstraints.FreezeAll, tank.rb.Constraints);
        // The layers are checked again only after ten more frames, whereas the seat, scale and
        // constraints are restored on the frame of the press.
        f.Host.Step(10);
        Assert.True(f.Host.Physics.LayersCollide(LegacyNames.PlayerLayer, LegacyNames.TankLayer));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Getting_in_needs_the_volume_and_a_begun_match(bool begun, bool inVolume)
    {
        // Each row withholds one of the two conditions and grants the other, so neither is enough
        // alone.
        using var f = new LegacyFixture(begun: begun, tankAt: inVolume ? Ahead : new Vector3(0f, 0f, 60f));
        f.Host.Step(5);
        f.Host.Press(InputButtons.Drive);
        f.Host.Step(1);
        Assert.False(f.Tank!.drived);
        Assert.False(f.Player.inTank);
    }

    [Fact]
    public void A_shell_during_the_cool_down_does_nothing_and_costs_nothing()
    {
        using var f = new LegacyFixture(tankAt: Ahead);
        var tank = f.Tank!;
        tank.tankFireTime = 2f;
        var shells = tank.tankBulletCount;
        var now = f.Host.Time.Time;
        Assert.True(tank.TryFire(now));
        Assert.False(tank.TryFire(now + 1f));
        // The cool-down must be exceeded, not just reached: 2 seconds after the shot is still
        // refused and 2.01 fires. The refused calls do not restart the wait, or the last one would
        // fail as well.
        Assert.False(tank.TryFire(now + 2f));
        Assert.Equal(shells - 1f, tank.tankBulletCount);
        Assert.Equal(1, tank.shellsFired);
        Assert.True(tank.TryFire(now + 2.01f));
        Assert.Equal(shells - 2f, tank.tankBulletCount);
    }

    [Fact]
    public void TankFire_presses_while_driving_fire_once_per_cool_down()
    {
        using var f = new LegacyFixture(tankAt: Ahead);
        var tank = f.Tank!;
        tank.tankFireTime = 1f;
        f.Host.Step(5);
        f.Host.Press(InputButtons.Drive);
        f.Host.Step(1);
        for (var i = 0; i < 6; i++)
        {
            f.Host.Press(InputButtons.TankFire);
            f.Host.Step(15);
        }
        // Six presses a quarter second apart over 1.5 s: the first, and the one after the second ran out.
        Assert.Equal(2, tank.shellsFired);
    }

    [Theory]
    [InlineData(0.5f, 0.9f, 0f, 0.9f)]
    [InlineData(0.9f, 0.5f, 0.9f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    public void One_dominant_axis_at_a_time(float vertical, float horizontal, float v, float h)
        => Assert.Equal((v, h), TankControlOffline.Dominant(vertical, horizontal));

    [Fact]
    public void Destruction_puts_the_driver_out_hurt_and_removes_the_tank()
    {
        using var f = new LegacyFixture(tankAt: Ahead);
        var tank = f.Tank!;
        f.Host.Step(5);
        f.Host.Press(InputButtons.Drive);
        f.Host.Step(1);
        // Taken while seated, just before the tank receives damage equal to its full strength, so
        // the difference is the driver's share alone.
        var hp = f.Player.hp;
        tank.takeTankDamage(tank.tankMaxHp);
        f.Host.Step(1);
        Assert.False(f.Player.inTank);
        Assert.Null(f.Player.Transform.Parent);
        Assert.Equal(hp - TankControlOffline.DestroyDamage, f.Player.hp);
        Assert.True(tank.IsDestroyed);
    }
}
