using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.AirDrops;
using Islefall.Game.Match;
using Islefall.Game.Raids;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.AirDrops;

/// <summary>
/// The working objects of air drops and raids: the crate with its trigger and item places, the plane that
/// brings it, the falling bomb and its explosion. Registered under the folders the game loads them from.
/// </summary>
[ResourceModule]
public static class AirRaidTemplates
{
    public const string BombFolder = AirDropPaths.BombPre;
    public const string CrateName = "Paradrop";
    public const string DropPlaneName = "DropPlane";
    public const string BombName = "BombDown";
    public const string ExplosionName = "BombBoom";
    public const string CratePath = ModelTemplates.Paradrop + CrateName;
    public const string DropPlanePath = ModelTemplates.Paradrop + DropPlaneName;
    public const string BombPath = BombFolder + BombName;
    public const string ExplosionPath = BombFolder + ExplosionName;

    /// <summary>Descent speed of a crate: 200 units in 25 s.</summary>
    public const float CrateDropSpeed = 8f;

    /// <summary>Radius of a bomb's blast volume.</summary>
    public const float BlastRadius = 9f;

    /// <summary>Weapons a crate may hold: the long guns.</summary>
    public static readonly IReadOnlyList<string> CrateWeapons = new[]
    {
        WeaponModels.AssaultRifle.Name, WeaponModels.MarksmanRifle.Name, WeaponModels.SniperRifle.Name,
        WeaponModels.Smg.Name, WeaponModels.Shotgun.Name, WeaponModels.RocketLauncher.Name,
    };

    /// <summary>Props a crate may hold: the best gear.</summary>
    public static readonly IReadOnlyList<string> CrateProps = new[]
    {
        GearModels.ArmourName(GearModels.MaxLevel), GearModels.HelmetName(GearModels.MaxLevel),
        GearModels.ScopeName(8), GearModels.ScopeName(6), PropModels.MedKitName,
    };

    /// <summary>Where a crate's items lie around its base: three weapons, then the prop.</summary>
    public static readonly IReadOnlyList<Vector3> ItemPlaces = new[]
    {
        new Vector3(-1.1f, 0.3f, 0.4f), new Vector3(1.1f, 0.3f, 0.4f), new Vector3(0f, 0.3f, 1.2f), new Vector3(0f, 0.3f, -1.1f),
    };

    public static void Register(ResourceStore store)
    {
        store.AddTemplate(CratePath, new Template(CrateName, Crate));
        store.AddTemplate(DropPlanePath, new Template(DropPlaneName, DropPlaneObject));
        store.AddTemplate(BombPath, new Template(BombName, Bomb));
        store.AddTemplate(ExplosionPath, new Template(ExplosionName, Explosion));
    }

    /// <summary>The crate model (canopy first, landing effect second) with its opening volume and item places.</summary>
    public static void Crate(SceneObject o)
    {
        PropModels.AirDrop(o);
        SignalSmoke(o.Transform.GetChild(Paradrop.LandedChild).SceneObject);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3.2f, 2.4f, 3.2f);
        volume.Center = new Vector3(0f, 1.2f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 400f;
        var drop = o.AddComponent<Paradrop>();
        drop.dropSpeed = CrateDropSpeed;
        drop.landSound = RaidSounds.CrateLanding;
        drop.weapons = Resolve(o.Host, ModelTemplates.Weapons, CrateWeapons);
        drop.props = Resolve(o.Host, ModelTemplates.Props, CrateProps);
        // Offline it stays out of the way; in a room it lets the master client decide the crate.
        o.AddComponent<NetParadropView>();
        drop.weaponsPos = ItemPlaces.Select((p, i) =>
        {
            var place = o.Host.CreateObject("Place" + i, o.Transform);
            place.Transform.LocalPosition = p;
            return place.Transform;
        }).ToArray();
    }

    /// <summary>The landing effect glows, and a red signal smoke rises from it so the crate is found from afar.</summary>
    private static void SignalSmoke(SceneObject landed)
    {
        var flare = landed.GetComponent<MeshRenderer>();
        if (flare != null) flare.Material = new Material(Color.White) { Unlit = true };
        var smoke = Shapes.Part(landed, "SignalSmoke", Shapes.Cached("AirDrop/SignalSmoke", m =>
        {
            var red = new Color(235, 70, 60);
            m.Cylinder(new Vector3(0f, 2.2f, 0f), 0.4f, 1.6f, 10f, 8, red);
            m.Cylinder(new Vector3(0.6f, 12.2f, 0.3f), 1.6f, 3.2f, 9f, 8, red.Scaled(1.05f));
        }), Vector3.Zero);
        var r = smoke.GetComponent<MeshRenderer>()!;
        r.Material = new Material(new Color(255, 255, 255, 120)) { Unlit = true, Transparent = true };
        r.CastShadows = false;
    }

    /// <summary>The plane that brings a crate, droning as it passes.</summary>
    public static void DropPlaneObject(SceneObject o)
    {
        AirModels.Plane(o);
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = RaidSounds.Flyover;
        audio.SpatialBlend = 0.6f;
        audio.MaxDistance = 2500f;
        audio.PlayOnAwake = true;
        o.AddComponent<DropPlane>().speed = 2f * DropPlane.HalfPass / RaidSounds.FlyoverSeconds;
    }

    /// <summary>A bomb falling nose first; it goes off into <see cref="ExplosionPath"/>.</summary>
    public static void Bomb(SceneObject o)
    {
        PropModels.Bomb(o);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 250f;
        body.Constraints = BodyConstraints.FreezeRotation;
        var shape = o.AddComponent<CapsuleCollider>();
        shape.Radius = 0.25f;
        shape.Height = 1.6f;
        shape.Center = new Vector3(0f, 0.8f, 0f);
        o.AddComponent<BombDown>().bombPre = o.Host.Resources.Template(ExplosionPath);
    }

    /// <summary>The explosion: the blast volume, the bang, a fireball and smoke that clear away.</summary>
    public static void Explosion(SceneObject o)
    {
        var blast = o.AddComponent<SphereCollider>();
        blast.IsTrigger = true;
        blast.Radius = BlastRadius;
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = RaidSounds.Explosion;
        audio.SpatialBlend = 1f;
        audio.MinDistance = 20f;
        audio.MaxDistance = 1200f;
        audio.PlayOnAwake = true;
        o.AddComponent<BombBoom>();
        BlastVisuals.Build(o);
    }

    private static Template[] Resolve(GameHost host, string folder, IEnumerable<string> names)
        => names.Select(n => host.Resources.Template(folder + n)).OfType<Template>().ToArray();
}
