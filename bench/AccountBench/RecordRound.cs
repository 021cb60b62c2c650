namespace Islefall.Bench.Accounts;

/// <summary>One round of record traffic: the writes' latencies, and the logins per second beside them (0 when alone).</summary>
internal sealed record RecordRound(Latencies Writes, double LoginsPerSecond);
