using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>Places every scene point of a match on the finished island.</summary>
internal static class LayoutPlanner
{
    public const int ZoneCandidateCount = 23;
    public const int LandingTargetCount = 100;
    public const float ZoneRimRadius = 800f;
    public const float ZoneInitialScale = 3f;
    public const float MarkerInitialScale = 2.5f;
    public const float NoZoneCell = 200f;
    public const float LandVolumeHalfHeight = 100f;
    public const float MountainExclusionHeight = 115f;

    /// <summary>Exclusion volumes sit well under the ground: only the vertical zone-centre test ever meets them.</summary>
    private const float ExclusionTop = -50f;
    private const float ExclusionBottom = -90f;

    public static IslandLayout Plan(IslandData data, Rng rng)
    {
        var s = data.Settings;
        var center = new Vector3(s.Center.X, s.SeaLevel, s.Center.Y);
        var layout = new IslandLayout
        {
            SeaLevel = center,
            PlaneAltitude = s.PlaneAltitude,
            LandTrigger = LandVolume(data),
            Zone = new ZoneSetup(new Vector3(center.X, data.TerrainHeight(center.X, center.Z), center.Z), ZoneRimRadius, ZoneInitialScale, MarkerInitialScale, 220f),
            LookPos = new Vector3(center.X, 300f, center.Z),
            PlayerPos = new Vector3(center.X, s.PlaneAltitude - 4f, center.Z),
        };
        var (left, right) = Course(s);
        layout.LeftWayPoints.AddRange(left);
        layout.RightWayPoints.AddRange(right);
        PlanNoZoneVolumes(layout, data);
        PlanZoneCandidates(layout, data, rng);
        PlanAreas(layout, data, rng);
        PlanOutdoorLoot(layout, data, rng);
        PlanDropsAndRaids(layout, data, rng);
        PlanLandingTargets(layout, data, rng);
        return layout;
    }

    /// <summary>Open ground: dry land, gentle slope, clear of buildings, obstacles and trees' trunks.</summary>
    public static bool IsOpenGround(IslandData data, Vector3 p, float clearance = 2f)
    {
        var ground = data.TerrainHeight(p.X, p.Z);
        if (ground < data.SeaLevel + 1.5f) return false;
        if (data.Field.NormalAt(p.X, p.Z).Y < 0.8f) return false;
        if (data.BuildingAt(p, clearance) != null) return false;
        return !data.InObstacle(p, clearance);
    }

    /// <summary>True when the column through the point holds a volume that disqualifies zone centres.</summary>
    public static bool IsExcludedColumn(IslandLayout layout, Vector3 p) => layout.NoZoneVolumes.Exists(v => v.ContainsColumn(p.X, p.Z));

    private static Vector3 OnGround(IslandData data, float x, float z) => new(x, data.TerrainHeight(x, z), z);

    private static VolumeBox LandVolume(IslandData data)
    {
        var f = data.Field;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var z = 0; z < f.SamplesZ; z += 2)
            for (var x = 0; x < f.SamplesX; x += 2)
            {
                if (f[x, z] <= 0.5f) continue;
                var p = f.SamplePosition(x, z);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        // Only the plane's airspace over the land: a volume reaching down to the ground would hold every wall
        // and tree of the island, and the physics would test them all against it on every step.
        var top = data.Settings.PlaneAltitude + LandVolumeHalfHeight;
        var bottom = data.Settings.PlaneAltitude - LandVolumeHalfHeight;
        var c = (min + max) * 0.5f;
        // The square inside the round island, not the one around it: a player put out where the plane leaves the
        // volume sinks straight down, and must come down on land, not in the sea beyond the corners.
        var size = (max - min) * LandVolumeInset;
        return new VolumeBox(new Vector3(c.X, (top + bottom) * 0.5f, c.Y), new Vector3(size.X, top - bottom, size.Y));
    }

    /// <summary>Part of the land's bounding square the land volume spans.</summary>
    public const float LandVolumeInset = 0.66f;

    /// <summary>The plane's candidate start and end points; they need no terrain, so the waiting scenes share them.</summary>
    public static (List<Vector3> Left, List<Vector3> Right) Course(IslandSettings s)
    {
        const int count = 8;
        var rng = new Rng(s.Seed + 41);
        var left = new List<Vector3>();
        var right = new List<Vector3>();
        var radius = s.CoastRadius + 1150f;
        for (var i = 0; i < count; i++)
        {
            // Starts spread over the west, each end roughly opposite its start, so every course crosses land.
            var a = (180f - 18f + 36f * i / (count - 1)) * MathEx.Deg2Rad;
            var b = a + MathF.PI + rng.Range(-6f, 6f) * MathEx.Deg2Rad;
            left.Add(new Vector3(s.Center.X + MathF.Cos(a) * radius, s.PlaneAltitude, s.Center.Y + MathF.Sin(a) * radius));
            right.Add(new Vector3(s.Center.X + MathF.Cos(b) * radius, s.PlaneAltitude, s.Center.Y + MathF.Sin(b) * radius));
        }
        return (left, right);
    }

    private static void PlanNoZoneVolumes(IslandLayout layout, IslandData data)
    {
        var f = data.Field;
        var cells = (int)MathF.Ceiling(f.SizeX / NoZoneCell);
        var excluded = new bool[cells, cells];
        for (var cz = 0; cz < cells; cz++)
            for (var cx = 0; cx < cells; cx++)
            {
                var anyLand = false;
                var peak = float.MinValue;
                var x0 = f.Origin.X + cx * NoZoneCell;
                var z0 = f.Origin.Z + cz * NoZoneCell;
                for (var z = z0; z <= z0 + NoZoneCell; z += f.CellSize)
                    for (var x = x0; x <= x0 + NoZoneCell; x += f.CellSize)
                    {
                        var h = f.HeightAt(x, z) - data.SeaLevel;
                        anyLand |= h > 0.5f;
                        peak = MathF.Max(peak, h);
                    }
                excluded[cx, cz] = !anyLand || peak > MountainExclusionHeight;
            }
        // Runs of excluded cells along x become one volume each.
        for (var cz = 0; cz < cells; cz++)
        {
            var cx = 0;
            while (cx < cells)
            {
                if (!excluded[cx, cz]) { cx++; continue; }
                var start = cx;
                while (cx < cells && excluded[cx, cz]) cx++;
                var x0 = f.Origin.X + start * NoZoneCell;
                var x1 = f.Origin.X + cx * NoZoneCell;
                var z0 = f.Origin.Z + cz * NoZoneCell;
                layout.NoZoneVolumes.Add(new VolumeBox(
                    new Vector3((x0 + x1) * 0.5f, (ExclusionTop + ExclusionBottom) * 0.5f, z0 + NoZoneCell * 0.5f),
                    new Vector3(x1 - x0, ExclusionTop - ExclusionBottom, NoZoneCell)));
            }
        }
    }

    private static void PlanZoneCandidates(IslandLayout layout, IslandData data, Rng rng)
    {
        var c = data.Settings.Center;
        for (var i = 0; i < ZoneCandidateCount; i++)
        {
            // 8-15 serve the first wave (near the middle), 0-6 the second, 17-22 the last ones.
            var reach = i is >= 8 and <= 15 ? 700f : i <= 7 ? 1200f : 1600f;
            Vector3? found = null;
            for (var attempt = 0; attempt < 4000 && found == null; attempt++)
            {
                var r = MathF.Sqrt(rng.Value()) * reach;
                var a = rng.Range(0f, MathF.Tau);
                var p = OnGround(data, c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
                if (!IsOpenGround(data, p, 3f) || IsExcludedColumn(layout, p)) continue;
                if (layout.ZoneCandidates.Exists(q => Vector3.Distance(q, p) < 150f)) continue;
                found = p;
            }
            layout.ZoneCandidates.Add(found ?? throw new InvalidOperationException("No ground for a zone candidate."));
        }
    }

    private static void PlanAreas(IslandLayout layout, IslandData data, Rng rng)
    {
        foreach (var town in data.Towns)
        {
            var area = new AreaPlan
            {
                Id = town.Id,
                Name = town.Name,
                TownId = town.Id,
                Trigger = new VolumeBox(town.Center3 + new Vector3(0, 150f, 0), new Vector3(town.Radius * 2f + 80f, 500f, town.Radius * 2f + 80f)),
            };
            var rot = MathEx.Euler(0, town.GridYaw, 0);
            var s = town.GridSpacing;
            var n = (int)(town.Radius / s) + 1;
            var crossings = new List<Vector3>();
            for (var j = -n; j < n; j++)
                for (var i = -n; i < n; i++)
                {
                    var local = new Vector3((i + 0.5f) * s, 0, (j + 0.5f) * s);
                    if (local.Length() > town.Radius - 14f) continue;
                    var p = town.Center3 + Vector3.Transform(local, rot);
                    if (IsOpenGround(data, p, 1.5f)) crossings.Add(OnGround(data, p.X, p.Z));
                }
            Shuffle(crossings, rng);
            var square = town.Center3 + Vector3.Transform(new Vector3(3.5f, 0, 3.5f), rot);
            area.SpawnPoints.Add(OnGround(data, square.X, square.Z));
            area.SpawnPoints.AddRange(crossings.Take(7));
            area.PathPoints.Add(OnGround(data, town.Center.X, town.Center.Y));
            area.PathPoints.AddRange(crossings);
            foreach (var b in town.Buildings)
            {
                // In front of the door, and the middle of the ground floor.
                area.PathPoints.Add(OnGround(data, b.ToWorld(new Vector3(0, 0, -b.Depth * 0.5f - 2.5f)).X, b.ToWorld(new Vector3(0, 0, -b.Depth * 0.5f - 2.5f)).Z));
                area.PathPoints.Add(b.ToWorld(new Vector3(-b.Width * 0.25f, b.FloorTop(0), -b.Depth * 0.2f)));
                foreach (var lp in b.LootPoints) area.Loot.Add(new LootPoint(b.ToWorld(lp), rng.Value() < 0.55f ? LootKind.Weapon : LootKind.Prop, b.Id));
            }
            foreach (var corner in new[] { new Vector3(-11f, 0, 4f), new Vector3(11f, 0, -4f), new Vector3(4f, 0, 12.5f), new Vector3(-4f, 0, -12.5f) })
            {
                var p = town.Center3 + Vector3.Transform(corner, rot);
                if (IsOpenGround(data, p, 0.5f)) area.Loot.Add(new LootPoint(OnGround(data, p.X, p.Z) + new Vector3(0, 0.05f, 0), rng.Value() < 0.5f ? LootKind.Weapon : LootKind.Prop, -1));
            }
            if (crossings.Count > 8) area.Loot.Add(new LootPoint(crossings[8] + new Vector3(0, 0.05f, 0), LootKind.Car, -1));
            PlanKerbside(area, data, town);
            layout.Areas.Add(area);
            layout.ZoneCentres.Add(new ZoneCentrePoint(OnGround(data, town.Center.X, town.Center.Y), area.Id));
        }
    }

    /// <summary>Cars parked at the kerb of a town's streets (a village has one fewer).</summary>
    public const int KerbCars = 3;

    /// <summary>Props dropped at the kerb, what a passer-by finds without entering a house (a village has half).</summary>
    public const int KerbProps = 8;

    /// <summary>How far from a street's edge a kerbside place lies.</summary>
    public const float KerbOffset = 1.2f;

    /// <summary>
    /// Cars and props along the town's own streets, where a player walking through meets them: the building loot
    /// lies 10 m and more off the street, and the crossings' one car is easily missed. Drawn from a generator of
    /// the town's own so the rest of the layout keeps its draws.
    /// </summary>
    private static void PlanKerbside(AreaPlan area, IslandData data, TownPlan town)
    {
        var rng = new Rng(KerbSeed + town.Id);
        var streets = data.Roads.Where(r => r.IsStreet && r.Points.Count >= 2
            && Vector2.Distance(town.Center, new Vector2((r.Points[0].X + r.Points[^1].X) * 0.5f, (r.Points[0].Z + r.Points[^1].Z) * 0.5f)) < town.Radius).ToList();
        if (streets.Count == 0) return;
        var cars = town.IsTown ? KerbCars : KerbCars - 1;
        var props = town.IsTown ? KerbProps : KerbProps / 2;
        var placed = new List<Vector3>();
        for (var attempt = 0; attempt < 400 && (cars > 0 || props > 0); attempt++)
        {
            var street = streets[rng.Range(0, streets.Count - 1)];
            var a = street.Points[0];
            var b = street.Points[^1];
            var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
            var side = new Vector3(-dir.Z, 0, dir.X) * (rng.Value() < 0.5f ? 1f : -1f);
            var car = cars > 0;
            var c = Vector3.Lerp(a, b, rng.Range(0.1f, 0.9f)) + side * (street.Width * 0.5f + (car ? -1.2f : KerbOffset));
            var p = OnGround(data, c.X, c.Z);
            if (!IsOpenGround(data, p, car ? 2.5f : 0.8f)) continue;
            if (placed.Exists(q => Vector3.Distance(q, p) < (car ? 25f : 12f))) continue;
            // Clear of the crossings, where the streets' other traffic stands.
            if (StreetsNear(streets, p, street) > 0) continue;
            placed.Add(p);
            area.Loot.Add(new LootPoint(p + new Vector3(0, 0.05f, 0), car ? LootKind.Car : LootKind.Prop, -1));
            if (car) cars--; else props--;
        }
    }

    private const int KerbSeed = 7919;

    /// <summary>How many streets other than <paramref name="own"/> pass within a crossing's reach of the point.</summary>
    private static int StreetsNear(List<RoadPlan> streets, Vector3 p, RoadPlan own) =>
        streets.Count(r => !ReferenceEquals(r, own) && GroundEditor.DistanceToPolyline(new Vector2(p.X, p.Z), r.Points) < r.Width * 0.5f + 6f);

    private static void PlanOutdoorLoot(IslandLayout layout, IslandData data, Rng rng)
    {
        var roads = data.Roads.Where(r => !r.IsStreet).ToList();
        var cars = 0;
        for (var attempt = 0; attempt < 5000 && layout.OutdoorLoot.Count < 70; attempt++)
        {
            var road = roads[rng.Range(0, roads.Count - 1)];
            var k = rng.Range(0, road.Points.Count - 2);
            var a = road.Points[k];
            var b = road.Points[k + 1];
            var dir = b - a;
            if (dir.LengthSquared() < 1f) continue;
            dir = Vector3.Normalize(dir);
            var side = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)) * (rng.Value() < 0.5f ? 1f : -1f);
            var onRoadSide = cars < 8 && rng.Value() < 0.2f;
            var p = (a + b) * 0.5f + side * (onRoadSide ? 2f : rng.Range(8f, 30f));
            if (data.Towns.Any(t => Vector2.Distance(t.Center, new Vector2(p.X, p.Z)) < t.Radius + 40f)) continue;
            p = OnGround(data, p.X, p.Z);
            if (!IsOpenGround(data, p, 1f)) continue;
            if (layout.OutdoorLoot.Exists(q => Vector3.Distance(q.Position, p) < 60f)) continue;
            var kind = onRoadSide ? LootKind.Car : rng.Value() < 0.5f ? LootKind.Weapon : LootKind.Prop;
            if (kind == LootKind.Car) cars++;
            layout.OutdoorLoot.Add(new LootPoint(p + new Vector3(0, 0.05f, 0), kind, -1));
        }
    }

    private static void PlanDropsAndRaids(IslandLayout layout, IslandData data, Rng rng)
    {
        FillOpen(layout.AirDropPoints, 40, 250f, data, rng, minInland: 150f, avoidTowns: true);
        foreach (var z in layout.ZoneCentres) layout.BombCentres.Add(z.Position);
        FillOpen(layout.BombCentres, layout.BombCentres.Count + 12, 400f, data, rng, minInland: 200f, avoidTowns: false);
    }

    private static void PlanLandingTargets(IslandLayout layout, IslandData data, Rng rng)
    {
        // Most bots land in or beside towns, where the player meets them; the rest land in the open.
        for (var attempt = 0; attempt < 20000 && layout.LandingTargets.Count < LandingTargetCount * 6 / 10; attempt++)
        {
            var town = data.Towns[rng.Range(0, data.Towns.Count - 1)];
            var r = MathF.Sqrt(rng.Value()) * (town.Radius + 60f);
            var a = rng.Range(0f, MathF.Tau);
            var p = OnGround(data, town.Center.X + MathF.Cos(a) * r, town.Center.Y + MathF.Sin(a) * r);
            if (!IsOpenGround(data, p, 2f)) continue;
            if (layout.LandingTargets.Exists(q => Vector3.Distance(q, p) < 12f)) continue;
            layout.LandingTargets.Add(p);
        }
        FillOpen(layout.LandingTargets, LandingTargetCount, 60f, data, rng, minInland: 80f, avoidTowns: false);
    }

    private static void FillOpen(List<Vector3> into, int count, float spacing, IslandData data, Rng rng, float minInland, bool avoidTowns)
    {
        var c = data.Settings.Center;
        for (var attempt = 0; attempt < 40000 && into.Count < count; attempt++)
        {
            var r = MathF.Sqrt(rng.Value()) * data.Settings.CoastRadius * 1.15f;
            var a = rng.Range(0f, MathF.Tau);
            var p = OnGround(data, c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
            if (data.Inland(p.X, p.Z) < minInland || !IsOpenGround(data, p, 3f)) continue;
            if (avoidTowns && data.Towns.Any(t => Vector2.Distance(t.Center, new Vector2(p.X, p.Z)) < t.Radius + 20f)) continue;
            if (into.Exists(q => Vector3.Distance(q, p) < spacing)) continue;
            into.Add(p);
        }
        if (into.Count < count) throw new InvalidOperationException($"Only {into.Count} of {count} open points fit.");
    }

    private static void Shuffle<T>(List<T> list, Rng rng)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = rng.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
