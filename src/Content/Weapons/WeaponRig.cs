using System.Collections;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Weapons;

/// <summary>
/// The weapons a character carries: one model of every weapon on its holster (hidden until it is carried),
/// with the hand point, the muzzle with its flash and sound, the scope mount and the rocket.
/// </summary>
public static class WeaponRig
{
    public const string ScopeName = "Scope";
    public const string BloodPointName = "BloodPos";

    /// <summary>
    /// Reach of a strike from the camera, which orbits some three units behind the character: the ray reaches
    /// about two units past it.
    /// </summary>
    public const float MeleeReach = 5f;

    /// <summary>Gives <paramref name="control"/> on <paramref name="o"/> the carried models and what fights need.</summary>
    public static void Equip(SceneObject o, CharacterControl control)
    {
        var byName = new Dictionary<string, Transform>();
        foreach (var t in o.Transform.Descendants()) byName.TryAdd(t.SceneObject.Name, t);
        var hand = byName.GetValueOrDefault(CharacterModels.WeaponPoint);
        var audio = o.GetComponent<AudioSource>();
        var longGun = 0;
        foreach (var model in WeaponModels.All)
        {
            var config = WeaponCatalog.Find(model.Name);
            if (config == null) continue;
            var holster = byName.GetValueOrDefault(HolsterFor(model, ref longGun));
            var w = WeaponModels.Build(o.Host, model, holster ?? o.Transform);
            foreach (var t in w.Transform.Descendants(includeSelf: true)) t.SceneObject.Layer = o.Layer;
            var info = new WeaponInfo
            {
                weaponTransform = w,
                weaponMuzzlePoint = w.Transform.Find(WeaponModels.Muzzle),
                holsterPosition = holster,
                handPosition = hand,
            };
            config.ApplyTo(info);
            if (config.ClipSize > 0 && info.weaponMuzzlePoint != null)
                WeaponEffects.Muzzle(info.weaponMuzzlePoint.SceneObject, WeaponSounds.Shot(config.Kind), audio);
            if (config.FiresRocket) info.bulletPrefab = WeaponEffects.Rocket;
            if (config.WeaponType == WeaponInfo.ScopedRifleType && w.Transform.Find(WeaponModels.ScopeMount) is { } mount)
            {
                var scope = Shapes.Part(mount.SceneObject, ScopeName, ScopeMesh, Vector3.Zero);
                scope.SetActive(false);
                info.AimPoint = scope;
            }
            control.WeaponList.Add(info);
        }
        control.meleeAttackDis = MeleeReach;
        control.noenoughtSound = WeaponSounds.EmptyClick;
        control.bloodFX = WeaponEffects.BloodFX;
        var chest = byName.GetValueOrDefault(HumanBones.Chest);
        control.bloodPos = Shapes.Point(chest?.SceneObject ?? o, BloodPointName, chest != null ? Vector3.Zero : new Vector3(0f, 1.3f, 0f)).Transform;
    }

    /// <summary>Melee on the back, the handgun at the hip, long guns alternately on the left and right of the back.</summary>
    private static string HolsterFor(WeaponModel model, ref int longGun) => model.Class switch
    {
        WeaponClass.Melee => CharacterModels.AxeHolster,
        WeaponClass.Handgun => CharacterModels.HandgunHolster,
        _ => longGun++ % 2 == 0 ? CharacterModels.RightHolster : CharacterModels.LeftHolster,
    };

    private static Mesh ScopeMesh => Shapes.Cached("Weapon/Scope", m =>
    {
        m.Tube(new Vector3(0f, 0.03f, -0.09f), new Vector3(0f, 0.03f, 0.11f), 0.022f, 0.026f, 8, new Color(30, 32, 36));
        m.Box(new Vector3(0f, 0.005f, 0.01f), new Vector3(0.02f, 0.03f, 0.06f), new Color(30, 32, 36));
    });
}
