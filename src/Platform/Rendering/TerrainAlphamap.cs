using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>
/// A terrain's texture layers: <see cref="Width"/> by <see cref="Height"/> cells over <see cref="Size"/>,
/// each with one weight (0..255) per layer, row-major by z. The weights array is shared, not copied.
/// </summary>
public sealed class TerrainAlphamap
{
    private readonly byte[] _weights;

    public TerrainAlphamap(Vector3 size, int width, int height, int layers, byte[] weights)
    {
        if (width <= 0 || height <= 0 || layers <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The map needs at least one cell and one layer.");
        if (weights.Length != width * height * layers) throw new ArgumentException("The weights do not fit the size.", nameof(weights));
        if (!(size.X > 0f) || !(size.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "The terrain needs an area.");
        Size = size;
        Width = width;
        Height = height;
        Layers = layers;
        _weights = weights;
    }

    /// <summary>World extent of the terrain from its position.</summary>
    public Vector3 Size { get; }

    public int Width { get; }

    public int Height { get; }

    public int Layers { get; }

    /// <summary>The weight of <paramref name="layer"/> in cell (x, z), 0..1; cells outside the map read the nearest edge.</summary>
    public float Weight(int x, int z, int layer) =>
        _weights[(Math.Clamp(z, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * Layers + layer] / 255f;

    /// <summary>The cell under a world point, for a terrain placed at <paramref name="origin"/>.</summary>
    public (int X, int Z) CellAt(Vector3 origin, Vector3 world)
    {
        var x = (int)((world.X - origin.X) / Size.X * Width);
        var z = (int)((world.Z - origin.Z) / Size.Z * Height);
        return (Math.Clamp(x, 0, Width - 1), Math.Clamp(z, 0, Height - 1));
    }
}
