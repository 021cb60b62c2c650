/*
 * Assembles the older mode's player, tank, shell impact and bomb from shared model builders plus
 * legacy components. Register stores one callback per path, and each callback dresses the object
 * it is handed. The parts find each other by path inside those callbacks: the tank looks up its
 * shell, the bomb its explosion and the player the parachute. ClassicSceneBuilder then fetches or
 * places the player, tank and bomb by the same path constants.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Content.Animation;
using Islefall.Content.AirDrops;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Content.Weapons;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Legacy;
using Islefall.Game.Raids;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Legacy;

/// <summary>
/// The older offline mode's templates: its player (the person on the legacy animator with the legacy
/// controller), the tank, the tank's shell impact and the legacy pickups.
/// </summary>
[ResourceModule]
public static class LegacyTemplates
{
    public const string PlayerPath = "PlayerPrefab/LegacyPlayer";
    public const string TankPath = "CarPrefabs/Tank";
    public const string ShellPath = "GameProps/TankShell";
    public const string BombPath = "GameProps/BombPre/LegacyBomb", ExplosionPath = "GameProps/BombPre/LegacyBombBoom";
    /// <summary>
    /// The classic scene finds the camera's target among the player's children by LookPosName, so
    /// the point built in Player has to carry exactly this name.
    /// </summary>
    public const string LookPosName = Island.IslandObjectNames.LookPos, AimPointName = Enemy.LegacyAimPoint, HurtPosName = "HurtPos";
    public const string PlayerPosName = "playerPos", CameraLookPosName = "cameraLookPos", TriggerName = "DriveTrigger";

    /// <summary>The player's scale on foot: the rig inside is scaled up by the inverse, so people keep their size.</summary>
    public const float PlayerScale = TankControlOffline.ExitScale;

    public const float CapsuleRadius = 0.35f, CapsuleHeight = 1.8f;
    public const float MaxHp = 200f, MoveSpeed = 4f, FallSpeed = 5f, JumpSpeed = 0.12f, PickDistance = 6f, MeleeDistance = 2.2f;

    public static void Register(ResourceStore store)
    {
        store.AddTemplate(PlayerPath, new Template("LegacyPlayer", Player));
        store.AddTemplate(TankPath, new Template(VehicleModels.TankName, Tank));
        store.AddTemplate(ShellPath, new Template("TankShell", Shell));
        store.AddTemplate(ExplosionPath, new Template("LegacyBombBoom", o =>
        {
            AirRaidTemplates.Explosion(o);
            o.AddComponent<BombBoomOffline>();
        }));
        store.AddTemplate(BombPath, new Template("LegacyBomb", o =>
        {
            AirRaidTemplates.Bomb(o);
            // Has to follow AirRaidTemplates.Bomb, which builds the object being searched.
            // Swapping bombPre makes this bomb use the explosion registered above, with its
            // BombBoomOffline; without a BombDown nothing is changed.
            if (o.GetComponent<BombDown>() is { } down) down.bombPre = o.Host.Resources.Template(ExplosionPath);
        }));
        LegacyPickups.Register(store);
    }

    /// <summary>
    /// Order matters here: the person is built first, its rig is rescaled, and only then are the
    /// points and components added, because the later steps rely on the rig or on the root's final
    /// scale.
    /// </summary>
    public static void Player(SceneObject o)
    {
        o.Tag = GameTags.Player;
        o.Layer = LegacyNames.PlayerLayer;
        ModelTemplates.Person(o, CharacterLooks.Players[0], LegacyAnimator.Controller);
        // Only the rig exists as children at this stage, so points added later escape the
        // division. With a scale of 0.5, for example, a rig part at 1 becomes 2 and the root
        // brings it back to 1; its offset is cancelled the same way.
        foreach (var rig in o.Transform.Children.ToArray())
        {
            rig.LocalScale /= PlayerScale;
            rig.LocalPosition /= PlayerScale;
        }
        o.Transform.LocalScale = new Vector3(PlayerScale);
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = CapsuleRadius;
        mover.Height = CapsuleHeight;
        // Half the height puts the capsule's foot at the object's origin: the centre is at 0.9 and
        // the capsule reaches from 0 to 1.8.
        mover.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        mover.StepOffset = PlayerMoveControlOffline.StepOffset;
        mover.SlopeLimit = PlayerMoveControlOffline.SlopeLimit;
        var audio = o.AddComponent<AudioSource>();
        var look = Shapes.Point(o, LookPosName, new Vector3(0.5f, 1.9f, 0f));
        look.Tag = LegacyNames.LookPosTag;
        // Dividing by PlayerScale cancels the root's scale, so the point ends up 1.3 above the
        // feet whatever the scale; the hurt point's height of 1.4 is treated alike.
        Shapes.Point(o, AimPointName, new Vector3(0f, 1.3f / PlayerScale, 0f));
        var hurt = Shapes.Point(o, HurtPosName, new Vector3(0f, 1.4f / PlayerScale, 0.2f));
        o.AddComponent<PlayerLocked>();
        var c = o.AddComponent<PlayerMoveControlOffline>();
        c.maxHp = MaxHp;
        c.moveSpeed = MoveSpeed;
        c.fallSpeed = FallSpeed;
        c.jumpSpeed = JumpSpeed;
        c.pickDistance = PickDistance;
        c.meleeAttackDis = MeleeDistance;
        c.hurtPos = hurt.Transform;
        c.shootBloodFX = WeaponEffects.BloodFX;
        c.rpgBullet = WeaponEffects.Explosion;
        c.parachute = o.Host.Resources.Template(ModelTemplates.Air + AirModels.ParachuteName);
        c.parachuteMaterials = AirModels.ParachuteMaterials.ToArray();
        c.clickAudio = audio;
        c.clickSound = InterfaceSounds.Click;
        c.shootSound = WeaponSounds.Shot(Islefall.Game.Weapons.WeaponKind.Automatic);
        // Needs the person built above, since the weapons hang on a point inside its rig.
        c.weapons = HandModels(o);
    }

    /// <summary>The weapon models in the right hand, hidden, indexed by legacy weapon id.</summary>
    private static SceneObject?[] HandModels(SceneObject o)
    {
        var hand = o.Transform.FindDescendant(CharacterModels.WeaponPoint);
        // Sized like ModelsById so that both arrays share the same indices. If the rig has no
        // weapon point, the caller still gets an array of that length, filled with nulls.
        var models = new SceneObject?[LegacyPickups.ModelsById.Length];
        if (hand == null) return models;
        for (var id = 1; id < models.Length; id++)
        {
            // Ids without a model leave a null slot, so readers of the array must allow for gaps.
            // Ids 3 and 7 each get their own copy of the assault rifle and can be shown
            // separately.
            if (LegacyPickups.ModelsById[id] is not { } model) continue;
            var w = WeaponModels.Build(o.Host, model, hand);
            w.SetActive(false);
            models[id] = w;
        }
        return models;
    }

    /// <summary>The tank on a body frozen until driven, with its drive volume, exit point and camera point.</summary>
    public static void Tank(SceneObject o)
    {
        o.Layer = LegacyNames.TankLayer;
        VehicleModels.Tank(o);
        // Comes after the model is built, because the walk reaches only descendants that already
        // exist.
        foreach (var t in o.Transform.Descendants()) t.SceneObject.Layer = LegacyNames.TankLayer;
        var body = o.AddComponent<RigidBody>();
        body.Mass = 20000f;
        body.Constraints = BodyConstraints.FreezeAll;
        // The solid hull: 1.6 high around 0.9, so its underside is 0.1 above the tank's origin.
        var hull = o.AddComponent<BoxCollider>();
        hull.Size = new Vector3(3.4f, 1.6f, 6.4f);
        hull.Center = new Vector3(0f, 0.9f, 0f);
        // A second box, as a trigger, reaches past the hull by (8 - 3.4) / 2 = 2.3 on each side
        // and (10 - 6.4) / 2 = 1.8 at front and back, so someone standing against the armour is
        // inside it.
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(8f, 3f, 10f);
        volume.Center = new Vector3(0f, 1.5f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = VehicleSounds.CarAcceleHigh;
        audio.SpatialBlend = 1f;
        audio.Pitch = 0.6f;
        var tank = o.AddComponent<TankControlOffline>();
        tank.tankAudio = audio;
        tank.turret = o.Transform.FindDescendant(VehicleModels.Turret);
        // At 3 to the side the point is 1.3 clear of the hull, whose half width is 1.7, yet still
        // within the drive volume's 4.
        tank.playerPos = Shapes.Point(o, PlayerPosName, new Vector3(-3f, 0.6f, 0f)).Transform;
        tank.cameraLookPos = Shapes.Point(o, CameraLookPosName, new Vector3(0f, 3.4f, 0f)).Transform;
        tank.tankBullet = o.Host.Resources.Template(ShellPath);
    }

    /// <summary>A shell's impact: the blast on the bots around it, a bang and a fireball that clears away.</summary>
    public static void Shell(SceneObject o)
    {
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = VehicleSounds.Explosion;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 600f;
        // Nothing here calls Play; this flag makes the bang start with the impact object itself.
        audio.PlayOnAwake = true;
        o.AddComponent<TankShellBlast>();
        BlastVisuals.Build(o);
    }
}
