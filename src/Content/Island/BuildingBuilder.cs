using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>
/// Lays out one enterable building as box solids: a foundation slab, outer walls cut by door and window
/// columns, upper floor slabs with a stair hole, a ramp of stairs per storey, a roof, doors and window panes.
/// </summary>
internal static class BuildingBuilder
{
    public const float SlabThickness = 0.25f;

    /// <summary>How far the foundation reaches below the pad, so uneven ground never shows a gap.</summary>
    public const float FoundationDepth = 0.9f;

    /// <summary>The doorstep before each door: half the floor's height, half a metre deep.</summary>
    public const float DoorstepTop = SlabThickness * 0.5f, DoorstepDepth = 0.5f;
    public const float WallThickness = 0.3f;
    public const float DoorWidth = 1.2f;
    public const float DoorHeight = 2.2f;
    public const float WindowSill = 1.0f;
    public const float WindowHeight = 1.3f;
    public const float StairWidth = 1.4f;

    private static readonly Color[] s_wallColors =
    {
        new(226, 218, 196), new(214, 180, 120), new(176, 96, 74), new(160, 164, 168), new(178, 200, 210), new(200, 205, 170),
    };

    private static readonly Color s_slab = new(150, 146, 138);
    private static readonly Color s_floor = new(168, 132, 96);
    private static readonly Color s_stair = new(140, 110, 82);
    private static readonly Color s_roofFlat = new(92, 92, 98);
    private static readonly Color s_roofTiles = new(150, 70, 52);
    private static readonly Color s_door = new(108, 72, 44);
    private static readonly Color s_glass = new(150, 200, 230, 110);

    public static BuildingPlan Build(int id, int townId, BuildingKind kind, Vector3 position, float yaw, float width, float depth, int floors, float floorHeight, Rng rng)
    {
        var b = new BuildingPlan
        {
            Id = id, TownId = townId, Kind = kind, Position = position, Yaw = yaw,
            Width = width, Depth = depth, Floors = floors, FloorHeight = floorHeight,
        };
        var wallColor = s_wallColors[rng.Range(0, s_wallColors.Length - 1)];
        var pitched = kind == BuildingKind.House;
        var top = floors * floorHeight + SlabThickness;
        var wallTop = pitched ? top : top + 0.9f;
        var w2 = width * 0.5f;
        var d2 = depth * 0.5f;
        var t = WallThickness;

        // Foundation and ground floor: one slab reaching below the pad so uneven ground never shows a gap.
        b.Solids.Add(Box(new Vector3(0, (SlabThickness - FoundationDepth) * 0.5f, 0), new Vector3(width, SlabThickness + FoundationDepth, depth), SolidKind.Foundation, s_slab));

        // Stairs run along the back wall on the +x side, one flight per storey.
        var run = floorHeight * 1.7f;
        var stairX1 = w2 - t - 0.2f;
        var stairX0 = stairX1 - run;
        var stairZ = d2 - t - StairWidth * 0.5f - 0.1f;
        var holeZ0 = stairZ - StairWidth * 0.5f - 0.05f;
        var holeX0 = stairX0 - 0.3f;
        for (var f = 0; f + 1 < floors; f++)
        {
            var y0 = f * floorHeight + SlabThickness;
            var rise = floorHeight;
            var len = MathF.Sqrt(run * run + rise * rise);
            var angle = MathF.Atan2(rise, run) * MathEx.Rad2Deg;
            var rotation = MathEx.Euler(0, 0, angle);
            var normal = Vector3.Transform(Vector3.UnitY, rotation);
            var mid = new Vector3((stairX0 + stairX1) * 0.5f, y0 + rise * 0.5f, stairZ) - normal * 0.15f;
            b.Solids.Add(new SolidBox(mid, new Vector3(len, 0.3f, StairWidth), rotation, SolidKind.Stair, s_stair));

            var y = (f + 1) * floorHeight + SlabThickness * 0.5f;
            var innerX0 = -w2 + t;
            var innerX1 = w2 - t;
            var innerZ0 = -d2 + t;
            var innerZ1 = d2 - t;
            b.Solids.Add(Span(innerX0, innerX1, y, innerZ0, holeZ0, SolidKind.Floor, s_floor));
            b.Solids.Add(Span(innerX0, holeX0, y, holeZ0, innerZ1, SolidKind.Floor, s_floor));
        }

        // Walls: front (-z), back (+z) span the full width; the sides fit between them.
        AddWall(b, new Vector3(0, 0, -d2 + t * 0.5f), Vector3.UnitX, width, wallTop, doorAt: 0f, front: true, wallColor);
        AddWall(b, new Vector3(0, 0, d2 - t * 0.5f), Vector3.UnitX, width, wallTop, doorAt: -w2 + 1.8f, front: false, wallColor);
        AddWall(b, new Vector3(-w2 + t * 0.5f, 0, 0), Vector3.UnitZ, depth - 2 * t, wallTop, doorAt: null, front: false, wallColor);
        AddWall(b, new Vector3(w2 - t * 0.5f, 0, 0), Vector3.UnitZ, depth - 2 * t, wallTop, doorAt: null, front: false, wallColor);

        if (pitched)
        {
            // A gable roof of two sloped slabs meeting over the middle, ridge along x.
            var rise = 2.2f;
            var halfSpan = d2 + 0.5f;
            var slope = MathF.Atan2(rise, halfSpan) * MathEx.Rad2Deg;
            var len = MathF.Sqrt(halfSpan * halfSpan + rise * rise);
            foreach (var sign in new[] { -1f, 1f })
            {
                var rotation = MathEx.Euler(sign * slope, 0, 0);
                var center = new Vector3(0, top + rise * 0.5f + 0.12f, sign * halfSpan * 0.5f);
                b.Solids.Add(new SolidBox(center, new Vector3(width + 0.8f, 0.25f, len), rotation, SolidKind.Roof, s_roofTiles));
            }
            // A ceiling slab under the gable closes the top storey.
            b.Solids.Add(Span(-w2, w2, top - SlabThickness * 0.5f, -d2, d2, SolidKind.Roof, s_roofFlat));
        }
        else
        {
            b.Solids.Add(Span(-w2 + t, w2 - t, top - SlabThickness * 0.5f, -d2 + t, d2 - t, SolidKind.Roof, s_roofFlat));
        }

        // Loot lies on every floor, away from the stairs.
        for (var f = 0; f < floors; f++)
        {
            var y = b.FloorTop(f) + 0.05f;
            b.LootPoints.Add(new Vector3(-w2 * 0.5f, y, -d2 * 0.4f));
            b.LootPoints.Add(new Vector3(w2 * 0.35f, y, -d2 * 0.45f));
            if (kind != BuildingKind.House) b.LootPoints.Add(new Vector3(-w2 * 0.55f, y, d2 * 0.35f));
        }
        return b;
    }

    /// <summary>A horizontal slab between x0..x1 and z0..z1 centred at height y.</summary>
    private static SolidBox Span(float x0, float x1, float y, float z0, float z1, SolidKind kind, Color color)
        => Box(new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f), new Vector3(MathF.Abs(x1 - x0), SlabThickness, MathF.Abs(z1 - z0)), kind, color);

    private static SolidBox Box(Vector3 center, Vector3 size, SolidKind kind, Color color) => new(center, size, Quaternion.Identity, kind, color);

    /// <summary>
    /// One outer wall along <paramref name="along"/> through <paramref name="center"/>: piers between opening
    /// columns reach the full height; each column has a sill, spandrels between storeys and a lintel. The door
    /// column (if any) opens the ground storey to the door height.
    /// </summary>
    private static void AddWall(BuildingPlan b, Vector3 center, Vector3 along, float length, float wallTop, float? doorAt, bool front, Color color)
    {
        var t = WallThickness;
        var columns = Math.Max(1, (int)((length - 1.5f) / 4.2f));
        var spacing = length / columns;
        var openings = new List<(float C, float W)>();
        var doorColumn = -1;
        if (doorAt is { } door)
        {
            var best = float.MaxValue;
            for (var k = 0; k < columns; k++)
            {
                var c = -length * 0.5f + (k + 0.5f) * spacing;
                if (MathF.Abs(c - door) < best) { best = MathF.Abs(c - door); doorColumn = k; }
            }
        }
        for (var k = 0; k < columns; k++) openings.Add((-length * 0.5f + (k + 0.5f) * spacing, k == doorColumn ? DoorWidth : 1.2f));

        Vector3 At(float s, float y) => center + along * s + new Vector3(0, y, 0);
        Vector3 Size(float len, float height) => along.X != 0 ? new Vector3(len, height, t) : new Vector3(t, height, len);

        // Piers between the columns.
        var cursor = -length * 0.5f;
        foreach (var (c, w) in openings)
        {
            var end = c - w * 0.5f;
            if (end - cursor > 0.01f) b.Solids.Add(Box(At((cursor + end) * 0.5f, wallTop * 0.5f), Size(end - cursor, wallTop), SolidKind.Wall, color));
            cursor = c + w * 0.5f;
        }
        if (length * 0.5f - cursor > 0.01f) b.Solids.Add(Box(At((cursor + length * 0.5f) * 0.5f, wallTop * 0.5f), Size(length * 0.5f - cursor, wallTop), SolidKind.Wall, color));

        // Each column: solid between the openings of successive storeys.
        for (var k = 0; k < openings.Count; k++)
        {
            var (c, w) = openings[k];
            var bottom = 0f;
            for (var f = 0; f < b.Floors; f++)
            {
                var floorY = f * b.FloorHeight + SlabThickness;
                float openLow, openHigh;
                if (k == doorColumn && f == 0)
                {
                    openLow = floorY;
                    openHigh = floorY + DoorHeight;
                    var leaf = Box(At(c, floorY + DoorHeight * 0.5f), along.X != 0 ? new Vector3(w - 0.1f, DoorHeight - 0.05f, 0.08f) : new Vector3(0.08f, DoorHeight - 0.05f, w - 0.1f), SolidKind.Door, s_door);
                    b.Doors.Add(new DoorPlan(leaf, front));
                    // A doorstep halves the climb from the ground, which may lie below the pad, to the floor:
                    // the slab's edge alone can be more than a walker's step.
                    var outward = Vector3.Normalize(new Vector3(center.X, 0f, center.Z));
                    var stepAt = At(c, (DoorstepTop - FoundationDepth) * 0.5f) + outward * (t * 0.5f + DoorstepDepth * 0.5f);
                    var stepSize = along.X != 0 ? new Vector3(w + 0.4f, DoorstepTop + FoundationDepth, DoorstepDepth) : new Vector3(DoorstepDepth, DoorstepTop + FoundationDepth, w + 0.4f);
                    b.Solids.Add(Box(stepAt, stepSize, SolidKind.Foundation, s_slab));
                }
                else
                {
                    var sill = b.Kind == BuildingKind.Warehouse ? 2.6f : WindowSill;
                    openLow = floorY + sill;
                    openHigh = openLow + WindowHeight;
                    b.Panes.Add(Box(At(c, (openLow + openHigh) * 0.5f), along.X != 0 ? new Vector3(w, WindowHeight, 0.05f) : new Vector3(0.05f, WindowHeight, w), SolidKind.Glass, s_glass));
                }
                if (openLow - bottom > 0.01f) b.Solids.Add(Box(At(c, (bottom + openLow) * 0.5f), Size(w, openLow - bottom), SolidKind.Wall, color));
                bottom = openHigh;
            }
            if (wallTop - bottom > 0.01f) b.Solids.Add(Box(At(c, (bottom + wallTop) * 0.5f), Size(w, wallTop - bottom), SolidKind.Wall, color));
        }
    }
}
