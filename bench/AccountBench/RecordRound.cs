namespace Islefall.Bench.Accounts;

/// <summary>
/// One round of record traffic: the writes' latencies, the logins per second beside them (0 when alone), and the
/// time the process stood still for the garbage collector while the writes ran, and how many collections that took.
/// </summary>
internal sealed record RecordRound(Latencies Writes, double LoginsPerSecond, double GcPauseMs, int Collections);
