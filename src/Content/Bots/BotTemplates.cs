using Islefall.Game;
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Characters;
using Islefall.Content.Models;
using Islefall.Game.Bots;
using Islefall.Game.Weapons;
using Islefall.Platform.Audio;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Bots;

/// <summary>
/// The offline bots as templates, one per offline bot look, in matching order: the bot ("EnemyPrefabs/…"), its
/// corpse, and its parachuting decoy ("PlayerRandomAniPrefabs/…"). The same index is the same character.
/// </summary>
[ResourceModule]
public static class BotTemplates
{
    public const string CorpseSuffix = "Dead";
    public const string SightName = "Sight";

    /// <summary>The bot's capsule: radius and height; its centre sits half a height above the feet.</summary>
    public const float CapsuleRadius = 0.4f, CapsuleHeight = 1.8f;

    /// <summary>Degrees a second a bot turns while walking.</summary>
    public const float TurnSpeed = 540f;

    /// <summary>Seconds a corpse lies before it is cleared away.</summary>
    public const float CorpseSeconds = 60f;

    /// <summary>The weapons a bot may draw; the shotgun loads one round at a time.</summary>
    public static readonly WeaponModel[] Arsenal = { WeaponModels.Handgun, WeaponModels.Shotgun, WeaponModels.Smg, WeaponModels.AssaultRifle };

    public static int Count => CharacterLooks.OfflineBots.Count;

    public static string BotPath(int i) => BotNames.EnemyFolder + CharacterLooks.OfflineBots[i].Name;

    public static string CorpsePath(int i) => BotPath(i) + CorpseSuffix;

    public static string DecoyPath(int i) => BotNames.DecoyFolder + CharacterLooks.OfflineBots[i].Name;

    public static void Register(ResourceStore store)
    {
        for (var i = 0; i < Count; i++)
        {
            var look = CharacterLooks.OfflineBots[i];
            var id = i;
            store.AddTemplate(BotPath(i), new Template(look.Name, o => Bot(o, look, id)));
            store.AddTemplate(CorpsePath(i), new Template(look.Name + CorpseSuffix, o => Corpse(o, look)));
            store.AddTemplate(DecoyPath(i), new Template(look.Name, o => Decoy(o, look)));
        }
    }

    /// <summary>A live bot: the person, its capsule tagged "Enemy", agent, weapons in hand, logic, sounds and sight.</summary>
    public static SceneObject Bot(SceneObject o, CharacterLook look, int id)
    {
        o.Tag = GameTags.Enemy;
        ModelTemplates.Person(o, look, BotAnimators.Offline);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        var agent = o.AddComponent<NavAgent>();
        agent.AngularSpeed = TurnSpeed;
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 150f;
        var hand = o.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint);
        var weapons = new List<EnemyWeapon>();
        foreach (var model in Arsenal)
        {
            var w = WeaponModels.Build(o.Host, model, hand);
            var info = w.AddComponent<EnemyWeapon>();
            info.weaponType = model.WeaponType;
            info.SGReload = model == WeaponModels.Shotgun;
            var source = w.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
            w.SetActive(false);
            weapons.Add(info);
        }
        var enemy = o.AddComponent<Enemy>();
        enemy.enemyID = id;
        enemy.enemyWeapons = weapons.ToArray();
        var relay = o.AddComponent<EnemyAudio>();
        relay.playerStep = BotSounds.Step;
        relay.death = BotSounds.Death;
        relay.gunShoot = Arsenal.Select(_ => (AudioClip?)BotSounds.Shot).ToArray();
        relay.gunReload = Arsenal.Select(_ => (AudioClip?)BotSounds.Reload).ToArray();
        // The sight component without its volume: the bots see by sampled distance and angle, and a moving
        // trigger on every bot would double the physics world's moving shapes for a flag nothing reads.
        var sight = o.Host.CreateObject(SightName, o.Transform);
        sight.Layer = Layers.IgnoreRaycast;
        sight.AddComponent<EnemySences>();
        return o;
    }

    /// <summary>The body left where a bot died: the person lying in its death pose; it clears itself after a minute.</summary>
    public static SceneObject Corpse(SceneObject o, CharacterLook look)
    {
        ModelTemplates.Person(o, look, BotAnimators.Offline);
        o.AddComponent<BotCorpse>().seconds = CorpseSeconds;
        return o;
    }

    /// <summary>A parachuting figure of the same look, with its canopy, collider tagged "DownCreat" and glide.</summary>
    public static SceneObject Decoy(SceneObject o, CharacterLook look)
    {
        o.Tag = GameTags.DownCreat;
        ModelTemplates.Person(o, look, BotAnimators.Offline);
        var canopy = o.Host.CreateObject(PlayerTemplates.ParachuteName, o.Transform);
        AirModels.Parachute(canopy);
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = CapsuleRadius;
        body.Height = CapsuleHeight;
        body.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        o.AddComponent<DownCreatOffline>();
        return o;
    }
}
