/*
 * Turns the generated island into live scene objects in two stages. Prepare makes the data and
 * meshes without touching the scene and reports progress; Build then takes that result and creates
 * the objects through the host. Build sets the collision rules first, hangs terrain, sea, roads,
 * towns, obstacles and plants under one "Island" root, and then adds the layout points and, on
 * request, the cameras. What is drawn and what is collided with are often separate objects, so a
 * change to one usually needs a matching change to the other. The returned references let later
 * components reach the layout without searching by name.
 */
using Islefall.Game.Graphics.World;
using Islefall.Game.Character;
using Islefall.Game;
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Island;

/// <summary>
/// Creates the island's scene objects from prepared data: terrain chunks, sea, roads, towns and buildings with
/// their tagged solids, obstacles, plants, the sun, the cameras and every scene point of the layout.
/// </summary>
public static class IslandSceneBuilder
{
    /// <summary>Top-view camera pose for the full-screen map: high over the middle, looking down.</summary>
    public static readonly Vector3 MapCameraPosition = new(-2306f, 2727f, 2872f);
    /// <summary>
    /// The pitch of 90 points the camera straight down, so the yaw only turns the picture: changing
    /// it rotates the map image, not the area covered.
    /// </summary>
    public static readonly Vector3 MapCameraEuler = new(90f, -90f, 0f);
    public const float MapOrthographicSize = 2500f;
    /// <summary>
    /// Used for both width and height, so the map image is square.
    /// </summary>
    public const int MapTextureSize = 512;

    /// <summary>The afternoon sun: high enough to light the streets, low enough for shadows to show.</summary>
    public const float SunPitch = 42f;
    public const float SunYaw = 120f;

    /// <summary>Far plane of the scene's own camera: the whole island can be seen from the plane.</summary>
    public const float MainFarClip = 2450f;

    /// <summary>Generates (or reuses) the island and its meshes; for a scene's background preparation.</summary>
    public static IslandPrepared Prepare(SceneProgress progress)
    {
        // Generation fills the first half of the progress bar: a generator fraction of 0.6 is
        // reported as 0.3.
        var data = IslandGenerator.Default(f => progress.Report(f * 0.5f));
        // Checked between the two long steps, so a cancelled load does not go on to build meshes.
        progress.Cancellation.ThrowIfCancellationRequested();
        // Meshes fill the second half: a fraction of 0.5 is reported as 0.75, continuing from
        // where generation ended.
        var visuals = IslandVisualCache.For(data, f => progress.Report(0.5f + f * 0.5f));
        return new IslandPrepared(data, visuals);
    }

    /// <summary>Builds the whole island scene into the host's active scene.</summary>
    public static IslandLayoutObjects Build(GameHost host, IslandPrepared prepared, bool withCameras = true)
    {
        var data = prepared.Data;
        var visuals = prepared.Visuals;
        // The layer rules are set before the first collider is added, so the many fixed pieces are
        // never paired with each other.
        IslandPhysics.Configure(host.Physics);
        var island = host.CreateObject(IslandObjectNames.Island);
        BuildWorldLighting(host);
        BuildTerrain(host, island.Transform, data, visuals);
        BuildSea(host, island.Transform, data, visuals);
        BuildRoads(host, island.Transform, visuals);
        BuildTowns(host, island.Transform, data, visuals);
        BuildObstacles(host, island.Transform, data, visuals);
        BreakableProps.Build(host, island.Transform, data);
        BuildPlants(host, island.Transform, visuals);
        var refs = LayoutObjects.Build(host, data.Layout, visuals);
        // Without cameras, MapCamera is not assigned here, so a caller passing false must supply
        // its own view and allow for a null reference.
        if (withCameras)
        {
            BuildMainCamera(host, data);
            refs.MapCamera = BuildMapCamera(host);
        }
        return refs;
    }

    private static void BuildWorldLighting(GameHost host)
    {
        // These are the host's own settings changed in place, not a copy for this scene; they stay
        // until something else writes them.
        var settings = host.Rendering.Settings;
        settings.Fog = true;
        settings.FogStart = 600f;
        // Kept just below MainFarClip (2400 against 2450), so land has faded completely into fog
        // before the far plane cuts it off. Raise both together.
        settings.FogEnd = 2400f;
        settings.FogColor = new Color(196, 218, 238);
        settings.SkyTop = new Color(82, 140, 210);
        // Same values as FogColor, so that distant land melts into the horizon instead of standing
        // out as a silhouette.
        settings.SkyHorizon = new Color(196, 218, 238);
        settings.Ambient = new Color(118, 124, 140);
        var sun = host.CreateObject(IslandObjectNames.Sun);
        sun.Transform.Rotation = MathEx.Euler(SunPitch, SunYaw, 0f);
        sun.AddComponent<Light>();
    }

    /// <summary>
    /// The parent object carries the collider and the surface weights for the whole field, while
    /// its children only draw. Collision therefore does not depend on which detail level is shown.
    /// </summary>
    private static void BuildTerrain(GameHost host, Transform parent, IslandData data, IslandVisuals visuals)
    {
        var terrain = host.CreateObject(IslandObjectNames.Terrain, parent);
        terrain.Layer = GameLayers.Walkable;
        terrain.Tag = GameTags.Environment;
        terrain.Transform.Position = data.Field.Origin;
        terrain.AddComponent<IslandTerrain>().Data = data;
        terrain.AddComponent<TerrainCollider>().Field = data.Field;
        terrain.AddComponent<TerrainSurface>().Data = new TerrainAlphamap(new Vector3(data.Field.SizeX, 0f, data.Field.SizeZ), data.Splat.Width, data.Splat.Height, SplatMap.LayerCount, data.Splat.Weights);
        foreach (var chunk in visuals.Chunks)
        {
            var o = host.CreateObject($"{IslandObjectNames.TerrainChunk}_{chunk.X}_{chunk.Z}", terrain.Transform);
            o.Layer = GameLayers.Walkable;
            o.Transform.Position = chunk.Origin;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Levels[0];
            // Ground receives shadows; hills casting them would cost a second pass over every chunk.
            r.CastShadows = false;
            var levels = new LodLevel[chunk.Levels.Length];
            // Each level is paired with the range of the same index, so TerrainRanges needs at
            // least as many entries as a chunk has levels; a further level would throw here. Roads
            // handle that case differently.
            for (var l = 0; l < levels.Length; l++) levels[l] = new LodLevel(chunk.Levels[l], IslandVisuals.TerrainRanges[l]);
            o.AddComponent<LodGroup>().SetLevels(levels);
        }
        var top = host.CreateObject("TopViewTerrain", terrain.Transform);
        top.Layer = GameLayers.Walkable;
        top.Transform.Position = data.Field.Origin;
        var topRenderer = top.AddComponent<MeshRenderer>();
        topRenderer.Mesh = visuals.TopViewTerrain;
        topRenderer.CastShadows = false;
        // The first level has no mesh, so nothing is drawn nearer than TopViewMinDistance and this
        // sheet does not cover the detailed chunks. Beyond that distance it is drawn without
        // limit, which serves the high map camera.
        top.AddComponent<LodGroup>().SetLevels(new LodLevel(null, IslandVisuals.TopViewMinDistance), new LodLevel(visuals.TopViewTerrain, float.MaxValue));
    }

    private static void BuildSea(GameHost host, Transform parent, IslandData data, IslandVisuals visuals)
    {
        var sea = host.CreateObject(IslandObjectNames.Sea, parent);
        // Center is a two-dimensional point on the ground, so its Y becomes the world's z.
        sea.Transform.Position = new Vector3(data.Settings.Center.X, data.SeaLevel, data.Settings.Center.Y);
        var r = sea.AddComponent<MeshRenderer>();
        r.Mesh = visuals.Sea;
        r.CastShadows = false;
        r.Material = new Material(IslandPalette.Sea) { MainTexture = visuals.SeaTexture, Transparent = true };
        sea.AddComponent<WaterWave>().speed = IslandVisuals.SeaWaveSpeed;
    }

    private static void BuildRoads(GameHost host, Transform parent, IslandVisuals visuals)
    {
        var roads = host.CreateObject(IslandObjectNames.Roads, parent);
        // The surface itself is solid too: the footstep probe reads the road's layer.
        for (var i = 0; i < visuals.RoadColliders.Count; i++)
        {
            var o = host.CreateObject(IslandObjectNames.Indexed(IslandObjectNames.Road, i), roads.Transform);
            // IslandPhysics.Configure stops this layer colliding with every layer, so bodies pass
            // through the strip and only queries such as rays meet it.
            o.Layer = GameLayers.SoftGround;
            o.AddComponent<MeshCollider>().Mesh = CollisionMesh.From(visuals.RoadColliders[i]);
        }
        // Drawn per terrain chunk, with the same ranges as the ground, so each piece clears the ground level drawn around it.
        for (var i = 0; i < visuals.Roads.Count; i++)
        {
            var levels = visuals.Roads[i];
            var o = host.CreateObject(IslandObjectNames.Indexed(IslandObjectNames.RoadSurface, i), roads.Transform);
            o.Layer = GameLayers.SoftGround;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = levels[0];
            r.CastShadows = false;
            var lod = new LodLevel[levels.Length];
            // Levels past the end of TerrainRanges stay visible at any distance. With three ranges
            // and four levels, indices 0 to 2 take their ranges and index 3 takes float.MaxValue.
            for (var l = 0; l < levels.Length; l++)
                lod[l] = new LodLevel(levels[l], l < IslandVisuals.TerrainRanges.Length ? IslandVisuals.TerrainRanges[l] : float.MaxValue);
            o.AddComponent<LodGroup>().SetLevels(lod);
        }
    }

    private static void BuildTowns(GameHost host, Transform parent, IslandData data, IslandVisuals visuals)
    {
        var towns = host.CreateObject(IslandObjectNames.Towns, parent);
        // ToArray matters: a lazy query would create the town objects again each time it was
        // enumerated. The array follows the order of data.Towns and is indexed by TownId below, so
        // a building's TownId must equal its town's position in that list.
        var townObjects = data.Towns.Select(t => host.CreateObject(t.Name, towns.Transform)).ToArray();
        foreach (var (t, o) in data.Towns.Zip(townObjects)) o.Transform.Position = t.Center3;
        foreach (var visual in visuals.Buildings)
            BuildingObjects.Build(host, townObjects[visual.Plan.TownId].Transform, visual, visuals.PartMesh);
        // Runs only after all buildings are attached, because merging works on what already stands
        // under the town.
        foreach (var town in townObjects) BatchTown(host, town.Transform);
    }

    /// <summary>Side of the cells a town's static geometry is merged in: a few buildings each, culled together.</summary>
    public const float TownBatchCell = 64f;

    /// <summary>
    /// Merges each town's shells, interiors and panes per cell. A merged shell holds its detail switching until
    /// the landing like the buildings it replaces.
    /// </summary>
    private static void BatchTown(GameHost host, Transform town)
    {
        // Only the first source is inspected, so the sources of one batch are taken to agree on
        // whether they carry the detail control.
        foreach (var batch in StaticBatcher.Combine(host, town, TownBatchCell))
            if (batch.Sources[0].GetComponent<BuildingLODControl>() != null)
                batch.Renderer.SceneObject.AddComponent<BuildingLODControl>();
    }

    /// <summary>
    /// Works in two passes: merged meshes that are only drawn, then one unseen box per solid for
    /// collision and tag tests. Both must come from the same obstacles, or players would meet
    /// invisible walls or walk through visible ones.
    /// </summary>
    private static void BuildObstacles(GameHost host, Transform parent, IslandData data, IslandVisuals visuals)
    {
        var root = host.CreateObject(IslandObjectNames.Obstacles, parent);
        foreach (var (origin, mesh) in visuals.Obstacles)
        {
            var o = host.CreateObject("ObstacleBatch", root.Transform);
            o.Transform.Position = origin;
            o.AddComponent<MeshRenderer>().Mesh = mesh;
            // Past ObstacleRange the batch is no longer drawn, but the boxes made below keep
            // colliding.
            o.AddComponent<LodGroup>().SetLevels(new LodLevel(mesh, IslandVisuals.ObstacleRange));
        }
        foreach (var s in data.Obstacles)
        {
            var ledge = s.Kind == SolidKind.Ledge;
            var o = host.CreateObject(ledge ? IslandObjectNames.Ledge : CharacterNames.WallName, root.Transform);
            // Tag and layer follow from the solid's kind: a Ledge gets "jumpUpZone" and the
            // walkable detail layer, an Obstacle gets "wall" and the structure layer.
            o.Tag = s.Tag;
            o.Layer = s.Layer;
            o.Transform.SetPositionAndRotation(s.Center, s.Rotation);
            IslandColliders.AddBox(o, s.Size);
        }
    }

    private static void BuildPlants(GameHost host, Transform parent, IslandVisuals visuals)
    {
        var root = host.CreateObject(IslandObjectNames.Vegetation, parent);
        foreach (var batch in visuals.Plants)
        {
            var o = host.CreateObject("PlantBatch", root.Transform);
            o.Tag = GameTags.Environment;
            o.Transform.Position = batch.Origin;
            var r = o.AddComponent<InstancedRenderer>();
            // One material per batch, since each batch has its own tint.
            r.Material = new Material(batch.Tint);
            // Bushes are small: they are not drawn beyond the near range.
            var far = batch.Kind == PlantKind.Bush ? null : PlantMeshes.Model(batch.Kind, near: false);
            // Plants use the near model up to PlantNearRange, then the far model up to
            // PlantFarRange, and vanish after that. For bushes the second level remains but holds
            // no mesh.
            r.Set(batch.Instances, new LodLevel(PlantMeshes.Model(batch.Kind, near: true), IslandVisuals.PlantNearRange), new LodLevel(far, IslandVisuals.PlantFarRange));
        }
    }

    private static void BuildMainCamera(GameHost host, IslandData data)
    {
        var o = host.CreateObject(IslandObjectNames.MainCamera);
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.FarClip = MainFarClip;
        cam.NearClip = 0.3f;
        var c = data.Settings.Center;
        // Starting view at flight height, 900 units off the centre on both axes, about 1273 units
        // away horizontally, so the middle of the island lies well within the far plane.
        o.Transform.Position = new Vector3(c.X - 900f, data.Settings.PlaneAltitude, c.Y - 900f);
        o.Transform.LookAt(new Vector3(c.X, 0, c.Y));
    }

    private static Camera BuildMapCamera(GameHost host)
    {
        var o = host.CreateObject(IslandObjectNames.MapCamera);
        o.Transform.SetPositionAndRotation(MapCameraPosition, MathEx.Euler(MapCameraEuler));
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = MapOrthographicSize;
        cam.NearClip = 1f;
        // Must reach the ground from the camera's height: from y 2727, a depth of 3500 ends near y
        // -773, below the land. Raising MapCameraPosition far enough would need a larger value.
        cam.FarClip = 3500f;
        cam.Clear = CameraClear.SolidColor;
        cam.Background = IslandPalette.Map;
        cam.Depth = -10;
        // The camera draws into this texture instead of the screen; whoever shows the map reads it
        // from the returned camera's Target.
        cam.Target = new RenderTexture(MapTextureSize, MapTextureSize);
        o.AddComponent<TopViewCamera>();
        return cam;
    }
}
