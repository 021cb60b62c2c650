using System.Diagnostics;

namespace Islefall.Bench.Kit;

/// <summary>
/// Measures the sides of a comparison in alternating rounds, so a swing in the machine's load reaches every
/// side alike. Each round runs every side once; the order turns every round, so no side is always first.
/// </summary>
public static class Rounds
{
    /// <summary>Runs every side once per round after <paramref name="warmup"/> unrecorded rounds; each side returns its figure.</summary>
    public static Samples[] Alternate(int rounds, int warmup, params (string Name, Func<double> Run)[] sides)
    {
        var result = sides.Select(s => new Samples(s.Name)).ToArray();
        for (var r = -warmup; r < rounds; r++)
        {
            var shift = ((r % sides.Length) + sides.Length) % sides.Length;
            for (var k = 0; k < sides.Length; k++)
            {
                var i = (k + shift) % sides.Length;
                var v = sides[i].Run();
                if (r >= 0) result[i].Add(v);
            }
        }
        return result;
    }

    /// <summary>Seconds taken by <paramref name="run"/>.</summary>
    public static double Seconds(Action run)
    {
        var t0 = Stopwatch.GetTimestamp();
        run();
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>Milliseconds taken by <paramref name="run"/>.</summary>
    public static double Milliseconds(Action run) => Seconds(run) * 1e3;
}
