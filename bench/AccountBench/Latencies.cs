/*
 * Collects request times from concurrent clients behind one lock and turns them into nearest-rank
 * percentiles and a printed rate; several runs are pooled by copying their raw values, since the
 * percentiles of separate runs cannot be combined into one.
 */
using System.Globalization;

namespace Islefall.Bench.Accounts;

/// <summary>Latencies of one measured run and the figures printed from them.</summary>
internal sealed class Latencies
{
    private readonly List<double> _ms = [];
    private readonly Lock _lock = new();

    /// <summary>Every latency of several runs together.</summary>
    public static Latencies Of(IEnumerable<Latencies> runs)
    {
        var all = new Latencies();
        foreach (var run in runs)
        {
            lock (run._lock)
                all._ms.AddRange(run._ms);
        }
        return all;
    }

    public void Add(double milliseconds)
    {
        lock (_lock)
            _ms.Add(milliseconds);
    }

    public int Count
    {
        get { lock (_lock) return _ms.Count; }
    }

    public double Percentile(double p)
    {
        lock (_lock)
        {
            if (_ms.Count == 0)
                return double.NaN;
            var sorted = _ms.Order().ToArray();
            // Nearest rank, so the result is a measured value: p50 of 5 samples gives ceiling(2.5)
            // - 1 = 2, the middle one. For p = 0 the index is -1 and the clamp raises it to 0.
            var index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
            return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
        }
    }

    public string Summary(TimeSpan elapsed, string unit) => string.Format(CultureInfo.InvariantCulture,
        "{0,10:F1} {1}/s   p50 {2,8:F2} ms   p99 {3,8:F2} ms   (n={4})",
        Count / elapsed.TotalSeconds, unit, Percentile(50), Percentile(99), Count);
}
