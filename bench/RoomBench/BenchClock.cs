using System.Diagnostics;

namespace Islefall.RoomBench;

/// <summary>One clock for every client of the bench process, so a sender's stamp means the same to every receiver.</summary>
public static class BenchClock
{
    private static readonly long Start = Stopwatch.GetTimestamp();

    /// <summary>Microseconds since the bench started.</summary>
    public static int Micros => (int)((Stopwatch.GetTimestamp() - Start) * 1_000_000 / Stopwatch.Frequency);

    /// <summary>Seconds since the bench started.</summary>
    public static double Seconds => (Stopwatch.GetTimestamp() - Start) / (double)Stopwatch.Frequency;
}
