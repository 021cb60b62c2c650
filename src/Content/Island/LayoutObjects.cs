/*
 * Builds the scene objects for a planned island layout and records them in an IslandLayoutObjects
 * component on the root, so callers reach them by reference instead of searching by name. Build
 * walks the layout once and hands the repeated work to small helpers: Point places an empty
 * object, Points a named group of them, Volume a box collider, and Spawner a point tagged with
 * loot data. BuildZone needs the ring meshes in the visuals, which must therefore be built first.
 * Parents are created before their children, and positions are given in world space.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>Turns an <see cref="IslandLayout"/> into named scene objects under one "Layout" root.</summary>
internal static class LayoutObjects
{
    /// <summary>
    /// The returned component sits on the root object itself. Its lists are filled in layout order,
    /// so an index into one matches the index in the layout list it came from.
    /// </summary>
    public static IslandLayoutObjects Build(GameHost host, IslandLayout layout, IslandVisuals visuals)
    {
        var root = host.CreateObject(IslandObjectNames.Layout);
        var refs = root.AddComponent<IslandLayoutObjects>();
        refs.SeaLevel = Point(host, root.Transform, IslandObjectNames.SeaLevel, layout.SeaLevel);
        refs.LeftWayPoints = Points(host, root.Transform, IslandObjectNames.LeftWayPoints, IslandObjectNames.WayPoint, layout.LeftWayPoints);
        refs.RightWayPoints = Points(host, root.Transform, IslandObjectNames.RightWayPoints, IslandObjectNames.WayPoint, layout.RightWayPoints);
        refs.LandTrigger = Volume(host, root.Transform, IslandObjectNames.LandTrigger, layout.LandTrigger, trigger: true);
        refs.LandTrigger.Layer = GameLayers.Triggers;
        refs.ZoneCandidates = Points(host, root.Transform, IslandObjectNames.ZoneCandidates, IslandObjectNames.ZoneCandidate, layout.ZoneCandidates);

        var centres = host.CreateObject(IslandObjectNames.ZoneCentres, root.Transform);
        for (var i = 0; i < layout.ZoneCentres.Count; i++)
        {
            var t = Point(host, centres.Transform, IslandObjectNames.Indexed(IslandObjectNames.ZoneCentre, i), layout.ZoneCentres[i].Position);
            // The area id travels on the object because a zone centre's index need not equal the
            // id of its area.
            t.SceneObject.AddComponent<ZoneCentreInfo>().AreaId = layout.ZoneCentres[i].AreaId;
            refs.ZoneCentres.Add(t);
        }

        // Areas: the trigger object holds only its spawn points (its descendants are the spawn list);
        // paths and loot groups stand in their own roots.
        var areas = host.CreateObject(IslandObjectNames.Areas, root.Transform);
        var aiPath = host.CreateObject(IslandObjectNames.AIPath, root.Transform);
        var lootGroups = host.CreateObject(IslandObjectNames.LootGroups, root.Transform);
        refs.AIPath = aiPath;
        foreach (var area in layout.Areas)
        {
            var a = Volume(host, areas.Transform, IslandObjectNames.Indexed(IslandObjectNames.Area, area.Id), area.Trigger, trigger: true);
            a.Layer = GameLayers.Triggers;
            var info = a.AddComponent<AreaInfo>();
            info.AreaId = area.Id;
            info.AreaName = area.Name;
            for (var i = 0; i < area.SpawnPoints.Count; i++) Point(host, a.Transform, IslandObjectNames.Indexed(IslandObjectNames.SpawnPoint, i), area.SpawnPoints[i]);
            // Areas, AreaPaths and LootGroups each gain one entry per pass, so the same index
            // means the same area in all three. Object names use the area's id instead, which may
            // differ from that index.
            refs.Areas.Add(a);

            var paths = host.CreateObject(IslandObjectNames.Indexed(IslandObjectNames.Paths, area.Id), aiPath.Transform);
            for (var i = 0; i < area.PathPoints.Count; i++) Point(host, paths.Transform, IslandObjectNames.Indexed(IslandObjectNames.PathPoint, i), area.PathPoints[i]);
            refs.AreaPaths.Add(paths);

            var group = host.CreateObject(IslandObjectNames.Indexed(IslandObjectNames.LootGroup, area.Id), lootGroups.Transform);
            // The count is read before the add, so it serves as a running index across all areas
            // and on into the outdoor loot: after three spawners 0 to 2, the next is 3, whichever
            // group it stands in.
            foreach (var loot in area.Loot) refs.LootSpawners.Add(Spawner(host, group.Transform, loot, refs.LootSpawners.Count));
            refs.LootGroups.Add(group);
        }
        var outdoor = host.CreateObject(IslandObjectNames.OutdoorLoot, root.Transform);
        foreach (var loot in layout.OutdoorLoot) refs.LootSpawners.Add(Spawner(host, outdoor.Transform, loot, refs.LootSpawners.Count));

        refs.AirDropPoints = Points(host, root.Transform, IslandObjectNames.AirDropPoints, IslandObjectNames.AirDropPoint, layout.AirDropPoints);
        refs.BombCentres = Points(host, root.Transform, IslandObjectNames.BombCentres, IslandObjectNames.BombCentre, layout.BombCentres);
        refs.LandingTargets = Points(host, root.Transform, IslandObjectNames.LandingTargets, IslandObjectNames.LandingTarget, layout.LandingTargets).Select(t => t.SceneObject).ToList();

        var noZone = host.CreateObject(IslandObjectNames.NoZoneAreas, root.Transform);
        for (var i = 0; i < layout.NoZoneVolumes.Count; i++)
        {
            // Unlike the land and area volumes, these boxes are not triggers; their layer is what
            // tells them apart.
            var o = Volume(host, noZone.Transform, IslandObjectNames.Indexed("NoZone", i), layout.NoZoneVolumes[i], trigger: false);
            o.Layer = GameLayers.NoZoneGround;
        }

        BuildZone(host, root.Transform, layout.Zone, visuals, refs);
        refs.PlayerPos = Point(host, root.Transform, IslandObjectNames.PlayerPos, layout.PlayerPos);
        refs.LookPos = Point(host, root.Transform, IslandObjectNames.LookPos, layout.LookPos);
        return refs;
    }

    /// <summary>
    /// The zone and its marker share one pattern: a uniformly scaled parent holding a ring mesh, a
    /// centre point and an edge point. Changing the parent's scale moves wall and edge together.
    /// </summary>
    private static void BuildZone(GameHost host, Transform parent, ZoneSetup zone, IslandVisuals visuals, IslandLayoutObjects refs)
    {
        var z = host.CreateObject(IslandObjectNames.Zone, parent);
        z.Transform.Position = zone.Center;
        // Set before the children are placed: the edge point gets a world position, and its local
        // offset comes out as the rim radius only if the scale already applies. The scale is
        // uniform, so it stretches the wall's height too.
        z.Transform.LocalScale = new Vector3(zone.InitialScale);
        var wall = host.CreateObject(IslandObjectNames.ZoneWall, z.Transform);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = visuals.ZoneWall;
        wr.CastShadows = false;
        wr.Material = new Material(Color.White) { Transparent = true, Unlit = true };
        refs.ZoneCenter = Point(host, z.Transform, IslandObjectNames.CenterPoint, zone.Center);
        // The distance from centre to edge gives the current radius. With a rim of 100 and a scale
        // of 2 the edge starts 200 away; at scale 1 it is 100 away.
        refs.ZoneEdge = Point(host, z.Transform, IslandObjectNames.EdgePoint, zone.Center + new Vector3(zone.RimRadius * zone.InitialScale, 0, 0));
        var volume = z.AddComponent<CylinderVolume>();
        // Unscaled rim radius, the same local size the wall mesh was built with.
        volume.Radius = zone.RimRadius;
        volume.Height = zone.WallHeight;
        refs.Zone = z;
        // The zone waits, switched off, until the first player lands; the match controller switches it on.
        z.SetActive(false);

        // The marker's first child must be its ring: game code switches it by index.
        var m = host.CreateObject(IslandObjectNames.NextZone, parent);
        m.Transform.Position = zone.Center;
        m.Transform.LocalScale = new Vector3(zone.MarkerScale);
        var ring = host.CreateObject(IslandObjectNames.NextZoneRing, m.Transform);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = visuals.MarkerRing;
        rr.CastShadows = false;
        rr.Material = new Material(Color.White) { Transparent = true, Unlit = true };
        // Only the ring is hidden; the marker object stays active, so its centre and edge points
        // do too.
        ring.SetActive(false);
        refs.NextZoneCenter = Point(host, m.Transform, IslandObjectNames.CenterPoint, zone.Center);
        refs.NextZoneEdge = Point(host, m.Transform, IslandObjectNames.EdgePoint, zone.Center + new Vector3(zone.RimRadius * zone.MarkerScale, 0, 0));
        refs.NextZone = m;
    }

    private static Transform Spawner(GameHost host, Transform parent, LootPoint loot, int index)
    {
        var t = Point(host, parent, IslandObjectNames.Indexed(IslandObjectNames.LootSpawner, index), loot.Position);
        var info = t.SceneObject.AddComponent<LootSpawnPoint>();
        info.Kind = loot.Kind;
        info.BuildingId = loot.BuildingId;
        return t;
    }

    /// <summary>
    /// The parent is attached first and the world position set afterwards, so the point lands there
    /// even under a moved or scaled parent such as the zone.
    /// </summary>
    internal static Transform Point(GameHost host, Transform parent, string name, Vector3 world)
    {
        var o = host.CreateObject(name, parent);
        o.Transform.Position = world;
        return o.Transform;
    }

    /// <summary>
    /// The group object is created even when there are no points, and the list is then empty.
    /// </summary>
    internal static List<Transform> Points(GameHost host, Transform parent, string groupName, string pointName, IReadOnlyList<Vector3> points)
    {
        var group = host.CreateObject(groupName, parent);
        var list = new List<Transform>(points.Count);
        for (var i = 0; i < points.Count; i++) list.Add(Point(host, group.Transform, IslandObjectNames.Indexed(pointName, i), points[i]));
        return list;
    }

    /// <summary>
    /// The size goes to the collider and not to the transform's scale, so children such as an
    /// area's spawn points are not stretched. The layer is left to the caller.
    /// </summary>
    internal static SceneObject Volume(GameHost host, Transform parent, string name, VolumeBox box, bool trigger)
    {
        var o = host.CreateObject(name, parent);
        o.Transform.Position = box.Center;
        IslandColliders.AddBox(o, box.Size, trigger);
        return o;
    }
}
