using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>
/// The terrain's surface layers per height sample: sand, grass, rock and road weights (0..255, summing to
/// about 255). They colour the ground and answer which surface lies under a point.
/// </summary>
public sealed class SplatMap
{
    public const int Sand = 0;
    public const int Grass = 1;
    public const int Rock = 2;
    public const int Road = 3;
    public const int LayerCount = 4;

    public SplatMap(int width, int height, byte[] weights)
    {
        if (weights.Length != width * height * LayerCount) throw new ArgumentException("The weights do not fit the size.");
        Width = width;
        Height = height;
        Weights = weights;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four weights per sample, row-major by z like the heightfield.</summary>
    public byte[] Weights { get; }

    public byte Weight(int x, int z, int layer) => Weights[(Math.Clamp(z, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * LayerCount + layer];

    /// <summary>The layer with the largest weight at sample (x, z); the lower index wins ties.</summary>
    public int Dominant(int x, int z)
    {
        var best = 0;
        var bestWeight = 0;
        for (var l = 0; l < LayerCount; l++)
        {
            var w = Weight(x, z, l);
            if (w > bestWeight) { bestWeight = w; best = l; }
        }
        return best;
    }
}
