namespace Islefall.Content.Island;

/// <summary>
/// Seeded gradient noise on the plane, built from an integer hash so a seed gives the same island on every
/// machine and thread. Values lie roughly in [-1, 1].
/// </summary>
public sealed class Noise2D
{
    private readonly uint _seed;

    public Noise2D(int seed) => _seed = (uint)seed * 0x9E3779B1u + 0x7F4A7C15u;

    /// <summary>Single-octave noise at (x, z).</summary>
    public float Sample(float x, float z)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        var u = Fade(fx);
        var w = Fade(fz);
        var a = Gradient(ix, iz, fx, fz);
        var b = Gradient(ix + 1, iz, fx - 1, fz);
        var c = Gradient(ix, iz + 1, fx, fz - 1);
        var d = Gradient(ix + 1, iz + 1, fx - 1, fz - 1);
        return 1.4f * Lerp(Lerp(a, b, u), Lerp(c, d, u), w);
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> octaves, each twice as fine and half as strong.</summary>
    public float Fractal(float x, float z, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        var sum = 0f;
        var amplitude = 1f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * Sample(x + o * 17.13f, z - o * 31.7f);
            norm += amplitude;
            amplitude *= gain;
            x *= lacunarity;
            z *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Ridged noise in [0, 1]: sharp crests where the plain noise crosses zero.</summary>
    public float Ridged(float x, float z, int octaves)
    {
        var sum = 0f;
        var amplitude = 1f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var n = 1f - MathF.Abs(Sample(x + o * 7.7f, z + o * 3.3f));
            sum += amplitude * n * n;
            norm += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            z *= 2f;
        }
        return sum / norm;
    }

    /// <summary>A hash of a lattice point in [0, 1).</summary>
    public float Hash01(int x, int z) => (Hash(x, z) >> 8) * (1f / 16777216f);

    private float Gradient(int ix, int iz, float dx, float dz)
    {
        var h = Hash(ix, iz);
        var angle = (h >> 8) * (MathF.Tau / 16777216f);
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dz;
    }

    private uint Hash(int x, int z)
    {
        var h = _seed ^ ((uint)x * 0x27D4EB2Du) ^ ((uint)z * 0x165667B1u);
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return h;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
