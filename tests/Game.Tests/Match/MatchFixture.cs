/*
 * Builds an offline match on a headless host so that tests can drive the controller without real
 * scenes. The constructor only registers scenes; the objects come into being when Open loads one,
 * and the waiting and the main scene share the same Build. A test may then call Land to start the
 * match with a player in it, step the host, and read the controller, the HUD and the native host's
 * reports.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Services;
using Islefall.Platform.Audio;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Game.Tests.Match;

/// <summary>
/// A small offline match: the two offline scenes with a controller, a HUD, the zone with its marker and
/// alarm, and a handful of points. The main scene's background preparation waits for <see cref="LoadGate"/>.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    public MatchFixture(int seed = 3, bool withPlane = false)
    {
        Host = HeadlessBackend.CreateHost(seed);
        // The same object is kept here and registered with the host, so the reports a test reads
        // are those the game code wrote.
        Host.Instances.Set<INativeHost>(NativeHost = new DesktopNativeHost(Host.Log));
        // These two scenes stay empty: a switch to them only has to succeed and show in the active
        // scene's name.
        Host.Scenes.Register(SceneNames.Begin, _ => { });
        Host.Scenes.Register(SceneNames.Loading, _ => { });
        Host.Scenes.Register(SceneNames.WaitOffline, ctx => Build(ctx.Host, withPlane));
        Host.Scenes.Register(SceneNames.MainOffline, ctx => Build(ctx.Host, withPlane), _ =>
        {
            // The wait has a limit so that a gate left closed cannot block the loading thread for
            // good; after 20 seconds the preparation simply goes on.
            LoadGate.Wait(TimeSpan.FromSeconds(20));
            return null;
        });
    }

    public GameHost Host { get; }

    public DesktopNativeHost NativeHost { get; }

    /// <summary>
    /// The gate starts open, so only a test that wants a slow load has to reset it, and must do so
    /// before the load begins.
    /// </summary>
    public ManualResetEventSlim LoadGate { get; } = new(true);

    /// <summary>
    /// This is looked up on each access because a scene switch builds another controller, so a
    /// reference held across the switch would point to the old one. There is nothing to find before
    /// Open.
    /// </summary>
    public OfflineMatchController Controller => Host.Instances.Get<OfflineMatchController>()!;

    public GamingUI Hud => Host.Instances.Get<GamingUI>()!;

    public SceneObject Zone => Controller.duQuan!;

    public SafeArea Marker => Host.Instances.Get<SafeArea>()!;

    /// <summary>
    /// A missing text counts as empty and the markup is removed, so tests compare just the words a
    /// player would read.
    /// </summary>
    public static string Plain(UiText? text) => text == null ? "" : RichText.Strip(text.Text);

    /// <summary>Loads a scene and runs its first frame.</summary>
    public void Open(string scene)
    {
        Host.Scenes.Load(scene);
        Host.Step();
    }

    /// <summary>Puts the controller into the running state: the player has landed.</summary>
    public void Land(float health = 100f)
    {
        using var _ = Host.MakeCurrent();
        var player = Host.CreateObject("Player");
        player.Tag = "Player";
        var character = player.AddComponent<CharacterControl>();
        character.health = health;
        // The fields are set directly, without a flight or a jump. Passing a health of 0 gives a
        // running match whose player is already dead.
        Controller.playingCharacter = character;
        Controller.isBegin = true;
    }

    private static void Build(GameHost host, bool withPlane)
    {
        using var _ = host.MakeCurrent();
        var hud = host.CreateObject("HUD");
        // The HUD is inactive while it is being filled, so that it comes alive only at
        // SetActive(true), when its fields are assigned.
        hud.SetActive(false);
        hud.AddComponent<UiCanvas>();
        var ui = hud.AddComponent<GamingUI>();
        UiText Text(string name, Transform? parent = null)
        {
            var o = new SceneObject(name, parent ?? hud.Transform);
            o.AddComponent<UiRect>();
            return o.AddComponent<UiText>();
        }
        SceneObject Panel(string name) => new(name, hud.Transform);
        ui.aliveText = Text("alive");
        ui.killText = Text("kills");
        ui.waitTime = Text("waitTime");
        ui.waitTimeCount = Text("waitTimeCount");
        // This text and the three after it each get a panel of their own as parent, so a panel can
        // be shown or hidden together with its text.
        ui.killReport = Text("killReport", Panel("feed").Transform);
        ui.poisonText = Text("poisonText", Panel("poisonBack").Transform);
        ui.paradropText = Text("paradropText", Panel("paradropBack").Transform);
        ui.bombText = Text("bombText", Panel("bombBack").Transform);
        ui.playerPanel = Panel("playerPanel");
        ui.aim = Panel("aim");
        ui.deathPanel = Panel("deathPanel");
        ui.pausePanel = Panel("pausePanel");
        ui.bigMap = Panel("bigMap");
        ui.miniMap = Panel("miniMap");
        ui.leaveButton = Panel("leaveButton");
        hud.SetActive(true);

        var zone = host.CreateObject("DuQuan");
        zone.Transform.LocalScale = new Vector3(2f);
        var trigger = zone.AddComponent<DuQuanTrigger>();
        trigger.centerPoint = new SceneObject("center", zone.Transform).Transform;
        var edge = new SceneObject("edge", zone.Transform);
        // The zone is scaled by 2, so this local offset of 500 puts the edge 1000 world units from
        // the centre.
        edge.Transform.LocalPosition = new Vector3(500f, 0f, 0f);
        trigger.edgePoint = edge.Transform;
        var marker = host.CreateObject("SafeArea");
        marker.AddComponent<SafeArea>();

        var alarm = host.CreateObject("PoisonAlarm");
        alarm.AddComponent<AudioSource>();

        // The same three points serve as zone positions and as places for the waiting enemies.
        var points = new[] { new Vector3(100, 0, 100), new Vector3(-300, 0, 50), new Vector3(20, 0, -600) }
            .Select((p, i) =>
            {
                var o = host.CreateObject($"DuQuanPos{i}");
                o.Transform.Position = p;
                o.AddComponent<DuQuanPos>();
                return o.Transform;
            }).ToArray();

        SceneObject? plane = null;
        if (withPlane)
        {
            plane = host.CreateObject("Plane");
            plane.Tag = GameTags.Plane;
            plane.AddComponent<Plane>();
            plane.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 20f);
            // The child is needed only for its name: playerPos is found by the same constant
            // further down.
            new SceneObject(Plane.PlayerCreatPosName, plane.Transform);
            var land = host.CreateObject("LandTrigger");
            land.Transform.Position = new Vector3(0f, 400f, 0f);
            var volume = land.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            // Around its centre at height 400 the volume reaches from −500 to 500 in x and from
            // 350 to 450 in height, so a flight between the way points at x −900 and 900 passes
            // through it.
            volume.Size = new Vector3(1000f, 100f, 1000f);
            land.AddComponent<LandTriggerOffline>();
        }
        Transform Point(string name, Vector3 at)
        {
            var o = host.CreateObject(name);
            o.Transform.Position = at;
            return o.Transform;
        }

        var c = host.CreateObject("OfflineMatchController");
        // The controller too is kept inactive until its references are set; activating it earlier
        // would start it without a zone, points or plane.
        c.SetActive(false);
        c.AddComponent<AudioSource>();
        var controller = c.AddComponent<OfflineMatchController>();
        controller.duQuan = zone;
        controller.duQuanPos = points;
        controller.poisonAlarm = alarm;
        controller.waitEnemyCreatPos = points;
        if (plane != null)
        {
            controller.plane = plane;
            controller.planeFlySpeed = 100f;
            controller.leftWayPoints = new[] { Point("left", new Vector3(-900f, 400f, 0f)) };
            controller.rightWayPoints = new[] { Point("right", new Vector3(900f, 400f, 0f)) };
            controller.playerPos = plane.Transform.Find(Plane.PlayerCreatPosName);
            controller.playerPrefabs = new[] { new Template("Jumper", o => o.AddComponent<CharacterControl>()) };
        }
        c.SetActive(true);
    }

    public void Dispose()
    {
        // Opening the gate first releases a loading thread that may still be waiting on it. The
        // gate is disposed after the host, once nothing of the host's should need it.
        LoadGate.Set();
        Host.Dispose();
        LoadGate.Dispose();
    }
}
