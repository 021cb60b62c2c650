/*
 * Fires the tank's gun and handles damage to the hull. DriveStep calls TankFire each driven frame;
 * it updates the cool-down display and passes a press to TryFire, which casts a ray and places the
 * shell directly at the hit point. takeTankDamage lowers the hit points and, when they run out,
 * puts the driver out before the tank is destroyed.
 */
using System.Numerics;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

public sealed partial class TankControlOffline
{
    /// <summary>The cool-down display, then a shell on "TankFire" once the cool-down is over.</summary>
    public void TankFire()
    {
        var now = Time.Time;
        var hud = GamingUI.Instance;
        // The share of the cool-down still left: with tankFireTime 4, nextTankFire 12 and now 9 it
        // is 0.75. A zero cool-down skips the division.
        var r = tankFireTime > 0f ? (nextTankFire - now) / tankFireTime : 0f;
        if (r <= 0f) hud?.SetTankFireColdOff();
        else hud?.SetTankFill(r);
        if (Host.Input.Pressed(InputButtons.TankFire)) TryFire(now);
    }

    /// <summary>Fires when the cool-down is over; a press during it does nothing and costs no shell.</summary>
    public bool TryFire(float now)
    {
        // Strictly later: a press at exactly nextTankFire is still refused.
        if (!(now > nextTankFire)) return false;
        nextTankFire = now + tankFireTime;
        tankBulletCount -= 1f;
        shellsFired++;
        tankFireRay = CentreRay();
        tankFireRayDir = tankFireRay.Direction;
        // The tank and player layers are left out so the ray cannot stop on the vehicle or its
        // driver. A miss still costs the shell and starts the cool-down.
        if (Host.Physics.Raycast(tankFireRay, out var hit, tankFireDistance, LayerMask.All.Without(GameLayers.Pickup).Without(LegacyNames.TankLayer).Without(LegacyNames.PlayerLayer)))
        {
            tankFireHit = hit;
            if (tankBullet != null)
            {
                // Turns the shell's Z axis along the surface normal, so it faces away from what
                // was hit.
                var shell = Host.Instantiate(tankBullet, hit.Point, MathEx.FromTo(Vector3.UnitZ, hit.Normal));
                if (shell.GetComponent<TankShellBlast>() is { } blast) blast.tank = this;
            }
        }
        GamingUI.Instance?.SetTankFireColdOn();
        return true;
    }

    private Ray CentreRay()
    {
        var cam = PlayerCamera.Instance?.GetComponent<Camera>();
        // Without a camera the ray comes from the turret, or from the hull if there is no turret.
        if (cam == null) return new Ray(turret?.Position ?? Transform.Position, turret?.Forward ?? Transform.Forward);
        return cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2, cam.PixelHeight / 2));
    }

    /// <summary>Loses hit points; at 0 or below the tank is destroyed, putting its driver out hurt.</summary>
    public void takeTankDamage(float damage)
    {
        TankHp = tankHp - damage;
        if (tankHp <= DangerHp) GamingUI.Instance?.SetDangerOn();
        if (tankHp > 0f) return;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        // Restored at once, as the delayed call from PutPlayerOut is scheduled on a tank about to
        // be destroyed.
        RestoreCollisions();
        if (drived)
        {
            drived = false;
            // The player is detached before taking the damage and before the hull goes, so neither
            // happens while still parented to it.
            PutPlayerOut();
            Player?.TakeDamage(DestroyDamage, LegacyNames.OtherKiller);
        }
        GamingUI.Instance?.SetDangerOff();
        SceneObject.Destroy(SceneObject);
    }
}
