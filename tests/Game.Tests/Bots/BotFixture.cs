/*
 * Sets up and drives the match that the bot tests run in. The constructor creates the host, makes
 * it current, registers the templates and then loads a scene whose callback, Build, lays out zone,
 * controller and player. Tests add bots through Spawn, advance time through Seconds and read the
 * live components through the properties. Corpses and BoxContents collect what dying bots leave
 * behind, filled by the templates when they are instantiated or called.
 */
using Islefall.Game.Loot;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Bots;

/// <summary>
/// An offline match scene on flat ground with the player at the origin facing +z, a zone of radius 1000 around
/// it, a controller with one bot template, and recording stand-ins for the loot box and the corpse.
/// </summary>
internal sealed class BotFixture : IDisposable
{
    public const string WeaponName = "SMG";
    /// <summary>
    /// BuildBot gives this number to the bot's one weapon, and tests compare it with m_weaponIndex
    /// to see whether the bot is armed.
    /// </summary>
    public const int WeaponType = 6;

    private readonly IDisposable _current;

    /// <summary>What each dropped box was handed.</summary>
    public List<Template> BoxContents { get; } = new();

    /// <summary>
    /// Raised by the build callback of the Corpse template, so it goes up by one for each corpse
    /// instantiated.
    /// </summary>
    public int Corpses;

    public BotFixture(int seed = 5, int maxLock = 3, float zoneRadius = 1000f, bool sgReload = false, string scene = SceneNames.MainOffline)
    {
        Host = HeadlessBackend.CreateHost(seed);
        // Has to come before the scene is built: objects made with a plain new SceneObject name no
        // host and rely on the current one.
        _current = Host.MakeCurrent();
        TestGame.AddDefaultResources(Host.Resources);
        Weapon = new Template(WeaponName, _ => { });
        Host.Resources.AddTemplate(LootPaths.Weapons + WeaponName, Weapon);
        Host.Resources.AddTemplate(Box.BoxPath, new Template("Box", o => o.AddComponent<BoxProbe>().Owner = this));
        BotTemplate = new Template("Bot", o => BuildBot(o, sgReload));
        Corpse = new Template("Corpse", _ => Corpses++);
        // Build runs when the scene is loaded and puts BotTemplate and Corpse into the controller,
        // so both must be assigned before Load.
        Host.Scenes.Register(scene, _ => Build(maxLock, zoneRadius));
        Host.Scenes.Load(scene);
        Host.Step();
    }

    public GameHost Host { get; }

    public Template Weapon { get; }

    public Template BotTemplate { get; }

    public Template Corpse { get; }

    /// <summary>
    /// Looked up anew on each read. The exclamation mark only silences the compiler: if there is no
    /// controller, the caller gets null.
    /// </summary>
    public OfflineMatchController Controller => Host.Instances.Get<OfflineMatchController>()!;

    public CharacterControl Player => Controller.playingCharacter!;

    public PlayerLocked Locks => Host.Instances.Get<PlayerLocked>()!;

    public DuQuanTrigger Zone => Host.Instances.Get<DuQuanTrigger>()!;

    public BotCensus Census => BotCensus.For(Host);

    /// <summary>A bot at <paramref name="at"/> facing <paramref name="yaw"/> degrees, armed at once unless told.</summary>
    public Enemy Spawn(Vector3 at, float yaw = 180f, bool armed = true)
    {
        // A yaw of 0 faces +z, so the default of 180 turns the bot toward -z, which is toward the
        // player when it is placed ahead of him.
        var o = Host.Instantiate(BotTemplate, at, MathEx.Euler(0f, yaw, 0f));
        var enemy = o.GetComponent<Enemy>()!;
        if (armed) enemy.SetWeaponOnActive(false);
        enemy.InitPathAndAIEnemy(new List<SceneObject>(), new List<SceneObject>(), null);
        // The bot is made directly and not by an area, so it is entered in the controller's list
        // here to count as part of the match.
        Controller.enemyList.Add(o);
        return enemy;
    }

    /// <summary>
    /// Rounds to whole frames at 60 per second, so 0.1 gives 6. A plain cast could lose a frame
    /// when the float product falls just below a whole number.
    /// </summary>
    public void Seconds(float s) => Host.Step((int)MathF.Round(s * 60f));

    private void BuildBot(SceneObject o, bool sgReload)
    {
        o.Tag = GameTags.Enemy;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        o.AddComponent<NavAgent>();
        var ray = new SceneObject(BotNames.RayPoint, o.Transform);
        // At 0.6 m ahead the point lies outside the bot's own capsule of radius 0.4, so a ray
        // going forward from it does not begin inside that collider.
        ray.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.6f);
        var w = new SceneObject(WeaponName, o.Transform);
        var weapon = w.AddComponent<EnemyWeapon>();
        weapon.weaponType = WeaponType;
        weapon.SGReload = sgReload;
        w.SetActive(false);
        // Added last, when the collider, agent, ray point and weapon it works with are already in
        // place.
        o.AddComponent<Enemy>().enemyWeapons = new[] { weapon };
    }

    private void Build(int maxLock, float zoneRadius)
    {
        var zone = Host.CreateObject("DuQuan");
        var trigger = zone.AddComponent<DuQuanTrigger>();
        trigger.centerPoint = new SceneObject("center", zone.Transform).Transform;
        var edge = new SceneObject("edge", zone.Transform);
        edge.Transform.LocalPosition = new Vector3(zoneRadius, 0f, 0f);
        trigger.edgePoint = edge.Transform;
        new SceneObject("Names").AddComponent<NameLibrarySystem>();

        var c = Host.CreateObject("OfflineMatchController");
        // The controller stays inactive while its templates and flags are set, so it does not run
        // half configured.
        c.SetActive(false);
        var controller = c.AddComponent<OfflineMatchController>();
        controller.enemyPrefabs = new[] { BotTemplate };
        controller.enemyDeathPrefabs = new[] { Corpse };
        // Invented reports would lower the counter behind the tests' backs.
        controller.isReport = false;
        controller.temp = float.MaxValue;
        c.SetActive(true);

        var player = Host.CreateObject("Player");
        player.Tag = GameTags.Player;
        var body = player.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        player.AddComponent<PlayerLocked>().maxLockByEnemy = maxLock;
        var character = player.AddComponent<CharacterControl>();
        character.playerName = "Me";
        character.playerTarget = new SceneObject("PlayerTarget", player.Transform).Transform;
        character.playerTarget.LocalPosition = new Vector3(0f, 1.3f, 0f);
        // The Player property reads this field, so it works only after the character has been
        // assigned here.
        controller.playingCharacter = character;
        controller.isLeave = true;
        controller.isBegin = true;
    }

    public void Dispose()
    {
        // Undone in the reverse order of the constructor: the host stops being current before it
        // is disposed.
        _current.Dispose();
        Host.Dispose();
    }

    internal sealed class BoxProbe : Component
    {
        public BotFixture? Owner;

        /// <summary>
        /// Owner is assigned just after the component is added; a probe without an owner records
        /// nothing.
        /// </summary>
        public void SetAIDropItemToBox(Template weapon) => Owner?.BoxContents.Add(weapon);
    }
}
