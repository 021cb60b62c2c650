/*
 * Checks the built match and waiting scenes against the generated island data. Tests that take a
 * scene name load it into a host of their own through LoadedHost and dispose that host. The others
 * use the fixture's shared host, which they must not dispose and must leave as they found it, so
 * changed transforms and camera settings are put back in finally blocks. Most checks go through
 * the layout component, whose lists mirror the layout data, or search the scene by name, tag or
 * component.
 */
using Islefall.Game.Character;
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Game;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Content.Tests.Island;

/// <summary>The match and waiting scenes load in the background and hold the named, tagged objects later code finds.</summary>
[Trait("Category", "Slow")]
[Collection(IslandCollection.Name)]
public sealed class IslandSceneTests(BuiltIsland fixture)
{
    /// <summary>
    /// Loads a scene by stepping frames until the operation is done, checks the progress seen on
    /// the way, and hands over the running host. The host is current only inside this method, so
    /// callers make it current again, and they own its disposal.
    /// </summary>
    private static GameHost LoadedHost(string scene)
    {
        var host = HeadlessBackend.CreateHost(seed: 3);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        var op = host.Scenes.LoadAsync(scene)!;
        var seen = new List<float>();
        // The preparation runs on a worker: step frames until it is done, within a minute of real time.
        var until = Environment.TickCount64 + 60_000;
        while (!op.IsDone && Environment.TickCount64 < until)
        {
            // Progress is sampled only while the load is unfinished, so the list should hold no
            // value from after the scene switch.
            seen.Add(op.Progress);
            host.Step();
            // The condition is never true, so this simply waits about 5 ms and gives the worker
            // time between frames.
            if (!op.IsDone) SpinWait.SpinUntil(() => false, 5);
        }
        Assert.True(op.IsDone, $"{scene} did not load");
        Assert.False(op.Failed);
        // Progress only grows, and holds at most 0.9 until the switch.
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.All(seen, p => Assert.True(p <= 0.9f));
        Assert.Equal(scene, host.Scenes.Active.Name);
        // One more frame runs in the new scene before a test looks at it.
        host.Step();
        return host;
    }

    private static List<SceneObject> All(GameHost host, Func<SceneObject, bool> match) => host.FindObjects(match);

    [Theory]
    [InlineData(SceneNames.MainOffline)]
    [InlineData(SceneNames.Main)]
    public void Match_scene_holds_every_scene_point_by_name(string scene)
    {
        using var host = LoadedHost(scene);
        using var _ = host.MakeCurrent();
        var layout = fixture.Data.Layout;
        // This component holds direct references to the scene points, so the checks below need few
        // searches by name.
        var refs = host.FindObject(o => o.Name == IslandObjectNames.Layout)!.GetComponent<IslandLayoutObjects>()!;
        Assert.NotNull(refs.SeaLevel);
        Assert.Equal(layout.LeftWayPoints.Count, refs.LeftWayPoints.Count);
        Assert.Equal(layout.RightWayPoints.Count, refs.RightWayPoints.Count);
        Assert.Equal(23, refs.ZoneCandidates.Count);
        Assert.Equal(layout.ZoneCentres.Count, refs.ZoneCentres.Count);
        Assert.True(refs.LandingTargets.Count >= 45);
        Assert.Equal(layout.AirDropPoints.Count, refs.AirDropPoints.Count);
        Assert.Equal(layout.BombCentres.Count, refs.BombCentres.Count);
        Assert.Equal(layout.Areas.Count, refs.Areas.Count);
        // Passes only if the land volume has a box that is a trigger; a missing box and a solid
        // one both become null.
        Assert.NotNull(refs.LandTrigger!.GetComponent<BoxVolume>() is { IsTrigger: true } ? refs.LandTrigger : null);
        // One index is checked by name and by position, which shows that the reference list keeps
        // the layout's order. A shifted list would still pass the count check above.
        Assert.Equal(IslandObjectNames.Indexed(IslandObjectNames.ZoneCandidate, 7), refs.ZoneCandidates[7].SceneObject.Name);
        Assert.Equal(layout.ZoneCandidates[7], refs.ZoneCandidates[7].Position);

        // An area's descendants are exactly its spawn points; each zone centre names its area.
        for (var i = 0; i < refs.Areas.Count; i++)
        {
            var area = refs.Areas[i];
            Assert.All(area.Transform.Descendants(), t => Assert.StartsWith(IslandObjectNames.SpawnPoint, t.SceneObject.Name));
            // Count and name prefix together rule out both a missing spawn point and a stray
            // child. Path points therefore hang under a separate object, checked below.
            Assert.Equal(layout.Areas[i].SpawnPoints.Count, area.Transform.Descendants().Count());
            Assert.True(area.GetComponent<BoxVolume>()!.IsTrigger);
            Assert.Equal(layout.Areas[i].PathPoints.Count, refs.AreaPaths[i].Transform.Descendants().Count());
        }
        // The link between a zone centre and its area is the AreaId, not the position in the list.
        Assert.All(refs.ZoneCentres, z => Assert.Contains(refs.Areas, a => a.GetComponent<AreaInfo>()!.AreaId == z.SceneObject.GetComponent<ZoneCentreInfo>()!.AreaId));
        // Loot inside areas and loot outdoors end up in one list: with 100 and 20 in the layout,
        // 120 spawners are expected.
        Assert.Equal(layout.Areas.Sum(a => a.Loot.Count) + layout.OutdoorLoot.Count, refs.LootSpawners.Count);
        Assert.All(refs.LootSpawners, t => Assert.NotNull(t.SceneObject.GetComponent<LootSpawnPoint>()));
    }

    [Fact]
    public void Zone_and_marker_have_their_points_and_the_marker_ring_first()
    {
        // The host belongs to the fixture, so only the current-host scope is released here.
        var host = fixture.Host;
        using var _ = host.MakeCurrent();
        var refs = host.FindObject(o => o.Name == IslandObjectNames.Layout)!.GetComponent<IslandLayoutObjects>()!;
        var zone = refs.Zone!;
        Assert.True(zone.Transform.LocalScale.X > 1.5f);
        // The zone starts switched off, so it is reached through the stored reference.
        Assert.False(zone.ActiveSelf);
        Assert.Equal(refs.ZoneCenter, zone.Transform.Find(IslandObjectNames.CenterPoint));
        Assert.Equal(refs.ZoneEdge, zone.Transform.Find(IslandObjectNames.EdgePoint));
        var radius = Vector3.Distance(refs.ZoneCenter!.Position, refs.ZoneEdge!.Position);
        // Centre and edge are children of the zone, so their world distance is the unscaled rim
        // radius times the scale. A rim radius of 800 at scale 3 would give 2400. The last
        // argument compares to one decimal place.
        Assert.Equal(LayoutPlanner.ZoneRimRadius * zone.Transform.LocalScale.X, radius, 1);
        // The radius follows the scale, as the zone stages expect (the shared scene gets its scale back).
        var scale = zone.Transform.LocalScale;
        zone.Transform.LocalScale = new Vector3(1.5f);
        try
        {
            Assert.Equal(LayoutPlanner.ZoneRimRadius * 1.5f, Vector3.Distance(refs.ZoneCenter.Position, refs.ZoneEdge.Position), 1);
        }
        finally
        {
            zone.Transform.LocalScale = scale;
        }

        var marker = refs.NextZone!;
        // The ring is reached by child index, so its place as the first child matters as well as
        // its name. It starts hidden while the marker itself is active.
        Assert.Equal(IslandObjectNames.NextZoneRing, marker.Transform.GetChild(0).SceneObject.Name);
        Assert.False(marker.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(marker.ActiveSelf);
        Assert.NotNull(refs.NextZoneCenter);
        Assert.NotNull(refs.NextZoneEdge);
    }

    [Fact]
    public void Island_objects_carry_the_tags_and_layers_the_game_tests()
    {
        var host = fixture.Host;
        using var _ = host.MakeCurrent();
        var buildings = fixture.Data.Buildings.Count;
        // The minimum keeps the door counts below meaningful, since with no buildings they would
        // match at zero.
        Assert.True(buildings >= 60, $"{buildings} buildings");
        Assert.True(fixture.Data.Towns.Count >= 12);
        // Two doors a building, each with a front and a back face.
        Assert.Equal(2 * buildings, All(host, o => o.GetComponent<DoorController>() != null).Count);
        Assert.Equal(2 * buildings, All(host, o => o.Tag == GameTags.DoorFront).Count);
        Assert.Equal(2 * buildings, All(host, o => o.Tag == GameTags.DoorBack).Count);
        var walls = All(host, o => o.Tag == GameTags.Wall);
        Assert.NotEmpty(walls);
        // Tag and object name must agree on walls, as both are used to recognise them.
        Assert.All(walls, w => Assert.Equal(CharacterNames.WallName, w.Name));
        Assert.NotEmpty(All(host, o => o.Tag == GameTags.JumpUpZone));
        Assert.NotEmpty(All(host, o => o.Name == IslandObjectNames.Glass && o.GetComponent<MeshRenderer>() != null && o.GetComponent<BoxVolume>() != null));

        var terrain = host.FindObject(o => o.Name == IslandObjectNames.Terrain)!;
        Assert.Equal(GameLayers.Walkable, terrain.Layer);
        // The same instance is required, not an equal copy, so the scene and the generated data
        // share one heightfield.
        Assert.Same(fixture.Data.Field, terrain.GetComponent<IslandTerrain>()!.Field);
        Assert.All(terrain.Transform.Children, c => Assert.Equal(GameLayers.Walkable, c.SceneObject.Layer));
        var roads = host.FindObject(o => o.Name == IslandObjectNames.Roads)!;
        Assert.All(roads.Transform.Children, c => Assert.Equal(GameLayers.SoftGround, c.SceneObject.Layer));
        Assert.All(All(host, o => o.Name.StartsWith("NoZone_", StringComparison.Ordinal)), o => Assert.Equal(GameLayers.NoZoneGround, o.Layer));
        // Floors, stairs and roofs carry the name of their solid kind, which is how they are
        // picked out here.
        Assert.All(All(host, o => o.Name is nameof(SolidKind.Floor) or nameof(SolidKind.Stair) or nameof(SolidKind.Roof)), o => Assert.Equal(GameLayers.WalkableDetail, o.Layer));
        Assert.NotEmpty(All(host, o => o.Name == nameof(SolidKind.Stair)));
        Assert.All(walls, w => Assert.NotNull(w.GetComponent<BoxCollider>()));
        // Every plant stands in exactly one instanced batch.
        Assert.Equal(fixture.Data.Plants.Count, host.Instancing.Batches.Sum(b => b.Instances.Count));
    }

    [Fact]
    public void Every_viewpoint_and_the_map_stay_within_the_draw_budget()
    {
        // The shared cameras are moved to each viewpoint, so their state is saved before the run
        // and restored even when a budget check fails.
        var host = fixture.Host;
        using var _ = host.MakeCurrent();
        var camera = host.Rendering.MainCamera!;
        var map = host.FindObject(o => o.Name == IslandObjectNames.MapCamera)!.GetComponent<Camera>()!;
        // The shared scene gets its cameras back as they were.
        var (cameraAt, cameraTurn) = (camera.Transform.Position, camera.Transform.Rotation);
        var (mapAt, mapTurn, mapSize, mapOn) = (map.Transform.Position, map.Transform.Rotation, map.OrthographicSize, map.Enabled);
        try
        {
            DrawBudget(host, camera, map);
        }
        finally
        {
            camera.Transform.SetPositionAndRotation(cameraAt, cameraTurn);
            map.Transform.SetPositionAndRotation(mapAt, mapTurn);
            map.OrthographicSize = mapSize;
            map.Enabled = mapOn;
        }
    }

    /// <summary>
    /// Culls each viewpoint through the main camera and adds up ordinary and instanced drawing,
    /// then does the same for the map without instances. It leaves both cameras changed; the caller
    /// restores them.
    /// </summary>
    private void DrawBudget(GameHost host, Camera camera, Camera map)
    {
        var pass = new CullingPass();
        foreach (var view in IslandViewpoints.For(fixture.Data))
        {
            camera.Transform.SetPositionAndRotation(view.Position, view.Rotation);
            pass.Run(camera, host.Rendering.Renderers);
            pass.RunInstanced(camera, host.Instancing.Batches);
            // One pass serves all the views, so its figures are taken after both runs and before
            // the next view replaces them.
            var total = pass.Stats;
            total.Add(pass.InstancedStats);
            Assert.True(total.DrawCalls <= 500, $"{view.Name}: {total}");
            Assert.True(total.Triangles <= 150_000, $"{view.Name}: {total}");
            // The lower bound catches a camera that looks at nothing, which would meet both limits
            // above with ease.
            Assert.True(total.DrawCalls > 20, $"{view.Name} draws almost nothing: {total}");
        }
        Assert.True(map.Orthographic);
        Assert.NotNull(map.Target);
        // The corner map follows the plane by now; the full-screen view is the one over the whole island.
        map.Transform.SetPositionAndRotation(IslandSceneBuilder.MapCameraPosition, MathEx.Euler(IslandSceneBuilder.MapCameraEuler));
        map.OrthographicSize = IslandSceneBuilder.MapOrthographicSize;
        // The map camera may be switched off in the shared scene, so it is turned on for this run.
        map.Enabled = true;
        pass.Run(map, host.Rendering.Renderers);
        Assert.True(pass.Stats.DrawCalls <= 500, $"map: {pass.Stats}");
        // The map draws the one coarse terrain, never the chunks; perspective views never draw the coarse one.
        Assert.Contains(pass.Opaque, i => i.Renderer.SceneObject.Name == "TopViewTerrain");
        // The opaque list still belongs to the map run, the last one made with this pass.
        Assert.DoesNotContain(pass.Opaque, i => i.Renderer.SceneObject.Name.StartsWith(IslandObjectNames.TerrainChunk, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SceneNames.WaitOffline)]
    [InlineData(SceneNames.Wait)]
    public void Waiting_scenes_hold_their_spawn_points_and_the_plane_course(string scene)
    {
        using var host = LoadedHost(scene);
        using var _ = host.MakeCurrent();
        var refs = host.FindObject(o => o.Name == IslandObjectNames.Layout)!.GetComponent<IslandLayoutObjects>()!;
        Assert.True(refs.WaitSpawnPoints.Count >= 10);
        // Waiting and match scenes must agree on the plane's way points, in value and in order.
        Assert.Equal(fixture.Data.Layout.LeftWayPoints, refs.LeftWayPoints.Select(t => t.Position));
        Assert.Equal(fixture.Data.Layout.RightWayPoints, refs.RightWayPoints.Select(t => t.Position));
        Assert.NotNull(refs.SeaLevel);
        Assert.NotNull(host.Rendering.MainCamera);
    }
}
