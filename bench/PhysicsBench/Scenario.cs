/*
 * Generates the input that the benchmark's sides share, so that they work on the same ground,
 * boxes and paths. The constructor fills everything from formulas and a fixed random seed. Sides
 * that need a mesh take TerrainPositions and TerrainIndices, and HeightAt gives the ground height
 * for placing things. The mesh and HeightAt must keep the same row order and the same cell
 * diagonal, or objects would be placed off the surface.
 */
using System.Numerics;

namespace Islefall.Bench;

/// <summary>The shared layout: terrain heights, building boxes, mover start points and their walking directions.</summary>
internal sealed class Scenario
{
    /// <summary>
    /// Samples are the grid's corners, so a side has 128 cells and measures 128 x 4 = 512 m.
    /// </summary>
    public const int Samples = 129;
    public const float Cell = 4f;
    public const int Movers = 100;
    public const int Buildings = 80;
    public const float WalkSpeed = 4f;
    public const float Radius = 0.4f;
    public const float Height = 1.8f;
    public const float Dt = 0.02f;

    /// <summary>Still scenery for the side that measures what colliders cost while they do not move: 10,000 parts and 400 triggers.</summary>
    public const int SceneryHouses = 400;
    /// <summary>
    /// 400 houses x 5 floors x 5 parts make the 10,000 parts.
    /// </summary>
    public const int FloorsPerHouse = 5;
    public const int PartsPerFloor = 5;

    public Scenario()
    {
        // The seed makes every run alike. Buildings draw from the sequence before the movers, so
        // changing their number or their draws also shifts all starts and directions.
        var rng = new Random(12345);
        Heights = new float[Samples * Samples];
        for (var z = 0; z < Samples; z++)
            for (var x = 0; x < Samples; x++)
                Heights[z * Samples + x] = 6f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 2f * MathF.Sin((x + z) * 0.23f);
        Origin = new Vector3(-Samples * Cell / 2f, 0f, -Samples * Cell / 2f);
        for (var i = 0; i < Buildings; i++)
        {
            var p = new Vector3(rng.NextSingle() * 160f - 80f, 0f, rng.NextSingle() * 160f - 80f);
            var size = new Vector3(4f + rng.NextSingle() * 8f, 4f + rng.NextSingle() * 10f, 4f + rng.NextSingle() * 8f);
            BuildingBoxes.Add((p, size));
        }
        for (var i = 0; i < Movers; i++)
        {
            Starts.Add(new Vector3(rng.NextSingle() * 160f - 80f, 0f, rng.NextSingle() * 160f - 80f));
            // An angle within one full turn; its sine and cosine give a level direction of length
            // 1.
            var a = rng.NextSingle() * MathF.PI * 2f;
            Directions.Add(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)));
        }
    }

    public float[] Heights { get; }

    public Vector3 Origin { get; }

    public List<(Vector3 Position, Vector3 Size)> BuildingBoxes { get; } = new();

    public List<Vector3> Starts { get; } = new();

    public List<Vector3> Directions { get; } = new();

    /// <summary>The heightfield as a triangle mesh: one vertex a sample, two triangles a cell, split as the field splits them, facing up.</summary>
    public Vector3[] TerrainPositions()
    {
        var p = new Vector3[Samples * Samples];
        for (var z = 0; z < Samples; z++)
            for (var x = 0; x < Samples; x++)
                p[z * Samples + x] = new Vector3(Origin.X + x * Cell, Heights[z * Samples + x], Origin.Z + z * Cell);
        return p;
    }

    public int[] TerrainIndices()
    {
        var idx = new List<int>((Samples - 1) * (Samples - 1) * 6);
        int V(int x, int z) => z * Samples + x;
        for (var z = 0; z < Samples - 1; z++)
            for (var x = 0; x < Samples - 1; x++)
            {
                // Both triangles share the diagonal from (x, z) to (x + 1, z + 1). This one covers
                // the half where x runs ahead of z, the first case in HeightAt.
                idx.AddRange([V(x, z), V(x + 1, z + 1), V(x + 1, z)]);
                idx.AddRange([V(x, z), V(x, z + 1), V(x + 1, z + 1)]);
            }
        return idx.ToArray();
    }

    public float HeightAt(float x, float z)
    {
        // The upper limit of 127.999 keeps the cell index at 127 or less, so index + 1 is still a
        // valid sample. Points outside the terrain get the height at its edge.
        var fx = Math.Clamp((x - Origin.X) / Cell, 0f, Samples - 1.001f);
        var fz = Math.Clamp((z - Origin.Z) / Cell, 0f, Samples - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        float H(int a, int b) => Heights[b * Samples + a];
        // Picks the triangle under the point and adds its slope along each axis. With tx 0.75, tz
        // 0.25 and corners 0, 4 at ix + 1 and 8 at the far corner, the height is 0 + 4 x 0.75 + 4
        // x 0.25 = 4.
        return tx >= tz
            ? H(ix, iz) + (H(ix + 1, iz) - H(ix, iz)) * tx + (H(ix + 1, iz + 1) - H(ix + 1, iz)) * tz
            : H(ix, iz) + (H(ix, iz + 1) - H(ix, iz)) * tz + (H(ix + 1, iz + 1) - H(ix, iz + 1)) * tx;
    }
}
