/*
 * Fires the offline player's weapon. FiringStep casts the crosshair ray, works out whether a shot
 * is due and hands it to GunShot or RocketShot, which both pay for it through SpendShot before
 * casting the ray again for the hit. A melee press only starts the swing; MeleeAttackAni deals its
 * damage later. Hits end in HitRules, while nextFire, realUseBullet and canShoot carry the state
 * from one step to the next.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Hud;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

public sealed partial class PlayerMoveControlOffline
{
    /// <summary>What a head hit takes.</summary>
    public const float HeadDamage = 100f;

    /// <summary>
    /// The aim ray marks a bot under the crosshair (and, unless driving, fires by itself); then the rules of
    /// the weapon in hand. The fire button belongs to the tank while driving, so the guns hold still then.
    /// </summary>
    private void FiringStep()
    {
        var input = Host.Input;
        var ray = CentreRay();
        isAimEnemy = Host.Physics.Raycast(ray, out var aimHit, fireDistance) && IsBot(aimHit.SceneObject.Tag);
        autoFire = isAimEnemy && ifAutoFire && !isDrive;
        if (isDrive || isDeath) return;
        var now = Time.Time;
        var due = now > nextFire;
        var id = IdInHand;
        if (weapon03IsUse)
        {
            if (input.Pressed(InputButtons.Fire) && due)
            {
                isShoot = true;
                nextFire = now + fireTime[MeleeSlot];
                playerAni?.SetBool(LegacyParams.ShootB, true);
            }
        }
        else if (GunInHand)
        {
            switch (id)
            {
                case 1 or 4:
                    if ((input.Pressed(InputButtons.Fire) || autoFire) && due && canShoot) GunShot(ray);
                    break;
                case ScopeId1 or ScopeId2:
                    // Scoped guns ignore autoFire: each shot takes a press, and firing leaves the
                    // scope.
                    if (input.Pressed(InputButtons.Fire) && due && canShoot)
                    {
                        GunShot(ray);
                        if (_scoped) LeaveScope();
                    }
                    break;
                case 2 or 3 or 7:
                    if ((input.Held(InputButtons.Fire) || autoFire) && due && canShoot) GunShot(ray);
                    // An empty magazine clears isShoot, so the next line ends the full-auto
                    // animation even with the button still held.
                    if (realUseBullet[useWeaponID] <= 0f) isShoot = false;
                    playerAni?.SetBool(LegacyParams.FullAutoB, isShoot);
                    break;
                case RocketId:
                    if ((input.Pressed(InputButtons.Fire) || autoFire) && due && canShoot) RocketShot(ray);
                    break;
            }
        }
        RocketCoolDown(now);
        if (input.Released(InputButtons.Fire))
        {
            isShoot = false;
            playerAni?.SetBool(LegacyParams.ShootB, false);
            playerAni?.SetBool(LegacyParams.FullAutoB, false);
        }
    }

    private static bool IsBot(string tag) => tag is GameTags.Enemy or LegacyNames.EnemyHeadTag;

    private void SpendShot()
    {
        // Sets the earliest next shot: at time 5 with a fireTime of 0.5, nextFire is 5.5 and
        // FiringStep finds a shot due only past it.
        nextFire = Time.Time + fireTime[useWeaponID];
        realUseBullet[useWeaponID] -= 1f;
        isShoot = true;
        playerAni?.SetBool(LegacyParams.ShootB, true);
        if (clickAudio != null && shootSound != null) clickAudio.PlayOneShot(shootSound);
    }

    private void GunShot(Ray ray)
    {
        SpendShot();
        if (Host.Physics.Raycast(ray, out var hit, fireDistance)) HitRules(hit, damage[useWeaponID]);
    }

    /// <summary>The melee swing lands when its clip says so.</summary>
    public void MeleeAttackAni()
    {
        var ray = CentreRay();
        // The reach is measured from 1.3 above the player's position, not from the camera, but
        // runs along the crosshair's direction.
        var origin = Transform.Position + Vector3.UnitY * 1.3f;
        if (Host.Physics.Raycast(origin, ray.Direction, out var hit, meleeAttackDis)) HitRules(hit, damage[MeleeSlot]);
    }

    /// <summary>A single shot's clip ends: the next shot needs a new press.</summary>
    public void SetSingleShoot() => playerAni?.SetBool(LegacyParams.ShootB, false);

    private void RocketShot(Ray ray)
    {
        SpendShot();
        isRPGShoot = true;
        GamingUI.Instance?.SetFireColdOn();
        // With nothing in range the round and the cooldown are still spent; only the spawned
        // object and the damage are left out.
        if (!Host.Physics.Raycast(ray, out var hit, fireDistance)) return;
        if (rpgBullet != null) Host.Instantiate(rpgBullet, hit.Point, MathEx.FromTo(Vector3.UnitZ, hit.Normal));
        HitRules(hit, damage[useWeaponID]);
    }

    /// <summary>
    /// Turns the remaining wait into a share for the HUD: with a fireTime of 4, nextFire 10 and now
    /// 9, r is 0.25. At zero or below, one round moves from the reserve to a magazine that has
    /// room. A fireTime of 0 gives r 0, which avoids the division and ends the wait at once.
    /// </summary>
    private void RocketCoolDown(float now)
    {
        if (!isRPGShoot) return;
        var time = fireTime[useWeaponID];
        var r = time > 0f ? (nextFire - now) / time : 0f;
        if (r > 0f)
        {
            GamingUI.Instance?.SetFireColdFill(r);
            return;
        }
        if (weaponBulletCount[useWeaponID] > 0f && realUseBullet[useWeaponID] < useBullet[useWeaponID])
        {
            weaponBulletCount[useWeaponID] -= 1f;
            realUseBullet[useWeaponID] += 1f;
        }
        GamingUI.Instance?.SetFireColdOff();
        isRPGShoot = false;
        // Comes after the reload so that the round just loaded counts; with magazine and reserve
        // both empty, shooting is switched off.
        canShoot = realUseBullet[useWeaponID] > 0f;
    }

    /// <summary>A body hit takes the slot's damage, a head hit 100; the bot learns who hit it.</summary>
    private void HitRules(RaycastHit hit, float amount)
    {
        var tag = hit.SceneObject.Tag;
        if (!IsBot(tag)) return;
        if (shootBloodFX != null) Host.Instantiate(shootBloodFX, hit.Point, Quaternion.Identity);
        // The tagged collider may sit below the bot's own object, hence the search through the
        // parents.
        var bot = hit.SceneObject.GetComponentInParent<Enemy>();
        if (bot == null) return;
        if (tag == LegacyNames.EnemyHeadTag)
        {
            bot.TakeDamage(HeadDamage, SceneObject);
            GamingUI.Instance?.SetHeadShotText();
        }
        else bot.TakeDamage(amount, SceneObject);
    }
}
