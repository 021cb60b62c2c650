using System.Numerics;
using Plane = Islefall.Game.Match.Plane;
using Islefall.Content.AirDrops;
using Islefall.Content.Characters;
using Islefall.Content.Hud;
using Islefall.Content.Island;
using Islefall.Content.Loot;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Content.Weapons;
using Islefall.Game.Weapons;
using Islefall.Game;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

/// <summary>
/// Puts an online match into a built island or waiting area: the HUD, the zone and its marker, the alarm, the
/// camera that circles the plane (and, after death, the watched player), and the online controller on its scene
/// view. The networked plane is a template the master client creates in the waiting area.
/// </summary>
[ResourceModule]
internal static partial class OnlineMatchSetup
{
    public const string ControllerName = "OnlineMatchController";

    /// <summary>The networked plane's resource path.</summary>
    public const string PlanePath = "Plane";

    public static void Register(ResourceStore store)
    {
        store.AddTemplate(PlanePath, new Template(PlanePath, BuildPlane));
        store.AddTemplate(RPGBullet.NetPath, NetRocket);
    }

    /// <summary>The blast of a rocket in a room: the offline blast's sight, sound and volume, with the online volume's harm.</summary>
    public static readonly Template NetExplosion = new(WeaponEffects.ExplosionName, o =>
    {
        WeaponEffects.Explosion.Build(o);
        o.AddComponent<BulletTrigger>();
    });

    /// <summary>The networked rocket: the offline one with its online blast.</summary>
    public static readonly Template NetRocket = new(WeaponEffects.RocketName, o =>
    {
        WeaponEffects.Rocket.Build(o);
        if (o.GetComponent<RPGBullet>() is { } rocket) rocket.explosionFX = NetExplosion;
    });

    /// <summary>The plane with its model, collider, drone, the point jumpers appear at, and its view.</summary>
    private static void BuildPlane(SceneObject plane)
    {
        plane.Host.Resources.Template(ModelTemplates.Air + AirModels.PlaneName)?.Build(plane);
        OfflineMatchSetup.DressPlane(plane, networked: true);
    }

    public static OnlineMatchController Attach(GameHost host, IslandLayoutObjects refs, bool mainPhase)
    {
        GameManagers.Ensure(host);
        HudBuilder.Build(host);
        var zone = OfflineMatchSetup.PrepareZone(host, refs);
        OfflineMatchSetup.PrepareMarker(refs);
        var alarm = host.CreateObject(OfflineMatchSetup.AlarmName);
        var siren = alarm.AddComponent<AudioSource>();
        siren.Clip = MatchSounds.Alarm;
        siren.Loop = true;
        siren.PlayOnAwake = true;
        if (mainPhase)
        {
            OfflineMatchSetup.IdentifyAreas(refs);
            refs.LandTrigger?.AddComponent<LandTrigger>();
            BuildPlaneCamera(host);
            host.CreateObject(nameof(PlayerNameTags)).AddComponent<PlayerNameTags>();
        }

        var o = host.CreateObject(ControllerName);
        o.SetActive(false);
        o.AddComponent<AudioSource>();
        o.AddComponent<NetView>().viewID = NetViewIds.OnlineMatchController;
        var c = o.AddComponent<OnlineMatchController>();
        c.seaLevel = refs.SeaLevel;
        c.leftWayPoints = refs.LeftWayPoints.ToArray();
        c.rightWayPoints = refs.RightWayPoints.ToArray();
        c.planeResource = PlanePath;
        c.poisonAlarm = alarm;
        c.paradropPos = refs.AirDropPoints.ToList();
        c.bombPos = refs.BombCentres.Select(OfflineMatchSetup.ReleasePoint).ToList();
        c.paradropPre = host.Resources.Template(AirRaidTemplates.CratePath);
        c.bombPre = host.Resources.Template(AirRaidTemplates.BombPath);
        if (mainPhase)
        {
            c.bombCanvas = AirRaidMarkers.BuildRaidMarker(host, OfflineMatchSetup.BombReleaseHeight);
            AirRaidMarkers.BuildDropMarker(host);
        }
        c.bombCount = OfflineMatchSetup.BombCount;
        c.waitEnemyCreatPos = refs.WaitSpawnPoints.ToArray();
        c.mapCamera = refs.MapCamera;
        c.duQuan = zone;
        c.duQuanPos = refs.ZoneCentres.ToArray();
        c.playerPrefabs = PlayerTemplates.All(host);
        if (mainPhase)
        {
            EquipLoot(host, refs, c);
            EquipVehicles(host, refs);
            OnlineBotSetup.Equip(host, refs, c);
        }
        using (host.MakeCurrent())
            if (PlayerConvas.Instance is { } overlay) c.playerConvas = overlay.SceneObject;
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// The loot tables go to the controller and every loot place becomes a spawner of its kind (the cars' with the
    /// car's template). Ground items lie on the pickup layer, which only moving things touch.
    /// </summary>
    private static void EquipLoot(GameHost host, IslandLayoutObjects refs, OnlineMatchController controller)
    {
        CharacterControl.RegisterPickupDump(host);
        controller.WeaponList = LootTables.Expand(host.Resources, LootTables.Weapons);
        controller.PropList = LootTables.Expand(host.Resources, LootTables.Props);
        foreach (var fixedLayer in GameLayers.FixedWorld) host.Physics.SetLayersCollide(GameLayers.Pickup, fixedLayer, false);
        host.Physics.SetLayersCollide(GameLayers.Pickup, GameLayers.Pickup, false);
        host.Physics.SetLayersCollide(GameLayers.Pickup, GameLayers.Triggers, false);
        foreach (var place in refs.LootSpawners)
        {
            if (place.SceneObject.GetComponent<LootSpawnPoint>() is not { } point) continue;
            var spawner = place.SceneObject.AddComponent<ItemSpawner>();
            spawner.itemType = (ItemType)(int)point.Kind;
            if (spawner.itemType == ItemType.car) DressCarSpawner(host, spawner);
        }
    }

    /// <summary>The camera that circles the plane until the jump, and the watched player after death.</summary>
    private static void BuildPlaneCamera(GameHost host)
    {
        host.FindObject(x => x.Name == IslandObjectNames.MainCamera && x.GetComponent<Camera>() != null)?.SetActive(false);
        var cam = host.CreateObject("PlayerCamera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 2450f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<PlayerCamera>();
    }
}
