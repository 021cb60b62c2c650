/*
 * Checks that weapon models, weapon configurations and the player's carried weapons agree with
 * each other, and that a rocket works from trigger to blast. The catalogue tests only compare
 * static tables. The other two build a host through Player, which puts a character on flat ground,
 * and then inspect its weapon list or fire a launcher at a dummy. They own the returned host and
 * must make it current again.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Characters;
using Islefall.Content.Models;
using Islefall.Content.Weapons;
using Islefall.Game.Character;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Weapons;

public class WeaponContentTests
{
    /// <summary>
    /// Passes only the names, so each model becomes a test case of its own and the test looks the
    /// model up again.
    /// </summary>
    public static IEnumerable<object[]> Models => WeaponModels.All.Select(m => new object[] { m.Name });

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_weapon_model_has_its_configuration_with_the_same_type(string name)
    {
        var model = WeaponModels.Find(name)!;
        var config = WeaponCatalog.Find(name);
        Assert.NotNull(config);
        Assert.Equal(model.WeaponType, config.WeaponType);
        // Holds in both directions: a melee weapon has a clip size of zero, and any other weapon
        // must not.
        Assert.Equal(model.Class == WeaponClass.Melee, config.ClipSize == 0);
        Assert.True(config.Damage > 0 && config.FireRate > 0f);
    }

    [Fact]
    public void The_catalogue_offers_no_weapon_without_a_model()
    {
        Assert.All(WeaponCatalog.All, w => Assert.NotNull(WeaponModels.Find(w.Name)));
        // Unique names, together with the lookups in both directions, pair each configuration with
        // one model.
        Assert.Equal(WeaponCatalog.All.Count, WeaponCatalog.All.Select(w => w.Name).Distinct().Count());
    }

    /// <summary>
    /// The host is current only inside this method. A caller has to dispose it and call MakeCurrent
    /// before touching the character.
    /// </summary>
    private static (GameHost Host, CharacterControl Character) Player()
    {
        var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        // The ground has to exist before the character is placed on it at the origin.
        TestScenes.FlatGround(host, 100f, GameLayers.Walkable);
        var o = host.Instantiate(host.Resources.Template(PlayerTemplates.Folder + CharacterLooks.Players[0].Name)!, Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        return (host, o.GetComponent<CharacterControl>()!);
    }

    [Fact]
    public void The_player_carries_every_weapon_hidden_with_its_points_and_effects()
    {
        var (host, c) = Player();
        using (host)
        using (host.MakeCurrent())
        {
            // Compares the sequences, so the character's weapons must also keep the order of the
            // model list.
            Assert.Equal(WeaponModels.All.Select(m => m.Name), c.WeaponList.Select(w => w.weaponName));
            foreach (var w in c.WeaponList)
            {
                Assert.False(w.weaponTransform!.ActiveSelf, w.weaponName);
                Assert.NotNull(w.holsterPosition);
                Assert.Same(w.holsterPosition, w.weaponTransform.Transform.Parent);
                Assert.Equal(CharacterModels.WeaponPoint, w.handPosition!.SceneObject.Name);
                Assert.NotNull(w.weaponMuzzlePoint);
                var com = w.weaponTransform.GetComponentInChildren<ComPonentControl>(includeInactive: true);
                // Only weapons with a clip carry this component. The search includes inactive
                // objects because the weapons are hidden at this point.
                Assert.Equal(w.clipSize > 0, com != null);
                if (com != null)
                {
                    Assert.NotNull(com.Components.sound);
                    // Firearms play through the character's own audio source and do not bring one
                    // each.
                    Assert.Same(c.GetComponent<AudioSource>(), com.Components.audioSource);
                    Assert.False(com.Components.frontMuzzle!.ActiveSelf);
                }
                // An equivalence: a rocket launcher must have the rocket prefab, and no other type
                // may have it. A missing prefab compares as unequal.
                Assert.Equal(w.weaponType == WeaponInfo.RocketType, w.bulletPrefab?.Name == WeaponEffects.RocketName);
                Assert.Equal(w.weaponType == WeaponInfo.ScopedRifleType, w.AimPoint != null);
                // Runs one way only: a scoped weapon must be of the sniper type, but a sniper type
                // without a scope would pass.
                Assert.False(w.Scoped && w.weaponType != WeaponInfo.SniperType);
            }
            Assert.NotNull(c.ShotGun?.GetComponent<Animator>());
            Assert.Same(WeaponEffects.BloodFX, c.bloodFX);
            Assert.NotNull(c.bloodPos);
            Assert.NotNull(c.noenoughtSound);
            Assert.True(c.meleeAttackDis > 0f);
        }
    }

    [Fact]
    public void A_rocket_from_the_launcher_blasts_the_dummy()
    {
        var (host, c) = Player();
        using (host)
        using (host.MakeCurrent())
        {
            // The pools are created by hand because this bare test ground is not loaded from a
            // scene.
            WeaponPools.Create(host);
            var dummy = host.Instantiate(TrainingDummyTemplate.Path, new Vector3(0f, 0f, 12f), Quaternion.Identity)!.GetComponent<TrainingDummy>()!;
            dummy.HPMax = dummy.HP = 50000f;
            Assert.True(c.CarryWeapon(WeaponCatalog.RocketLauncherName, 1, 1, 2));
            host.Press(InputButtons.Weapon02);
            host.Step(60);
            // The camera is held behind the shoulder, looking at the dummy's chest.
            c._camControl!.Enabled = false;
            // The camera is posed only after the draw has finished, and one more frame runs with
            // the new pose before the trigger is held.
            var cam = c.m_mainCam!.Transform;
            cam.Position = new Vector3(0.45f, 1.6f, -3f);
            cam.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0f, 1.3f, 12f) - cam.Position), Vector3.UnitY);
            host.Step();
            Assert.True(c.rifleAiming);
            host.Hold(InputButtons.Fire);
            host.Step();
            host.Release(InputButtons.Fire);
            // The launcher was given one round in the magazine and two in reserve, so a single
            // shot must leave zero.
            Assert.Equal(0, c.backpackWeapons[1].magazine);
            // Found straight after the shot, while it is still in flight. The reference is kept to
            // check later that the hit destroyed it.
            var rocket = host.FindObject(o => o.GetComponent<RPGBullet>() != null);
            Assert.NotNull(rocket);
            Assert.True(host.RunUntil(() => dummy.hits > 0, 300), "the blast never reached the dummy");
            Assert.True(rocket!.IsDestroyed);
            Assert.Equal(BulletTriggerOffline.BlastDamage, dummy.lastDamage);
            var blast = host.FindObject(o => o.Name == WeaponEffects.ExplosionName);
            Assert.NotNull(blast);
            Assert.True(host.RunUntil(() => blast!.IsDestroyed, 200));
            // Counted again once the explosion object is gone, so a blast that hurts the dummy on
            // more than one frame fails here.
            Assert.Equal(1, dummy.hits);
            Assert.Equal(0, host.Log.Errors);
        }
    }
}
