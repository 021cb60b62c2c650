using System.Numerics;

namespace Islefall.Platform.Terrain;

/// <summary>
/// A regular grid of ground heights: <see cref="SamplesX"/> by <see cref="SamplesZ"/> samples spaced
/// <see cref="CellSize"/> apart, starting at <see cref="Origin"/> (the world position of sample 0, 0, whose
/// y is added to every height). Physics, navigation and rendering all read the same field.
/// </summary>
public sealed class Heightfield
{
    public Heightfield(int samplesX, int samplesZ, float cellSize, Vector3 origin, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("A heightfield needs at least 2 x 2 samples.");
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException("The heights do not fit the sample counts.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = heights;
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public float CellSize { get; }

    public Vector3 Origin { get; }

    /// <summary>Row-major by z: the sample at (x, z) is <c>Heights[z * SamplesX + x]</c>.</summary>
    public float[] Heights { get; }

    public float SizeX => (SamplesX - 1) * CellSize;

    public float SizeZ => (SamplesZ - 1) * CellSize;

    public float this[int x, int z] => Heights[Math.Clamp(z, 0, SamplesZ - 1) * SamplesX + Math.Clamp(x, 0, SamplesX - 1)];

    /// <summary>True when the world point lies over the field.</summary>
    public bool Covers(float worldX, float worldZ)
    {
        var lx = worldX - Origin.X;
        var lz = worldZ - Origin.Z;
        return lx >= 0 && lz >= 0 && lx <= SizeX && lz <= SizeZ;
    }

    /// <summary>Ground height at a world point (clamped to the field's edge), interpolated over the cell's two triangles.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        var fx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, SamplesX - 1.0001f);
        var fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, SamplesZ - 1.0001f);
        var x = (int)fx;
        var z = (int)fz;
        var tx = fx - x;
        var tz = fz - z;
        var h00 = this[x, z];
        var h10 = this[x + 1, z];
        var h01 = this[x, z + 1];
        var h11 = this[x + 1, z + 1];
        // Cells split along the (0,0)-(1,1) diagonal, as the rendered and collision triangles are.
        var h = tx >= tz
            ? h00 + (h10 - h00) * tx + (h11 - h10) * tz
            : h00 + (h01 - h00) * tz + (h11 - h01) * tx;
        return Origin.Y + h;
    }

    /// <summary>Unit ground normal at a world point.</summary>
    public Vector3 NormalAt(float worldX, float worldZ)
    {
        var d = CellSize;
        var hl = HeightAt(worldX - d, worldZ);
        var hr = HeightAt(worldX + d, worldZ);
        var hd = HeightAt(worldX, worldZ - d);
        var hu = HeightAt(worldX, worldZ + d);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * d, hd - hu));
    }

    /// <summary>World position of sample (x, z).</summary>
    public Vector3 SamplePosition(int x, int z) => new(Origin.X + x * CellSize, Origin.Y + this[x, z], Origin.Z + z * CellSize);
}
