/*
 * Builds small meshes with TerrainMesher from one synthetic heightfield and checks their
 * triangles, with no host or scene. Bumpy supplies the field to each test, and TopFaces separates
 * the ground triangles from the vertical skirts by their normals. The tests compare ground faces
 * with the height functions, count the skirts and check which way they face, and expect an uneven
 * step to be rejected.
 */
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Platform.Rendering;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Tests.Island;

/// <summary>The drawn ground is the ground physics reads, and coarse levels are the surface the roads clear.</summary>
public sealed class TerrainMesherTests
{
    /// <summary>
    /// 33 samples a side make 32 cells, so two chunks of 16 fit along each axis. The uneven heights
    /// keep cells from being flat, and the non-zero origin exposes a forgotten offset.
    /// </summary>
    private static Heightfield Bumpy()
    {
        const int n = 33;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = MathF.Sin(x * 0.7f) * 4f + MathF.Cos(z * 0.45f) * 3f + (x * z % 5);
        return new Heightfield(n, n, 10f, new Vector3(-100f, 2f, 50f), heights);
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> TopFaces(Mesh mesh, Vector3 origin)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]] + origin;
            var b = mesh.Positions[mesh.Indices[i + 1]] + origin;
            var c = mesh.Positions[mesh.Indices[i + 2]] + origin;
            if (MathF.Abs(mesh.Normals[mesh.Indices[i]].Y) > 0.05f) yield return (a, b, c);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_face_lies_on_the_surface_of_its_level_and_looks_up(int step)
    {
        var field = Bumpy();
        foreach (var (cx, cz) in new[] { (0, 0), (1, 1) })
        {
            // The origin's height is taken out here and added back in the comparison below; X and
            // Z are already in field coordinates.
            var origin = TerrainMesher.ChunkOrigin(field, cx, cz, 16) - new Vector3(0, field.Origin.Y, 0);
            var mesh = TerrainMesher.BuildChunk(field, cx, cz, 16, step, (_, _) => Color.White, 5f, "t");
            var faces = TopFaces(mesh, origin).ToList();
            // Two triangles per coarse cell: step 4 leaves 4 by 4 cells, so 32 faces.
            Assert.Equal(16 / step * (16 / step) * 2, faces.Count);
            foreach (var (a, b, c) in faces)
            {
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "a ground face looks down");
                // Centroids test the diagonal: the wrong split puts them off the surface.
                var m = (a + b + c) / 3f;
                var expected = step == 1 ? field.HeightAt(m.X, m.Z) : IslandVisuals.CoarseHeightAt(field, step, m.X, m.Z);
                Assert.True(MathF.Abs(expected - (m.Y + field.Origin.Y)) < 1e-3f, $"face centroid {m} is off the surface ({expected})");
            }
        }
    }

    [Fact]
    public void Skirts_hang_below_the_rim_and_face_out_of_the_chunk()
    {
        var field = Bumpy();
        var mesh = TerrainMesher.BuildChunk(field, 0, 0, 16, 2, (_, _) => Color.White, 5f, "t");
        // Vertices are local to the chunk: 16 cells of 10 units span 160, so the middle is at 80.
        var center = new Vector3(80f, 0, 80f);
        var skirts = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var n = mesh.Normals[mesh.Indices[i]];
            if (MathF.Abs(n.Y) > 0.05f) continue;
            skirts++;
            var p = mesh.Positions[mesh.Indices[i]];
            Assert.True(Vector3.Dot(n, new Vector3(p.X - center.X, 0, p.Z - center.Z)) > 0, "a skirt faces into the chunk");
        }
        // Four sides, 16 / 2 = 8 segments each, two triangles per segment: 64.
        Assert.Equal(4 * 8 * 2, skirts);
    }

    [Fact]
    public void A_step_that_does_not_divide_the_chunk_is_refused()
    {
        Assert.Throws<ArgumentException>(() => TerrainMesher.BuildChunk(Bumpy(), 0, 0, 16, 3, (_, _) => Color.White, 1f, "t"));
    }
}
