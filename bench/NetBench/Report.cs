/*
 * Prints the bench's closing summary from one pair of results per round, a game with peers and the
 * same game alone. Each figure is gathered across the rounds and passed to the local Stat, which
 * reduces it to a median, a lowest and a highest value. Goals are printed as text beside the
 * figures, with no pass or fail worked out. A closing figure for the synthetic peers comes from
 * their own byte counters.
 */
using System.Globalization;

namespace Islefall.NetBench;

/// <summary>The rounds' medians and spreads, each beside its goal.</summary>
public static class Report
{
    public const double CostGoalMs = 2.0, DownGoalKBps = 20.0, PlainTransformsKBps = 23.0;

    public static void Print(List<(SideResult With, SideResult Alone)> rounds, int peers, string? swarmBytes)
    {
        static string Stat(IEnumerable<double> values, string unit, string format = "F3")
        {
            var v = values.OrderBy(x => x).ToList();
            // Needs at least one round. An even count averages the two middle values: 1, 2, 3, 4
            // gives (2 + 3) / 2 = 2.5, while three rounds give v[1].
            var median = v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
            return string.Create(CultureInfo.InvariantCulture, $"median {median.ToString(format, CultureInfo.InvariantCulture)} {unit} (spread {v[0].ToString(format, CultureInfo.InvariantCulture)} to {v[^1].ToString(format, CultureInfo.InvariantCulture)}, {v.Count} rounds)");
        }
        Console.WriteLine($"frame time alone:                {Stat(rounds.Select(r => r.Alone.MedianMs), "ms")}");
        Console.WriteLine($"frame time with {peers} peers:       {Stat(rounds.Select(r => r.With.MedianMs), "ms")}");
        // Subtracts within each round first, so both sides of a difference ran close together in
        // time; the result need not equal the difference of the two medians above.
        Console.WriteLine($"cost of {peers} remote characters:   {Stat(rounds.Select(r => r.With.MedianMs - r.Alone.MedianMs), "ms a frame")}   goal: under {CostGoalMs} ms");
        Console.WriteLine($"  (p99 with/alone:               {Stat(rounds.Select(r => r.With.P99Ms), "ms")} / {Stat(rounds.Select(r => r.Alone.P99Ms), "ms")})");
        Console.WriteLine($"down per peer (UDP+IP):          {Stat(rounds.Select(r => r.With.DownKBps), "KB/s", "F1")}   goal: under {DownGoalKBps} KB/s (plain transforms: about {PlainTransformsKBps} KB/s)");
        Console.WriteLine($"  room messages only:            {Stat(rounds.Select(r => r.With.DownPayloadKBps), "KB/s", "F1")}");
        Console.WriteLine($"up per peer (UDP+IP):            {Stat(rounds.Select(r => r.With.UpKBps), "KB/s", "F2")}");
        // Five words as Swarm.Run writes them: the tag, seconds, bytes in, bytes out, peer count.
        // Null or another shape skips the figure.
        if (swarmBytes?.Split(' ') is [_, var at, var inBytes, var outBytes, var count])
        {
            var seconds = double.Parse(at, CultureInfo.InvariantCulture);
            var n = int.Parse(count, CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"synthetic peers, room messages over their whole run ({seconds:F0} s, joins included): down {long.Parse(inBytes, CultureInfo.InvariantCulture) / seconds / n / 1024:F1} KB/s, up {long.Parse(outBytes, CultureInfo.InvariantCulture) / seconds / n / 1024:F2} KB/s per peer"));
        }
    }
}
