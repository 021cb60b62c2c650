/*
 * Covers two pieces of world detail: a sea whose texture offset moves with time, and a probe that
 * finds the strongest terrain layer under its position. The sea test compares the running offset
 * with elapsed time. The terrain tests paint a small weight map through the Probe helper, move the
 * probe and read its answer, including the cases of a position outside the terrain and of no
 * terrain at all.
 */
using System.Numerics;
using Islefall.Game.Graphics.World;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;

namespace Islefall.Game.Tests.Graphics;

public class WorldDetailTests
{
    [Fact]
    public void The_sea_scrolls_its_shared_material_along_its_length_and_wraps()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var sea = host.CreateObject("Sea");
        var material = new Material();
        sea.AddComponent<MeshRenderer>().Material = material;
        var wave = sea.AddComponent<WaterWave>();
        wave.speed = 0.5f;
        // One frame passes before the baseline is taken, so only scrolling between the two
        // readings is measured.
        host.Step(1);
        var t0 = host.Time.Time;
        var y0 = wave.y;
        host.Step(150);
        var elapsed = host.Time.Time - t0;
        Assert.Same(material, wave.Sea);
        Assert.Equal(-0.5f * elapsed, wave.y - y0, 3);
        // Passing -1 makes sure the wrap is really exercised. An offset of -1.25, for example,
        // becomes -1.25 + 2 = 0.75 in the material.
        Assert.True(wave.y < -1f);
        // The renderer gets the fraction: the same picture as the raw offset, since the texture repeats.
        Assert.Equal(0f, material.TextureOffset.X);
        Assert.InRange(material.TextureOffset.Y, 0f, 1f);
        Assert.Equal(wave.y - MathF.Floor(wave.y), material.TextureOffset.Y, 4);
    }

    /// <summary>A terrain at (100, 0, 200), 40 by 40 units, 4 by 4 cells of three layers.</summary>
    private static (GameHost Host, GetTerrainMat Probe) Probe(Func<int, int, int, byte> weight)
    {
        // The caller owns the returned host and must dispose it. It must also make the host
        // current again, since this method's own scope ends on return.
        var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        const int n = 4, layers = 3;
        var w = new byte[n * n * layers];
        // Weights lie row by row along z, then x, with a cell's layers side by side. Layer 1 of
        // cell (2, 3) is at (3 * 4 + 2) * 3 + 1 = 43.
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                for (var l = 0; l < layers; l++) w[(z * n + x) * layers + l] = weight(x, z, l);
        var terrain = host.CreateObject("Terrain");
        terrain.Transform.Position = new Vector3(100f, 0f, 200f);
        terrain.AddComponent<TerrainSurface>().Data = new TerrainAlphamap(new Vector3(40f, 0f, 40f), n, n, layers, w);
        var probe = host.CreateObject("Probe").AddComponent<GetTerrainMat>();
        host.Step(1);
        return (host, probe);
    }

    [Theory]
    [InlineData(105f, 205f, 0)]    // cell (0, 0): layer 0 alone
    [InlineData(125f, 205f, 2)]    // cell (2, 0): layer 2
    [InlineData(125f, 235f, 1)]    // cell (2, 3): layers 1 and 2 equal, the lower wins
    [InlineData(115f, 235f, 0)]    // cell (1, 3): nothing painted gives 0
    [InlineData(500f, 900f, 1)]    // beyond the far corner: the edge cell (3, 3)
    public void The_probe_reports_the_dominant_texture_under_it(float x, float z, int expected)
    {
        // Each cell spans 10 units, so (125, 235) lies 25 and 35 from the corner and falls in cell
        // (2, 3). A position of (500, 900) is clamped to (3, 3).
        var (host, probe) = Probe((cx, cz, l) => (cx, cz, l) switch
        {
            (0, 0, 0) => 255,
            (2, 0, 2) => 200,
            (2, 0, 0) => 55,
            (2, 3, 1) or (2, 3, 2) => 120,
            (3, 3, 1) => 255,
            _ => 0,
        });
        using (host)
        using (host.MakeCurrent())
        {
            probe.Transform.Position = new Vector3(x, 0f, z);
            // The stored surfaceIndex changes only with a frame, so a step must follow the move.
            // GetMainTexture takes the position itself and must agree.
            host.Step(1);
            Assert.Equal(expected, probe.surfaceIndex);
            Assert.Equal(expected, probe.GetMainTexture(new Vector3(x, 0f, z)));
            Assert.Equal((100f, 0f, 200f), (probe.terrainPos_x, probe.terrainPos_y, probe.terrainPos_z));
            Assert.Equal(3, probe.GetTextureMix(new Vector3(x, 0f, z)).Length);
        }
    }

    [Fact]
    public void Without_a_terrain_the_probe_reports_zero_and_an_empty_mix()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var probe = host.CreateObject("Probe").AddComponent<GetTerrainMat>();
        host.Step(2);
        Assert.Null(probe.terrain);
        Assert.Equal(0, probe.surfaceIndex);
        // The mix is an empty array and not null, so a caller can read its length without a check.
        Assert.Empty(probe.GetTextureMix(Vector3.Zero));
    }
}
