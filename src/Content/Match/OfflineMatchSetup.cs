using Islefall.Game;
using Islefall.Content.Characters;
using Islefall.Content.Hud;
using Islefall.Content.Island;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Match;
using Islefall.Game.Menu;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

/// <summary>
/// Puts an offline match into a built island or waiting area: the HUD, the zone with its trigger and marker,
/// the poison alarm, the spawn areas' ids, and the match controller with every scene value it reads.
/// </summary>
internal static partial class OfflineMatchSetup
{
    public const string ControllerName = "OfflineMatchController";
    public const string AlarmName = "PoisonAlarm";

    /// <summary>Scene value: the plane's speed in units per second.</summary>
    public const float PlaneFlySpeed = 60f;

    /// <summary>Scene value: bombs per raid.</summary>
    public const int BombCount = 12;

    public static OfflineMatchController Attach(GameHost host, IslandLayoutObjects refs, bool withPlane = false)
    {
        GameManagers.Ensure(host);
        HudBuilder.Build(host);
        var zone = PrepareZone(host, refs);
        PrepareMarker(refs);
        var alarm = host.CreateObject(AlarmName);
        var siren = alarm.AddComponent<AudioSource>();
        siren.Clip = MatchSounds.Alarm;
        siren.Loop = true;
        siren.PlayOnAwake = true;
        IdentifyAreas(refs);
        var plane = withPlane ? BuildPlane(host, refs) : null;

        var o = host.CreateObject(ControllerName);
        // Every scene value is in place before the controller's creation handler reads them.
        o.SetActive(false);
        o.AddComponent<AudioSource>();
        var c = o.AddComponent<OfflineMatchController>();
        c.seaLevel = refs.SeaLevel;
        c.leftWayPoints = refs.LeftWayPoints.ToArray();
        c.rightWayPoints = refs.RightWayPoints.ToArray();
        c.planeFlySpeed = PlaneFlySpeed;
        c.poisonAlarm = alarm;
        c.paradropPos = refs.AirDropPoints.ToList();
        c.bombPos = refs.BombCentres.ToList();
        c.bombCount = BombCount;
        c.downMovePos = refs.LandingTargets.ToList();
        c.waitEnemyCreatPos = refs.WaitSpawnPoints.ToArray();
        c.plane = plane;
        // Jumpers appear inside the plane, wherever it is on its course.
        c.playerPos = plane?.Transform.Find(Plane.PlayerCreatPosName) ?? refs.PlayerPos;
        c.waitPlayerPos = refs.WaitSpawnPoints.FirstOrDefault();
        c.lookPos = refs.LookPos;
        c.mapCamera = refs.MapCamera;
        c.duQuan = zone;
        c.duQuanPos = refs.ZoneCentres.ToArray();
        c.playerPrefabs = PlayerTemplates.ChosenFirst(host);
        EquipWeapons(host, refs, c);
        EquipLoot(host, refs, c);
        EquipBots(host, refs, c);
        EquipAirRaids(host, refs, c);
        EquipVehicles(host, refs, c);
        EquipMaps(host, refs, c);
        o.SetActive(true);
        return c;
    }

    // Each concern that equips a match fills its half in its own file; all run before the controller wakes.
    static partial void EquipWeapons(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller);
    static partial void EquipLoot(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller);
    static partial void EquipBots(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller);
    static partial void EquipAirRaids(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller);
    static partial void EquipVehicles(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller);

    /// <summary>
    /// What the plane carries in either mode: its tag, the collider the land volume meets, the drone, the point
    /// jumpers appear at; online also its network view, before the plane reads it.
    /// </summary>
    internal static void DressPlane(SceneObject plane, bool networked)
    {
        plane.Tag = GameTags.Plane;
        var body = plane.AddComponent<BoxCollider>();
        body.Size = new System.Numerics.Vector3(26f, 4f, 24f);
        body.Center = new System.Numerics.Vector3(0f, 2.5f, -1f);
        var drone = plane.AddComponent<AudioSource>();
        drone.Clip = MatchSounds.PlaneDrone;
        drone.Loop = true;
        drone.SpatialBlend = 1f;
        drone.MaxDistance = 1500f;
        drone.PlayOnAwake = true;
        if (networked) plane.AddComponent<Islefall.Game.Net.NetView>();
        plane.AddComponent<Plane>();
        var creat = plane.Host.CreateObject(Plane.PlayerCreatPosName, plane.Transform);
        creat.Transform.LocalPosition = new System.Numerics.Vector3(0f, -3f, -8f);
    }

    /// <summary>
    /// The transport plane with its drone, its collider for the land volume and the point jumpers appear at,
    /// and the camera that circles it until the jump; the land volume learns to let the player out.
    /// </summary>
    internal static SceneObject? BuildPlane(GameHost host, IslandLayoutObjects refs)
    {
        var plane = host.Instantiate(ModelTemplates.Air + AirModels.PlaneName, refs.LeftWayPoints.FirstOrDefault()?.Position ?? default, System.Numerics.Quaternion.Identity);
        if (plane == null) return null;
        DressPlane(plane, networked: false);
        refs.LandTrigger?.AddComponent<LandTriggerOffline>();

        // The scene's own overview camera gives way to the one that circles the plane.
        host.FindObject(o => o.Name == IslandObjectNames.MainCamera && o.GetComponent<Camera>() != null)?.SetActive(false);
        var cam = host.CreateObject("PlayerCamera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 2450f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<PlayerCamera>().target = plane.Transform;
        return plane;
    }

    /// <summary>The zone gets its trigger and its rule; it stays active until the controller's first frame switches it off.</summary>
    internal static SceneObject? PrepareZone(GameHost host, IslandLayoutObjects refs)
    {
        var zone = refs.Zone;
        if (zone == null) return null;
        var volume = zone.GetComponent<CylinderVolume>();
        var trigger = zone.AddComponent<CylinderCollider>();
        trigger.IsTrigger = true;
        if (volume != null)
        {
            trigger.Radius = volume.Radius;
            trigger.Height = volume.Height;
            trigger.Center = new System.Numerics.Vector3(0f, volume.Height * 0.5f, 0f);
        }
        // On the triggers' layer: the fixed world never counts as being inside the zone.
        zone.Layer = GameLayers.Triggers;
        var rule = zone.AddComponent<DuQuanTrigger>();
        rule.centerPoint = refs.ZoneCenter;
        rule.edgePoint = refs.ZoneEdge;
        rule.pos = refs.ZoneCandidates.ToArray();
        zone.SetActive(true);
        return zone;
    }

    internal static void PrepareMarker(IslandLayoutObjects refs)
    {
        if (refs.NextZone == null) return;
        var marker = refs.NextZone.AddComponent<SafeArea>();
        marker.centerPoint = refs.NextZoneCenter;
        marker.edgePoint = refs.NextZoneEdge;
    }

    /// <summary>Each area is an offline spawn area with its id; each zone centre knows the area around it.</summary>
    internal static void IdentifyAreas(IslandLayoutObjects refs)
    {
        var byId = new Dictionary<int, EnemyCreatTriggerOffline>();
        foreach (var area in refs.Areas)
        {
            var info = area.GetComponent<AreaInfo>();
            if (info == null) continue;
            var trigger = area.AddComponent<EnemyCreatTriggerOffline>();
            trigger.triggerID = info.AreaId;
            byId[info.AreaId] = trigger;
        }
        foreach (var centre in refs.ZoneCentres)
        {
            var pos = centre.SceneObject.AddComponent<DuQuanPos>();
            var info = centre.SceneObject.GetComponent<ZoneCentreInfo>();
            if (info != null && byId.TryGetValue(info.AreaId, out var trigger)) pos.enemyCreatTriggerOffline = trigger;
        }
    }
}
