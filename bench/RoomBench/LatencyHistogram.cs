namespace Islefall.RoomBench;

/// <summary>Lock-free latency histogram in 10 µs buckets up to 5 s; percentiles read from the buckets.</summary>
public sealed class LatencyHistogram
{
    private const int BucketMicros = 10;
    private readonly long[] _buckets = new long[500_000];
    private long _count;

    /// <summary>Samples recorded.</summary>
    public long Count => Interlocked.Read(ref _count);

    /// <summary>Records one latency.</summary>
    public void Record(long micros)
    {
        var bucket = (int)Math.Clamp(micros / BucketMicros, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the samples fall, in milliseconds.</summary>
    public double PercentileMs(double fraction)
    {
        var total = Count;
        if (total == 0) return double.NaN;
        var rank = (long)Math.Ceiling(total * fraction);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            if (seen >= rank) return (i + 1) * BucketMicros / 1000.0;
        }
        return _buckets.Length * BucketMicros / 1000.0;
    }
}
