/*
 * Finds sites for towns and villages by trial and error, flattens the ground under them, and fills
 * each with a turned square grid of streets and buildings. ChooseSites judges the island's shape,
 * while LevelPads changes the heightfield to match the chosen plans. Streets and PlaceBuildings
 * derive the same grid from a plan's yaw, spacing and radius: buildings stand on whole multiples
 * of the spacing and streets on the halves between. PlaceBuildings writes its result into the plan
 * itself.
 */
using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;
using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>Chooses where the towns and villages stand, levels their pads and lays out their streets and buildings.</summary>
internal static class TownPlanner
{
    private static readonly string[] s_townNames =
    {
        "Harbourside", "Millford", "Stonebridge", "Redcliff", "Ashgrove", "Northwatch",
        "Saltmarsh", "Kestrel", "Brackenfield", "Lowhollow", "Greyfen", "Sunder", "Oakridge", "Westmere",
    };

    public const float StreetWidth = 6f;

    /// <summary>Picks the sites: big towns first, spread apart, then villages between them.</summary>
    public static List<TownPlan> ChooseSites(IslandShape shape, IslandSettings settings, Rng rng)
    {
        var towns = new List<TownPlan>();
        var total = settings.TownCount + settings.VillageCount;
        // The attempt limit ends the search when the sites cannot fit; the shortfall then throws
        // below instead of returning a short list.
        for (var attempt = 0; attempt < 20000 && towns.Count < total; attempt++)
        {
            var isTown = towns.Count < settings.TownCount;
            var radius = isTown ? rng.Range(150f, 170f) : rng.Range(85f, 100f);
            var spacing = isTown ? 1000f : 620f;
            // The square root spreads sites evenly by area. A draw of 0.25 gives half the coast
            // radius, and that inner disc holds a quarter of the area.
            var r = MathF.Sqrt(rng.Value()) * settings.CoastRadius;
            var a = rng.Range(0f, MathF.Tau);
            var c = settings.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (shape.Inland(c.X, c.Y) < radius + 220f) continue;
            if (shape.MountainMask(c.X, c.Y) > 0.05f) continue;
            var h = shape.Height(c.X, c.Y);
            if (h < 4f || h > 70f) continue;
            // Towns come first, so a town candidate is only compared with towns and needs 1000
            // units. A village needs 900 from a town and 620 from another village.
            if (towns.Exists(t => Vector2.Distance(t.Center, c) < MathF.Max(spacing, t.IsTown ? 900f : 620f))) continue;
            // A pad needs fairly level ground around it or it turns into a cliff.
            var lo = h;
            var hi = h;
            // Twelve points on the pad's rim, together with the centre, give the height range the
            // pad would have to level.
            for (var k = 0; k < 12; k++)
            {
                var p = c + new Vector2(MathF.Cos(k * MathF.Tau / 12), MathF.Sin(k * MathF.Tau / 12)) * radius;
                var hk = shape.Height(p.X, p.Y);
                lo = MathF.Min(lo, hk);
                hi = MathF.Max(hi, hk);
            }
            if (hi - lo > 26f) continue;
            towns.Add(new TownPlan
            {
                Id = towns.Count,
                Name = s_townNames[towns.Count % s_townNames.Length],
                Center = c,
                Radius = radius,
                Height = MathF.Max(3.5f, (lo + hi + 2f * h) * 0.25f),
                GridYaw = rng.Range(0, 3) * 22.5f + rng.Range(-8f, 8f),
                GridSpacing = isTown ? 40f : 36f,
                IsTown = isTown,
            });
        }
        if (towns.Count < total) throw new InvalidOperationException($"Only {towns.Count} of {total} town sites fit on the island.");
        return towns;
    }

    public static void LevelPads(Heightfield field, IEnumerable<TownPlan> towns)
    {
        // Pad heights are world heights, so the field's origin is subtracted to get a height
        // relative to the field.
        foreach (var t in towns) GroundEditor.FlattenDisc(field, t.Center, t.Radius + 12f, 90f, t.Height - field.Origin.Y);
    }

    /// <summary>The streets of the town's grid: lines between the building cells, clipped to the pad.</summary>
    public static List<RoadPlan> Streets(TownPlan town)
    {
        var streets = new List<RoadPlan>();
        var rot = MathEx.Euler(0, town.GridYaw, 0);
        var s = town.GridSpacing;
        var n = (int)(town.Radius / s) + 1;
        for (var axis = 0; axis < 2; axis++)
        {
            for (var k = -n; k < n; k++)
            {
                var offset = (k + 0.5f) * s;
                // With radius 160 and spacing 40, the offsets 20, 60, 100 and 140 are kept on
                // either side, giving 8 streets per axis. The cut also keeps the root below well
                // above the 6 taken off it.
                if (MathF.Abs(offset) >= town.Radius - 10f) continue;
                var half = MathF.Sqrt(town.Radius * town.Radius - offset * offset) - 6f;
                // Crossing streets sit a hair apart so their surfaces never fight.
                var lift = axis == 0 ? 0.07f : 0.09f;
                // Offsets are in the grid's own axes; they are turned by the grid yaw and then
                // moved to the town centre.
                Vector3 P(float along) => town.Center3 + Vector3.Transform(axis == 0 ? new Vector3(along, lift, offset) : new Vector3(offset, lift, along), rot);
                streets.Add(new RoadPlan(new[] { P(-half), P(half) }, StreetWidth, IsStreet: true));
            }
        }
        return streets;
    }

    /// <summary>Fills the grid cells with buildings, keeping the middle as a square and the roads clear.</summary>
    public static void PlaceBuildings(TownPlan town, IReadOnlyList<RoadPlan> roads, Rng rng, ref int nextId)
    {
        // These three values must stay the same as in Streets, or buildings would land on the
        // street lines.
        var rot = MathEx.Euler(0, town.GridYaw, 0);
        var s = town.GridSpacing;
        var n = (int)(town.Radius / s) + 1;
        for (var j = -n; j <= n; j++)
        {
            for (var i = -n; i <= n; i++)
            {
                if (i == 0 && j == 0) continue;
                var local = new Vector3(i * s, 0, j * s);
                if (local.Length() > town.Radius - 16f) continue;
                if (rng.Value() < 0.3f) continue;
                var kind = !town.IsTown ? (rng.Value() < 0.8f ? BuildingKind.House : BuildingKind.Warehouse)
                    : rng.Value() switch { < 0.45f => BuildingKind.House, < 0.8f => BuildingKind.Apartment, _ => BuildingKind.Warehouse };
                var (w, d, floors, floorHeight) = kind switch
                {
                    BuildingKind.House => (rng.Range(9f, 12f), rng.Range(8f, 10f), rng.Range(1, 2), 3.2f),
                    BuildingKind.Apartment => (rng.Range(13f, 16f), rng.Range(10f, 12f), rng.Range(2, 3), 3.2f),
                    _ => (rng.Range(16f, 21f), rng.Range(12f, 15f), 1, 5.5f),
                };
                // Quarter turns keep the walls parallel to the streets.
                var yaw = town.GridYaw + 90f * rng.Range(0, 3);
                var pos = town.Center3 + Vector3.Transform(local + new Vector3(rng.Range(-1.5f, 1.5f), 0, rng.Range(-1.5f, 1.5f)), rot);
                // Half the footprint's diagonal covers any yaw: 12 by 9 gives 7.5 + 5 = 12.5. The
                // distance is measured to the road's centre line, so the extra 5 also has to cover
                // half the road width.
                var clearance = MathF.Sqrt(w * w + d * d) * 0.5f + 5f;
                var blocked = false;
                foreach (var road in roads)
                {
                    // The grid already keeps buildings off the streets, so only roads between
                    // towns are tested.
                    if (road.IsStreet) continue;
                    if (GroundEditor.DistanceToPolyline(new Vector2(pos.X, pos.Z), road.Points) < clearance) { blocked = true; break; }
                }
                if (blocked) continue;
                // The id advances only when a building is made, so skipped cells leave no gaps,
                // and the ref lets numbering continue in the next town.
                town.Buildings.Add(BuildingBuilder.Build(nextId++, town.Id, kind, pos, yaw, w, d, floors, floorHeight, rng));
            }
        }
    }
}
