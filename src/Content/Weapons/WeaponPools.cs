/*
 * Creates one object holding the mark pool, an audio source and the sound bank, and returns the
 * pool. The object is kept inactive while its fields are filled and is switched on last, so that
 * order must be kept.
 */
using Islefall.Content.Sounds;
using Islefall.Game.Pools;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;

namespace Islefall.Content.Weapons;

/// <summary>A scene's mark pool and sound bank, on one object.</summary>
public static class WeaponPools
{
    public const string ObjectName = "Pools";

    public static PoolController Create(GameHost host)
    {
        var o = host.CreateObject(ObjectName);
        // On an active object, adding a component could run its creation handler at once, with its
        // fields still empty.
        o.SetActive(false);
        var pool = o.AddComponent<PoolController>();
        pool.bulletMarkObj = WeaponEffects.BulletHole;
        pool.meleeMarkObj = WeaponEffects.MeleeMark;
        o.AddComponent<AudioSource>();
        var bank = o.AddComponent<AudioClipManager>();
        bank.buttonClick = WeaponSounds.ButtonClick;
        bank.gunShoot = WeaponSounds.ShotsByWeaponIndex();
        // The shot list sets the length of the other per-weapon arrays, so an index valid for one
        // is valid for them all.
        var slots = bank.gunShoot.Length;
        bank.gunReload = Enumerable.Repeat(WeaponSounds.Reload, slots).ToArray();
        bank.meleeAttack = Enumerable.Repeat(WeaponSounds.Swing, slots).ToArray();
        bank.playerJump = Enumerable.Repeat(WeaponSounds.Jump, slots).ToArray();
        var steps = WeaponSounds.StepsOnGrass;
        // Cycles through the grass steps when there are more slots than clips: with 4 clips, slot
        // 5 gets clip 1. The clip list must not be empty, or the remainder divides by zero.
        bank.playerStep = Enumerable.Range(0, slots).Select(i => steps[i % steps.Length]).ToArray();
        bank.death = Enumerable.Repeat(WeaponSounds.Death, slots).ToArray();
        bank.stepGrass = WeaponSounds.StepsOnGrass;
        bank.stepStone = WeaponSounds.StepsOnStone;
        bank.stepWood = WeaponSounds.StepsOnWood;
        bank.explosion = WeaponSounds.Explosion;
        bank.emptyClick = WeaponSounds.EmptyClick;
        bank.hit = WeaponSounds.Hit;
        // Every value is in place before the bank's creation handler reads the profile.
        o.SetActive(true);
        return pool;
    }
}
