using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Characters;
using Islefall.Content.Models;
using Islefall.Content.Weapons;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Bots.Online;
using Islefall.Game.Net;
using Islefall.Platform.Audio;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Bots;

/// <summary>
/// The online bots as networked templates, one per online look, in matching order: the bot ("EnemyPrefabs/…"),
/// its corpse, and its parachuting decoy ("PlayerRandomAniPrefabs/…"). The same index is the same character.
/// </summary>
[ResourceModule]
public static class OnlineBotTemplates
{
    /// <summary>The bot's ring of way points: how many, how far out.</summary>
    public const int WayPointCount = 8;
    public const float WayPointRadius = 8f;

    /// <summary>Height of the shoot point above the feet.</summary>
    public const float ShootHeight = 1.5f;

    /// <summary>The weapon models in the order of the weapon types 1, 2, 3 and 5.</summary>
    public static readonly WeaponModel[] Arsenal = { WeaponModels.Shotgun, WeaponModels.SniperRifle, WeaponModels.Handgun, WeaponModels.AssaultRifle };

    public static int Count => CharacterLooks.OnlineBots.Count;

    public static string BotPath(int i) => BotNames.EnemyFolder + CharacterLooks.OnlineBots[i].Name;

    public static string CorpsePath(int i) => BotPath(i) + BotTemplates.CorpseSuffix;

    public static string DecoyPath(int i) => BotNames.DecoyFolder + CharacterLooks.OnlineBots[i].Name;

    public static void Register(ResourceStore store)
    {
        for (var i = 0; i < Count; i++)
        {
            var look = CharacterLooks.OnlineBots[i];
            var id = (byte)i;
            store.AddTemplate(BotPath(i), new Template(look.Name, o => Bot(o, look, id)));
            store.AddTemplate(CorpsePath(i), new Template(look.Name + BotTemplates.CorpseSuffix, o => BotTemplates.Corpse(o, look)));
            store.AddTemplate(DecoyPath(i), new Template(look.Name, o => Decoy(o, look)));
        }
    }

    /// <summary>A networked bot: the person, its capsule tagged "Enemy", agent, four weapons, motor, target list and way-point ring.</summary>
    public static SceneObject Bot(SceneObject o, CharacterLook look, byte id)
    {
        o.Tag = GameTags.Enemy;
        o.AddComponent<NetView>();
        ModelTemplates.Person(o, look, BotAnimators.Online);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = BotTemplates.CapsuleRadius;
        capsule.Height = BotTemplates.CapsuleHeight;
        capsule.Center = new Vector3(0f, BotTemplates.CapsuleHeight * 0.5f, 0f);
        var agent = o.AddComponent<NavAgent>();
        agent.AngularSpeed = BotTemplates.TurnSpeed;
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 150f;
        var hand = o.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint);
        var models = new SceneObject?[Arsenal.Length];
        for (var i = 0; i < Arsenal.Length; i++)
        {
            var w = WeaponModels.Build(o.Host, Arsenal[i], hand);
            var source = w.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
            if (w.Transform.Find(WeaponModels.Muzzle) is { } muzzle) WeaponEffects.Muzzle(muzzle.SceneObject, BotSounds.Shot, source);
            w.SetActive(false);
            models[i] = w;
        }
        var shoot = o.Host.CreateObject(BotNames.RayPoint, o.Transform);
        shoot.Transform.LocalPosition = new Vector3(0f, ShootHeight, 0.3f);
        o.AddComponent<AIAnim>();
        o.AddComponent<CharacterTargetList>();
        var ring = o.Host.CreateObject(nameof(AIWayPaths), o.Transform);
        for (var i = 0; i < WayPointCount; i++)
        {
            var a = i * MathF.Tau / WayPointCount;
            var p = o.Host.CreateObject(AIWayPaths.WayPathName, ring.Transform);
            p.Transform.LocalPosition = new Vector3(MathF.Sin(a) * WayPointRadius, 0f, MathF.Cos(a) * WayPointRadius);
        }
        ring.AddComponent<AIWayPaths>();
        var motor = o.AddComponent<AIMotor>();
        motor.ModelID = id;
        motor.shootPoint = shoot.Transform;
        motor.weaponModels = models;
        return o;
    }

    /// <summary>A networked parachuting figure of the same look under its canopy; it glides where the master says.</summary>
    public static SceneObject Decoy(SceneObject o, CharacterLook look)
    {
        o.AddComponent<NetView>();
        ModelTemplates.Person(o, look, BotAnimators.Online);
        var canopy = o.Host.CreateObject(PlayerTemplates.ParachuteName, o.Transform);
        AirModels.Parachute(canopy);
        var glide = o.AddComponent<DownCreat>();
        glide.parachuteTemp = canopy;
        glide.hasParachute = true;
        return o;
    }
}
