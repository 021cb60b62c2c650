using System.Numerics;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>
/// The island's natural ground before people shaped it: a noisy shore around the middle, beaches, rolling hills
/// and two mountain massifs, falling to a sea floor offshore.
/// </summary>
internal sealed class IslandShape
{
    private readonly IslandSettings _settings;
    private readonly Noise2D _coast;
    private readonly Noise2D _hills;
    private readonly Noise2D _ridges;
    private readonly (Vector2 Center, float Radius, float Height)[] _massifs;

    public const float PeakSoftLimit = 160f;

    public IslandShape(IslandSettings settings)
    {
        _settings = settings;
        _coast = new Noise2D(settings.Seed + 1);
        _hills = new Noise2D(settings.Seed + 2);
        _ridges = new Noise2D(settings.Seed + 3);
        var c = settings.Center;
        _massifs = new[]
        {
            (c + new Vector2(650f, 780f), 900f, 150f),
            (c + new Vector2(-1050f, -700f), 620f, 95f),
        };
    }

    /// <summary>Distance from the middle to the shore in the direction of (x, z).</summary>
    public float ShoreRadius(float x, float z)
    {
        var d = new Vector2(x, z) - _settings.Center;
        var angle = MathF.Atan2(d.Y, d.X);
        // Noise on a circle keeps the shore closed where the angle wraps.
        var n = _coast.Fractal(MathF.Cos(angle) * 1.6f + 10f, MathF.Sin(angle) * 1.6f + 10f, 4);
        var bays = _coast.Sample(MathF.Cos(angle) * 4.1f - 20f, MathF.Sin(angle) * 4.1f + 5f);
        return _settings.CoastRadius * (1f + 0.16f * n + 0.05f * bays);
    }

    /// <summary>How far inland (x, z) lies, in metres; negative at sea.</summary>
    public float Inland(float x, float z) => ShoreRadius(x, z) - Vector2.Distance(new Vector2(x, z), _settings.Center);

    /// <summary>0 away from the mountains, up to 1 in their hearts.</summary>
    public float MountainMask(float x, float z)
    {
        var m = 0f;
        foreach (var (center, radius, _) in _massifs)
        {
            var t = 1f - Vector2.Distance(new Vector2(x, z), center) / radius;
            m = MathF.Max(m, Smooth(Math.Clamp(t, 0f, 1f)));
        }
        return m;
    }

    /// <summary>Natural ground height above sea level at (x, z).</summary>
    public float Height(float x, float z)
    {
        var inland = Inland(x, z);
        if (inland <= 0f) return MathF.Max(-38f, 1.2f + inland * 0.06f);
        var beach = 1.2f + MathF.Min(inland, 150f) * 0.012f;
        var rise = SmoothStep(100f, 650f, inland);
        var hills = 14f + 22f * _hills.Fractal(x / 950f, z / 950f, 4);
        hills = MathF.Max(0f, hills);
        var mountains = 0f;
        foreach (var (center, radius, height) in _massifs)
        {
            var t = Math.Clamp(1f - Vector2.Distance(new Vector2(x, z), center) / radius, 0f, 1f);
            if (t <= 0f) continue;
            var ridge = _ridges.Ridged(x / 620f, z / 620f, 4);
            mountains = MathF.Max(mountains, height * Smooth(t) * (0.45f + 0.75f * ridge));
        }
        var h = beach + rise * (hills + mountains);
        // Peaks flatten out below the height of the map camera's view and the drop markers.
        return h > PeakSoftLimit ? PeakSoftLimit + (h - PeakSoftLimit) * 0.25f : h;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Fills a heightfield with the natural ground.</summary>
    public Heightfield BuildField()
    {
        var s = _settings;
        var samples = (int)MathF.Round(s.HalfExtent * 2f / s.CellSize) + 1;
        var origin = new Vector3(s.Center.X - s.HalfExtent, s.SeaLevel, s.Center.Y - s.HalfExtent);
        var heights = new float[samples * samples];
        Parallel.For(0, samples, z =>
        {
            for (var x = 0; x < samples; x++)
                heights[z * samples + x] = Height(origin.X + x * s.CellSize, origin.Z + z * s.CellSize);
        });
        return new Heightfield(samples, samples, s.CellSize, origin, heights);
    }
}
