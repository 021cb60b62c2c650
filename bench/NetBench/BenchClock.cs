using System.Diagnostics;

namespace Islefall.NetBench;

/// <summary>Wall-clock seconds since the process started.</summary>
public static class BenchClock
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    public static double Seconds => Clock.Elapsed.TotalSeconds;
}
