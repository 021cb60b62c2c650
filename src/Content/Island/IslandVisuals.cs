using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>
/// Every mesh of the island, built off the main thread: terrain chunks with their levels of detail, a coarse
/// whole-island terrain for the top view, roads, buildings, plant batches, obstacles, the sea and the zone's walls.
/// </summary>
public sealed class IslandVisuals
{
    /// <summary>Ranges of the terrain levels (finest first); beyond the last the top-view terrain takes over.</summary>
    public static readonly float[] TerrainRanges = { 300f, 700f, 1400f, TopViewMinDistance };
    public static readonly int[] TerrainSteps = { 1, 2, 4, 8 };

    public const float PlantCell = 200f;
    public const float PlantNearRange = 110f;
    public const float PlantFarRange = 700f;
    public const float ShellNearRange = 260f;
    public const float ShellFarRange = 5000f;
    public const float InteriorRange = 70f;

    /// <summary>Texture units a second the sea's surface scrolls by.</summary>
    public const float SeaWaveSpeed = 0.05f;

    public const float PaneRange = 60f;
    public const float DoorRange = 150f;
    public const float ObstacleRange = 400f;

    /// <summary>
    /// The coarse whole-island terrain shows only beyond this distance and the chunks only within it: perspective
    /// views (far plane below it) draw chunks, the map camera 2727 up (over ground below 200) draws the one mesh.
    /// </summary>
    public const float TopViewMinDistance = 2500f;

    public required IReadOnlyList<TerrainChunkVisual> Chunks { get; init; }

    public required Mesh TopViewTerrain { get; init; }

    /// <summary>Road pieces: one mesh per level, each lifted clear of that level's coarser ground.</summary>
    public required IReadOnlyList<Mesh[]> Roads { get; init; }

    /// <summary>
    /// The roads' solid surfaces: runs of <see cref="RoadColliderSegments"/> segments along each road, as the
    /// footstep probe, wheels and walkers have always met them (drawn pieces are cut per chunk instead).
    /// </summary>
    public required IReadOnlyList<Mesh> RoadColliders { get; init; }

    public const int RoadColliderSegments = 24;

    public required IReadOnlyList<BuildingVisual> Buildings { get; init; }

    public required IReadOnlyList<PlantBatchVisual> Plants { get; init; }

    public required IReadOnlyList<(Vector3 Origin, Mesh Mesh)> Obstacles { get; init; }

    public required Mesh Sea { get; init; }

    public required Texture SeaTexture { get; init; }

    public required Mesh ZoneWall { get; init; }

    public required Mesh MarkerRing { get; init; }

    /// <summary>Shared meshes for panes and doors, keyed by size.</summary>
    public required Func<SolidBox, Mesh> PartMesh { get; init; }

    public static IslandVisuals Build(IslandData data, Action<float>? progress = null)
    {
        var field = data.Field;
        var cells = data.Settings.ChunkCells;
        var (cx, cz) = TerrainMesher.ChunkCount(field, cells);
        var colors = TerrainColors(data);
        Color ColorAt(int x, int z) => colors[Math.Clamp(z, 0, field.SamplesZ - 1) * field.SamplesX + Math.Clamp(x, 0, field.SamplesX - 1)];

        var chunks = new TerrainChunkVisual[cx * cz];
        Parallel.For(0, cx * cz, i =>
        {
            var x = i % cx;
            var z = i / cx;
            var levels = new Mesh[TerrainSteps.Length];
            for (var l = 0; l < levels.Length; l++)
                levels[l] = TerrainMesher.BuildChunk(field, x, z, cells, TerrainSteps[l], ColorAt, 6f + 4f * l, $"{IslandObjectNames.TerrainChunk}.{x}.{z}.{l}");
            chunks[i] = new TerrainChunkVisual(x, z, TerrainMesher.ChunkOrigin(field, x, z, cells), levels);
        });
        progress?.Invoke(0.5f);

        var topView = TerrainMesher.BuildChunk(field, 0, 0, ((field.SamplesX - 1 + 15) / 16) * 16, 16, ColorAt, 0f, "TopViewTerrain");
        var roads = RoadPieces(data);
        var roadColliders = RoadColliderPieces(data);
        var buildings = new BuildingVisual[data.Buildings.Count];
        Parallel.For(0, buildings.Length, i => buildings[i] = BuildingMeshes.Build(data.Buildings[i]));
        progress?.Invoke(0.7f);

        var plants = PlantCells(data);
        progress?.Invoke(0.9f);

        var partCache = new Dictionary<(Vector3, SolidKind, Color), Mesh>();
        Mesh Part(SolidBox s)
        {
            lock (partCache)
            {
                var key = (s.Size, s.Kind, s.Color);
                if (!partCache.TryGetValue(key, out var m))
                    partCache[key] = m = new MeshBuilder().Box(Vector3.Zero, s.Size, s.Color).Build($"{s.Kind}.{s.Size.X:F2}x{s.Size.Y:F2}x{s.Size.Z:F2}");
                return m;
            }
        }

        var visuals = new IslandVisuals
        {
            Chunks = chunks,
            TopViewTerrain = topView,
            Roads = roads,
            RoadColliders = roadColliders,
            Buildings = buildings,
            Plants = plants,
            Obstacles = ObstacleMeshes(data),
            Sea = SeaMesh(data),
            SeaTexture = SeaSurfaceTexture(),
            ZoneWall = Ring(data.Layout.Zone.RimRadius, data.Layout.Zone.WallHeight, 96, IslandPalette.Poison, IslandObjectNames.ZoneWall),
            MarkerRing = Ring(data.Layout.Zone.RimRadius, 40f, 96, IslandPalette.Marker, IslandObjectNames.NextZoneRing),
            PartMesh = Part,
        };
        progress?.Invoke(1f);
        return visuals;
    }

    private static Color[] TerrainColors(IslandData data)
    {
        var field = data.Field;
        var splat = data.Splat;
        var colors = new Color[field.SamplesX * field.SamplesZ];
        var noise = new Noise2D(data.Settings.Seed + 31);
        Parallel.For(0, field.SamplesZ, z =>
        {
            for (var x = 0; x < field.SamplesX; x++)
            {
                var h = field[x, z];
                var i = z * field.SamplesX + x;
                float ws = splat.Weight(x, z, SplatMap.Sand), wg = splat.Weight(x, z, SplatMap.Grass), wr = splat.Weight(x, z, SplatMap.Rock), wd = splat.Weight(x, z, SplatMap.Road);
                var sum = MathF.Max(1f, ws + wg + wr + wd);
                var grass = Color.Lerp(IslandPalette.Grass, IslandPalette.DryGrass, 0.5f + 0.5f * noise.Fractal(x / 40f, z / 40f, 2));
                var sand = h < 0.8f ? Color.Lerp(IslandPalette.SeaFloor, IslandPalette.WetSand, Math.Clamp((h + 12f) / 13f, 0f, 1f)) : IslandPalette.Sand;
                var r = (sand.R * ws + grass.R * wg + IslandPalette.Rock.R * wr + IslandPalette.RoadBed.R * wd) / sum;
                var g = (sand.G * ws + grass.G * wg + IslandPalette.Rock.G * wr + IslandPalette.RoadBed.G * wd) / sum;
                var b = (sand.B * ws + grass.B * wg + IslandPalette.Rock.B * wr + IslandPalette.RoadBed.B * wd) / sum;
                var jitter = 0.94f + 0.12f * noise.Hash01(x, z);
                colors[i] = new Color((byte)Math.Clamp(r * jitter, 0, 255), (byte)Math.Clamp(g * jitter, 0, 255), (byte)Math.Clamp(b * jitter, 0, 255));
            }
        });
        return colors;
    }

    /// <summary>Steps of the ground a road piece must clear at each of its levels (the last is the top view's).</summary>
    public static readonly int[] RoadLevelSteps = { 1, 2, 4, 8, 16 };

    private static List<Mesh[]> RoadPieces(IslandData data)
    {
        // One piece per terrain chunk, from the segments whose middle lies in it: a piece then picks its level
        // of detail by nearly the distance its chunk does, and the few pieces cost few draw calls.
        var field = data.Field;
        var chunk = data.Settings.ChunkCells * field.CellSize;
        var byChunk = new SortedDictionary<(int Z, int X), List<(RoadPlan Road, int K)>>();
        foreach (var road in data.Roads)
            for (var k = 0; k + 1 < road.Points.Count; k++)
            {
                var mid = (road.Points[k] + road.Points[k + 1]) * 0.5f;
                var at = ((int)MathF.Floor((mid.Z - field.Origin.Z) / chunk), (int)MathF.Floor((mid.X - field.Origin.X) / chunk));
                if (!byChunk.TryGetValue(at, out var list)) byChunk[at] = list = new();
                list.Add((road, k));
            }
        var pieces = new List<Mesh[]>();
        var index = 0;
        foreach (var segments in byChunk.Values)
        {
            var levels = new Mesh[RoadLevelSteps.Length];
            // Each level also clears the next coarser ground: a piece and the chunk under it may pick levels by different distances.
            for (var l = 0; l < levels.Length; l++)
                levels[l] = RoadMesh(field, segments, RoadLevelSteps[Math.Min(l + 1, levels.Length - 1)], RoadLevelSteps[l], $"{IslandObjectNames.Road}.{index}.{l}");
            pieces.Add(levels);
            index++;
        }
        return pieces;
    }

    private static List<Mesh> RoadColliderPieces(IslandData data)
    {
        var pieces = new List<Mesh>();
        foreach (var road in data.Roads)
            for (var start = 0; start + 1 < road.Points.Count; start += RoadColliderSegments)
            {
                var end = Math.Min(road.Points.Count - 1, start + RoadColliderSegments);
                var segments = Enumerable.Range(start, end - start).Select(k => (road, k)).ToList();
                pieces.Add(RoadMesh(data.Field, segments, RoadLevelSteps[1], RoadLevelSteps[0], $"{IslandObjectNames.Road}.Solid.{pieces.Count}"));
            }
        return pieces;
    }

    private static Mesh RoadMesh(Heightfield field, List<(RoadPlan Road, int K)> segments, int step, int ownStep, string name)
    {
        var b = new MeshBuilder();
        foreach (var (road, k) in segments) RoadSegment(b, field, road, k, step, ownStep);
        return b.Build(name);
    }

    private static void RoadSegment(MeshBuilder b, Heightfield field, RoadPlan road, int k, int step, int ownStep)
    {
        var half = road.Width * 0.5f;
        var color = road.IsStreet ? IslandPalette.Street : IslandPalette.Asphalt;
        var lift = road.IsStreet ? 0f : 0.15f;
        Vector3 Side(int i)
        {
            var prev = road.Points[Math.Max(0, i - 1)];
            var next = road.Points[Math.Min(road.Points.Count - 1, i + 1)];
            var d = next - prev;
            var s = new Vector3(d.Z, 0, -d.X);
            return s.LengthSquared() < 1e-6f ? Vector3.UnitX * half : Vector3.Normalize(s) * half;
        }
        Vector3 Lifted(Vector3 p)
        {
            var y = p.Y + lift;
            // Coarser ground is interpolated over wide cells and can rise over a graded road bed.
            y = MathF.Max(y, CoarseHeightAt(field, step, p.X, p.Z) + 0.1f + 0.05f * step);
            if (ownStep > 1) y = MathF.Max(y, CoarseHeightAt(field, ownStep, p.X, p.Z) + 0.4f + 0.05f * ownStep);
            return p with { Y = y };
        }
        var sa = Side(k);
        var sc = Side(k + 1);
        var a = road.Points[k];
        var c = road.Points[k + 1];
        // Right-hand side is +side; wound so the face looks up.
        b.Quad(Lifted(a - sa), Lifted(c - sc), Lifted(c + sc), Lifted(a + sa), color);
    }

    /// <summary>The height of the ground as drawn at a level that keeps every <paramref name="step"/>-th sample.</summary>
    public static float CoarseHeightAt(Heightfield field, int step, float worldX, float worldZ)
    {
        var fx = Math.Clamp((worldX - field.Origin.X) / field.CellSize, 0f, field.SamplesX - 1.0001f);
        var fz = Math.Clamp((worldZ - field.Origin.Z) / field.CellSize, 0f, field.SamplesZ - 1.0001f);
        var x = (int)(fx / step) * step;
        var z = (int)(fz / step) * step;
        var x1 = Math.Min(x + step, field.SamplesX - 1);
        var z1 = Math.Min(z + step, field.SamplesZ - 1);
        var tx = x1 > x ? (fx - x) / (x1 - x) : 0f;
        var tz = z1 > z ? (fz - z) / (z1 - z) : 0f;
        float h00 = field[x, z], h10 = field[x1, z], h01 = field[x, z1], h11 = field[x1, z1];
        var h = tx >= tz ? h00 + (h10 - h00) * tx + (h11 - h10) * tz : h00 + (h01 - h00) * tz + (h11 - h01) * tx;
        return field.Origin.Y + h;
    }

    private static List<PlantBatchVisual> PlantCells(IslandData data)
    {
        var noise = new Noise2D(data.Settings.Seed + 33);
        var batches = new List<PlantBatchVisual>();
        foreach (var group in data.Plants.GroupBy(p => ((int)MathF.Floor(p.Position.X / PlantCell), (int)MathF.Floor(p.Position.Z / PlantCell), p.Kind))
                     .OrderBy(g => g.Key.Item2).ThenBy(g => g.Key.Item1).ThenBy(g => g.Key.Kind))
        {
            var (gx, gz, kind) = group.Key;
            var origin = new Vector3(gx * PlantCell, 0, gz * PlantCell);
            var instances = group.Select(p => PlantMeshes.Pose(p, origin)).ToArray();
            // A shade per cell keeps neighbouring stands from looking stamped out of one mould.
            var shade = (byte)(226 + 29 * noise.Hash01(gx, gz));
            batches.Add(new PlantBatchVisual(origin, kind, instances, new Color(shade, shade, shade)));
        }
        return batches;
    }

    private static List<(Vector3, Mesh)> ObstacleMeshes(IslandData data)
    {
        // One batch per town square plus one per roadside wall; each solid keeps its own collider object.
        var result = new List<(Vector3, Mesh)>();
        foreach (var group in data.Obstacles.GroupBy(o => ((int)MathF.Floor(o.Center.X / 200f), (int)MathF.Floor(o.Center.Z / 200f))))
        {
            var origin = group.First().Center;
            var b = new MeshBuilder();
            foreach (var o in group)
            {
                b.Transform = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Center - origin);
                b.Box(Vector3.Zero, o.Size, o.Color.Scaled(1.1f), o.Color, o.Color.Scaled(0.7f));
            }
            result.Add((origin, b.Build("Obstacles")));
        }
        return result;
    }

    private static Mesh SeaMesh(IslandData data)
    {
        // One wide quad; the texture repeats every 40 m and scrolls.
        const float half = 20000f;
        const float tile = 40f;
        var c = new Vector3(data.Settings.Center.X, data.SeaLevel, data.Settings.Center.Y);
        var p = new[] { c + new Vector3(-half, 0, -half), c + new Vector3(-half, 0, half), c + new Vector3(half, 0, half), c + new Vector3(half, 0, -half) };
        var positions = new[] { p[0], p[1], p[2], p[0], p[2], p[3] };
        var uvs = positions.Select(q => new Vector2(q.X / tile, q.Z / tile)).ToArray();
        var normals = Enumerable.Repeat(Vector3.UnitY, 6).ToArray();
        var colors = Enumerable.Repeat(Color.White, 6).ToArray();
        for (var i = 0; i < positions.Length; i++) positions[i] -= c;
        return new Mesh(IslandObjectNames.Sea, positions, normals, colors, new[] { 0, 1, 2, 3, 4, 5 }) { UVs = uvs };
    }

    /// <summary>A tileable, low-contrast wave pattern: without mipmaps, strong contrast shimmers in the distance.</summary>
    internal static Texture SeaSurfaceTexture()
    {
        const int size = 64;
        var noise = new Noise2D(97);
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Tileable: noise sampled on a torus.
                var u = x / (float)size * MathF.Tau;
                var v = y / (float)size * MathF.Tau;
                var n = noise.Sample(MathF.Cos(u) * 1.5f + MathF.Sin(v) * 0.7f + 5f, MathF.Sin(u) * 1.5f + MathF.Cos(v) * 2.1f + 5f);
                var crest = IslandShape.SmoothStep(0.25f, 0.6f, n);
                pixels[y * size + x] = Color.Lerp(IslandPalette.Sea with { A = 255 }, IslandPalette.SeaHighlight, crest * 0.3f) with { A = 255 };
            }
        return new Texture(size, size, pixels);
    }

    /// <summary>A vertical band around the y axis, seen from inside and outside, with texture coordinates for scrolling.</summary>
    private static Mesh Ring(float radius, float height, int segments, Color color, string name)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var up = new Vector3(0, height, 0);
            var u0 = i * 8f / segments * 8f;
            var u1 = (i + 1) * 8f / segments * 8f;
            var outward = Vector3.Normalize(p0 + p1);
            // Outside face, then the inside face.
            void Face(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 n)
            {
                positions.Add(a); positions.Add(b); positions.Add(c);
                uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
                normals.Add(n); normals.Add(n); normals.Add(n);
            }
            Face(p0, p1, p1 + up, new(u0, 0), new(u1, 0), new(u1, 1), outward);
            Face(p0, p1 + up, p0 + up, new(u0, 0), new(u1, 1), new(u0, 1), outward);
            Face(p1, p0, p0 + up, new(u1, 0), new(u0, 0), new(u0, 1), -outward);
            Face(p1, p0 + up, p1 + up, new(u1, 0), new(u0, 1), new(u1, 1), -outward);
        }
        var colors = Enumerable.Repeat(color, positions.Count).ToArray();
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors, Enumerable.Range(0, positions.Count).ToArray()) { UVs = uvs.ToArray() };
    }
}
