using System.Numerics;
using Islefall.Platform.Terrain;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Cuts a <see cref="Heightfield"/> into square chunks and builds each chunk's flat-shaded mesh at a level of
/// detail (every <c>step</c>-th sample). Triangles follow the field's own diagonal, so the drawn ground at the
/// finest level is exactly the ground physics and navigation read. Each chunk carries a skirt hanging below its
/// rim that hides the cracks where neighbours of different levels meet.
/// </summary>
public static class TerrainMesher
{
    /// <summary>Number of chunks along x and z for chunks of <paramref name="cellsPerChunk"/> cells.</summary>
    public static (int X, int Z) ChunkCount(Heightfield field, int cellsPerChunk)
        => ((field.SamplesX - 2) / cellsPerChunk + 1, (field.SamplesZ - 2) / cellsPerChunk + 1);

    /// <summary>World position of the first sample of chunk (cx, cz), at the field's base height.</summary>
    public static Vector3 ChunkOrigin(Heightfield field, int cx, int cz, int cellsPerChunk)
        => new(field.Origin.X + cx * cellsPerChunk * field.CellSize, field.Origin.Y, field.Origin.Z + cz * cellsPerChunk * field.CellSize);

    /// <summary>
    /// The mesh of chunk (cx, cz), relative to <see cref="ChunkOrigin"/>. <paramref name="colorAt"/> gives the
    /// colour of a sample; a triangle takes the mean of its corners. <paramref name="step"/> must divide
    /// <paramref name="cellsPerChunk"/>.
    /// </summary>
    public static Mesh BuildChunk(Heightfield field, int cx, int cz, int cellsPerChunk, int step, Func<int, int, Color> colorAt, float skirtDepth, string name)
    {
        if (step <= 0 || cellsPerChunk % step != 0) throw new ArgumentException("The step must divide the chunk size.", nameof(step));
        var x0 = cx * cellsPerChunk;
        var z0 = cz * cellsPerChunk;
        var x1 = Math.Min(x0 + cellsPerChunk, field.SamplesX - 1);
        var z1 = Math.Min(z0 + cellsPerChunk, field.SamplesZ - 1);
        var nx = Math.Max(1, (x1 - x0 + step - 1) / step);
        var nz = Math.Max(1, (z1 - z0 + step - 1) / step);
        var quads = nx * nz * 2 + 2 * (nx + nz);
        var positions = new Vector3[quads * 6];
        var normals = new Vector3[positions.Length];
        var colors = new Color[positions.Length];
        var v = 0;
        var cell = field.CellSize;

        int Sx(int i) => Math.Min(x0 + i * step, x1);
        int Sz(int j) => Math.Min(z0 + j * step, z1);
        Vector3 P(int sx, int sz) => new((sx - x0) * cell, field[sx, sz], (sz - z0) * cell);

        void Tri(Vector3 a, Vector3 b, Vector3 c, Color color)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            positions[v] = a; positions[v + 1] = b; positions[v + 2] = c;
            normals[v] = n; normals[v + 1] = n; normals[v + 2] = n;
            colors[v] = color; colors[v + 1] = color; colors[v + 2] = color;
            v += 3;
        }

        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                int ax = Sx(i), bx = Sx(i + 1), az = Sz(j), bz = Sz(j + 1);
                var p00 = P(ax, az);
                var p10 = P(bx, az);
                var p01 = P(ax, bz);
                var p11 = P(bx, bz);
                Color c00 = colorAt(ax, az), c10 = colorAt(bx, az), c01 = colorAt(ax, bz), c11 = colorAt(bx, bz);
                // The (0,0)-(1,1) diagonal, wound so the faces look up.
                Tri(p00, p11, p10, Mean(c00, c11, c10));
                Tri(p00, p01, p11, Mean(c00, c01, c11));
            }
        }

        // Skirts: one quad down from each rim edge, facing out of the chunk.
        var drop = new Vector3(0, -skirtDepth, 0);
        for (var i = 0; i < nx; i++)
        {
            var a = P(Sx(i), z0); var b = P(Sx(i + 1), z0);
            Skirt(a, b, colorAt(Sx(i), z0));
            a = P(Sx(i), z1); b = P(Sx(i + 1), z1);
            Skirt(b, a, colorAt(Sx(i), z1));
        }
        for (var j = 0; j < nz; j++)
        {
            var a = P(x0, Sz(j)); var b = P(x0, Sz(j + 1));
            Skirt(b, a, colorAt(x0, Sz(j)));
            a = P(x1, Sz(j)); b = P(x1, Sz(j + 1));
            Skirt(a, b, colorAt(x1, Sz(j)));
        }

        void Skirt(Vector3 a, Vector3 b, Color color)
        {
            Tri(a, b, b + drop, color);
            Tri(a, b + drop, a + drop, color);
        }

        var indices = new int[v];
        for (var k = 0; k < v; k++) indices[k] = k;
        if (v < positions.Length)
        {
            Array.Resize(ref positions, v);
            Array.Resize(ref normals, v);
            Array.Resize(ref colors, v);
        }
        return new Mesh(name, positions, normals, colors, indices);
    }

    private static Color Mean(Color a, Color b, Color c)
        => new((byte)((a.R + b.R + c.R) / 3), (byte)((a.G + b.G + c.G) / 3), (byte)((a.B + b.B + c.B) / 3));
}
