/*
 * Makes the small islet where players wait, in two stages. Prepare computes the ground, solids,
 * meshes, spawn points and waypoints without touching a host, and hands them over in one
 * WaitingPrepared. Build then creates the scene objects from that result and returns the component
 * that holds the layout's reference points. One list of solids feeds both the wall mesh and the
 * colliders, so what is seen and what is hit agree. Positions derive from one centre point at sea
 * level.
 */
using Islefall.Game.Graphics.World;
using Islefall.Game.Character;
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.Terrain;
using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>
/// The waiting area: a flat 120 m yard fenced by walls, with crates to vault and a ledge, on a small islet in the
/// sea, where the contestants wait for the countdown.
/// </summary>
public static class WaitingArea
{
    /// <summary>
    /// Half the side of the yard; the fence, the flat ground and the rim are all measured from it.
    /// </summary>
    public const float YardHalf = 60f;
    /// <summary>
    /// Height above sea level, not a world height; Prepare adds the sea level to it.
    /// </summary>
    public const float YardHeight = 6f;
    public const int SpawnCount = 16;

    private static readonly Color s_fence = new(170, 160, 140);
    private static readonly Color s_crate = new(150, 112, 66);

    /// <summary>
    /// Progress may be null, in which case nothing is reported. The noise and the random draws are
    /// seeded from the settings, so the layout repeats for the same seed.
    /// </summary>
    public static WaitingPrepared Prepare(SceneProgress? progress = null)
    {
        var s = IslandSettings.Default;
        var center = new Vector3(s.Center.X, s.SeaLevel, s.Center.Y);
        const int samples = 61;
        const float cell = 5f;
        // 61 samples make 60 cells of 5 units, so the ground is 300 wide and reaches 150 from the
        // centre.
        var half = (samples - 1) * cell * 0.5f;
        var heights = new float[samples * samples];
        var noise = new Noise2D(s.Seed + 51);
        for (var z = 0; z < samples; z++)
            for (var x = 0; x < samples; x++)
            {
                var lx = x * cell - half;
                var lz = z * cell - half;
                // The larger of the two axis distances makes the contours square, matching the
                // square fence.
                var d = MathF.Max(MathF.Abs(lx), MathF.Abs(lz));
                // Flat yard, a grassy rim, then a beach down into the sea.
                var h = d <= YardHalf + 10f ? YardHeight : YardHeight - (d - YardHalf - 10f) * 0.35f + noise.Sample(lx / 30f, lz / 30f) * 1.5f;
                // Ignoring the noise, the slope meets sea level about 87 units out. At the edge it
                // would reach 6 - 80 * 0.35 = -22, so it is cut off at a sea bed of -8.
                heights[z * samples + x] = MathF.Max(-8f, h);
            }
        var field = new Heightfield(samples, samples, cell, center - new Vector3(half, 0, half), heights);
        progress?.Report(0.4f);
        var ground = TerrainMesher.BuildChunk(field, 0, 0, samples - 1, 1, (x, z) =>
        {
            var h = field[x, z];
            // The small tolerance keeps the level yard in the grass colour despite rounding. The
            // dry grass and sand bands follow height alone.
            return h >= YardHeight - 0.01f ? IslandPalette.Grass : h > 1.2f ? IslandPalette.DryGrass : IslandPalette.Sand;
        }, 4f, "WaitingGround");

        var solids = new List<SolidBox>();
        var y = center.Y + YardHeight;
        foreach (var (cx, cz, sx, sz) in new[] { (0f, -YardHalf, YardHalf * 2f, 0.5f), (0f, YardHalf, YardHalf * 2f, 0.5f), (-YardHalf, 0f, 0.5f, YardHalf * 2f), (YardHalf, 0f, 0.5f, YardHalf * 2f) })
            solids.Add(new SolidBox(new Vector3(center.X + cx, y + 1.5f, center.Z + cz), new Vector3(sx, 3f, sz), Quaternion.Identity, SolidKind.Wall, s_fence));
        var rng = new Rng(s.Seed + 52);
        for (var i = 0; i < 10; i++)
        {
            var p = new Vector3(center.X + rng.Range(-45f, 45f), y + 0.6f, center.Z + rng.Range(-45f, 45f));
            // The middle 60 by 60 square stays free of crates because the spawn points lie there.
            // Skipped tries are not repeated, so there can be fewer than ten crates.
            if (MathF.Abs(p.X - center.X) < 30f && MathF.Abs(p.Z - center.Z) < 30f) continue;
            solids.Add(new SolidBox(p, new Vector3(1.2f, 1.2f, 1.2f), MathEx.Euler(0, rng.Range(0f, 90f), 0), SolidKind.Obstacle, s_crate));
        }
        solids.Add(new SolidBox(new Vector3(center.X, y + 0.95f, center.Z + 40f), new Vector3(8f, 1.9f, 3f), Quaternion.Identity, SolidKind.Ledge, IslandPalette.Stone));
        var walls = new MeshBuilder();
        foreach (var b in solids)
        {
            // Vertices are stored relative to the centre, since Build places the walls object
            // there. Rotation comes before translation so that each box turns about its own
            // middle.
            walls.Transform = Matrix4x4.CreateFromQuaternion(b.Rotation) * Matrix4x4.CreateTranslation(b.Center - center);
            walls.Box(Vector3.Zero, b.Size, b.Color.Scaled(1.1f), b.Color, b.Color.Scaled(0.7f));
        }

        var spawns = new List<Vector3>();
        for (var i = 0; i < SpawnCount; i++)
        {
            // Four columns and four rows, 15 apart, run from -22.5 to 22.5 on both axes. A
            // seventeenth point would start a row at 37.5, outside the crate-free square.
            var gx = i % 4;
            var gz = i / 4;
            spawns.Add(new Vector3(center.X - 22.5f + gx * 15f, y, center.Z - 22.5f + gz * 15f));
        }
        var (left, right) = LayoutPlanner.Course(s);
        var visuals = SeaOnly(center);
        progress?.Report(1f);
        return new WaitingPrepared(field, ground, walls.Build("WaitingWalls"), visuals.Sea, visuals.Texture, solids, spawns, left, right, center);
    }

    /// <summary>
    /// Makes a flat square 12000 units wide from two triangles that share no vertices, both wound
    /// to face up like their normals.
    /// </summary>
    private static (Mesh Sea, Texture Texture) SeaOnly(Vector3 center)
    {
        const float half = 6000f;
        var p = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(-half, 0, -half), new Vector3(half, 0, half), new Vector3(half, 0, -half) };
        // World coordinates are used, so the texture keeps its place in the world wherever the
        // centre lies; it repeats every 40 units.
        var uvs = p.Select(q => new Vector2((q.X + center.X) / 40f, (q.Z + center.Z) / 40f)).ToArray();
        var mesh = new Mesh(IslandObjectNames.Sea, p, Enumerable.Repeat(Vector3.UnitY, 6).ToArray(), Enumerable.Repeat(Color.White, 6).ToArray(), new[] { 0, 1, 2, 3, 4, 5 }) { UVs = uvs };
        return (mesh, IslandVisuals.SeaSurfaceTexture());
    }

    /// <summary>
    /// Adds objects to the host on each call, and also changes the host's own fog settings. With
    /// withCamera false the scene gets no camera from here, so something else must supply one.
    /// </summary>
    public static IslandLayoutObjects Build(GameHost host, WaitingPrepared prepared, bool withCamera = true)
    {
        var settings = host.Rendering.Settings;
        settings.FogStart = 200f;
        settings.FogEnd = 900f;
        var sun = host.CreateObject(IslandObjectNames.Sun);
        sun.Transform.Rotation = MathEx.Euler(IslandSceneBuilder.SunPitch, IslandSceneBuilder.SunYaw, 0f);
        sun.AddComponent<Light>();

        IslandPhysics.Configure(host.Physics);
        var root = host.CreateObject(IslandObjectNames.WaitingArea);
        // A full position despite its name: the islet's centre at sea level, the same point that
        // Prepare built around.
        var center = prepared.SeaLevel;
        var ground = host.CreateObject(IslandObjectNames.Terrain, root.Transform);
        ground.Layer = GameLayers.Walkable;
        ground.Tag = GameTags.Environment;
        // The ground uses the field's corner as its origin, unlike the walls and the sea, which
        // use the centre. The mesh and the collider share this one transform.
        ground.Transform.Position = prepared.Field.Origin;
        ground.AddComponent<MeshRenderer>().Mesh = prepared.Ground;
        ground.AddComponent<TerrainCollider>().Field = prepared.Field;
        var walls = host.CreateObject("Walls", root.Transform);
        walls.Transform.Position = center;
        walls.AddComponent<MeshRenderer>().Mesh = prepared.Walls;
        foreach (var s in prepared.Solids)
        {
            var o = host.CreateObject(s.Kind == SolidKind.Ledge ? IslandObjectNames.Ledge : CharacterNames.WallName, root.Transform);
            o.Tag = s.Tag;
            o.Layer = s.Layer;
            // Solids hold world positions here, so they are set directly and not offset by the
            // centre. These objects carry only collision; their look is in the walls mesh above.
            o.Transform.SetPositionAndRotation(s.Center, s.Rotation);
            IslandColliders.AddBox(o, s.Size);
        }
        var sea = host.CreateObject(IslandObjectNames.Sea, root.Transform);
        sea.Transform.Position = center;
        var sr = sea.AddComponent<MeshRenderer>();
        sr.Mesh = prepared.Sea;
        sr.Material = new Material(IslandPalette.Sea) { MainTexture = prepared.SeaTexture, Transparent = true };
        sea.AddComponent<WaterWave>().speed = IslandVisuals.SeaWaveSpeed;

        var layout = host.CreateObject(IslandObjectNames.Layout);
        var refs = layout.AddComponent<IslandLayoutObjects>();
        // Only the reference points the waiting area needs are filled in here.
        refs.SeaLevel = LayoutObjects.Point(host, layout.Transform, IslandObjectNames.SeaLevel, center);
        refs.LeftWayPoints = LayoutObjects.Points(host, layout.Transform, IslandObjectNames.LeftWayPoints, IslandObjectNames.WayPoint, prepared.LeftWayPoints);
        refs.RightWayPoints = LayoutObjects.Points(host, layout.Transform, IslandObjectNames.RightWayPoints, IslandObjectNames.WayPoint, prepared.RightWayPoints);
        refs.WaitSpawnPoints = LayoutObjects.Points(host, layout.Transform, IslandObjectNames.WaitSpawnPoints, IslandObjectNames.WaitSpawnPoint, prepared.SpawnPoints);
        // The player's position is the first spawn point, so the list must not be empty.
        refs.PlayerPos = LayoutObjects.Point(host, layout.Transform, IslandObjectNames.PlayerPos, prepared.SpawnPoints[0]);
        if (withCamera)
        {
            var cam = host.CreateObject(IslandObjectNames.MainCamera);
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>().FarClip = 1000f;
            // Stands off one corner, 35 above the yard, and looks at its middle. The far clip of
            // 1000 lies beyond the fog's end at 900, so the cut is hidden in fog.
            cam.Transform.Position = center + new Vector3(-70f, YardHeight + 35f, -70f);
            cam.Transform.LookAt(center + new Vector3(0, YardHeight, 0));
        }
        return refs;
    }
}
