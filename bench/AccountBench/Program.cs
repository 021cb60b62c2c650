using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Hosting;
using Islefall.AccountService.Security;
using Islefall.Bench.Kit;
using Microsoft.Extensions.Logging;

namespace Islefall.Bench.Accounts;

/// <summary>
/// Account service figures on this machine, every comparison measured in alternating rounds: logins against a
/// raw PBKDF2 loop at the same concurrency (the login ratio), wrong passwords against unknown users (they
/// should cost the same), and record writes alone against record writes while logins saturate the hashing
/// threads (beside it, with --hash-nice other than 0, writes beside a second service whose hashing threads keep
/// the request threads' priority). SQLite by default; with --postgres (or ISLEFALL_TEST_PG set) the write rounds run on PostgreSQL too.
/// Bounded: a fixed number of rounds of fixed length, then the program exits.
/// Usage: AccountBench [--seconds N] [--rounds N] [--iterations N] [--concurrency N] [--hash-workers N] [--hash-nice 0-19] [--postgres CONNECTION]
/// </summary>
internal static class Program
{
    private const string Password = "bench-password";
    private const string PostgresVariable = "ISLEFALL_TEST_PG";
    private const string PoolSizeKey = "Maximum Pool Size";
    private const string PoolSizeAlias = "MaxPoolSize";
    private const double WriteGoalMs = 20;
    private const double RatioGoalPercent = 90;

    // Logins in flight per hashing thread while saturating: enough that a thread never waits for work.
    private const int SaturationFactor = 3;

    private static async Task<int> Main(string[] args)
    {
        var seconds = Arg(args, "--seconds", 2.0);
        var rounds = (int)Arg(args, "--rounds", 12);
        var iterations = (int)Arg(args, "--iterations", AccountServiceOptions.DefaultPbkdf2Iterations);
        var concurrency = (int)Arg(args, "--concurrency", 8);
        var hashWorkers = (int)Arg(args, "--hash-workers", new AccountServiceOptions().HashWorkers);
        var hashNice = (int)Arg(args, "--hash-nice", AccountServiceOptions.DefaultHashThreadNice);
        var postgres = StringArg(args, "--postgres") ?? Environment.GetEnvironmentVariable(PostgresVariable);
        var round = TimeSpan.FromSeconds(seconds);
        var saturating = hashWorkers * SaturationFactor;

        Report.Header($"AccountBench: PBKDF2-SHA256 {iterations} iterations, login concurrency {concurrency}, hashing threads {hashWorkers} at nice {hashNice}, "
            + $"{rounds} rounds of {seconds.ToString(CultureInfo.InvariantCulture)} s per side");

        await using (var sqlite = await Bench.StartAsync(null, iterations, hashWorkers, hashNice))
        {
            Report.Line($"store: {sqlite.StoreName}");
            var health = await Load.ClosedLoop(concurrency, round, _ => sqlite.HealthAsync());
            Report.Line($"{"no-hash route GET /v1/health",-38} {health.Summary(round, "req ")}");

            // The login ratio: the service's logins beside a bare PBKDF2 loop on as many threads at the hashing
            // threads' priority, round by round.
            var ratio = Rounds.Alternate(rounds, 1,
                ("raw PBKDF2", () => RawPbkdf2(iterations, concurrency, hashNice, round)),
                ("service logins", () => sqlite.LoginsPerSecond(concurrency, round, wrong: false)));
            Report.Figure($"raw PBKDF2 ({concurrency} threads, nice {hashNice})", ratio[0], "F1", " hash/s");
            Report.Figure($"logins ({concurrency} in flight)", ratio[1], "F1", " login/s");
            Report.Figure("logins / raw PBKDF2", Samples.Ratio(ratio[1], ratio[0], "ratio").Scaled(100), "F1", " %",
                new Goal($"at least {RatioGoalPercent} %", v => v >= RatioGoalPercent));

            var failures = Rounds.Alternate(Math.Max(2, rounds / 3), 0,
                ("wrong password", () => sqlite.LoginsPerSecond(concurrency, round, wrong: true)),
                ("unknown user", () => sqlite.UnknownPerSecond(concurrency, round)));
            Report.Figure("wrong password", failures[0], "F1", " login/s");
            Report.Figure("unknown user", failures[1], "F1", " login/s");
            Report.Figure("unknown / wrong", Samples.Ratio(failures[1], failures[0], "ratio"), "F3", "x");

            await using var sqliteNice0 = hashNice != 0 ? await Bench.StartAsync(null, iterations, hashWorkers, 0) : null;
            WriteRounds(sqlite, sqliteNice0, rounds, round, saturating);
        }

        if (!string.IsNullOrEmpty(postgres))
        {
            // Two services on one database: each pool kept well under the server's usual 100 connections, and
            // still above the logins and record clients in flight, so no request waits for a connection.
            if (hashNice != 0)
                postgres = WithPoolLimit(postgres, saturating + 12);
            await using var pg = await Bench.StartAsync(postgres, iterations, hashWorkers, hashNice);
            await using var pgNice0 = hashNice != 0 ? await Bench.StartAsync(postgres, iterations, hashWorkers, 0) : null;
            Report.Line($"store: {pg.StoreName}");
            WriteRounds(pg, pgNice0, rounds, round, saturating);
        }
        else
        {
            Report.Line($"store: postgresql skipped (no --postgres and no {PostgresVariable})");
        }
        Report.Footer();
        return 0;
    }

    // Records read and written by two clients, alone and while logins keep every hashing thread busy, in alternating
    // rounds; with a second service whose hashing threads keep the request threads' priority, writes beside its
    // saturated logins as a third side, so the priority's effect is seen under the same load.
    private static void WriteRounds(Bench bench, Bench? nice0, int rounds, TimeSpan round, int saturating)
    {
        const int warmup = 1;
        var quiet = new List<RecordRound>();
        var busy = new List<RecordRound>();
        var busyNice0 = new List<RecordRound>();
        (string, Func<double>)[] sides =
        [
            ("quiet", () => Keep(quiet, bench.MeasureRecords(round, 0))),
            ("saturated", () => Keep(busy, bench.MeasureRecords(round, saturating))),
        ];
        if (nice0 != null)
            sides = [.. sides, ("saturated, nice 0", () => Keep(busyNice0, nice0.MeasureRecords(round, saturating)))];
        Rounds.Alternate(rounds, warmup, sides);
        // Each side ran once more than it counts: the warm-up round is the first of each list.
        quiet.RemoveAt(0);
        busy.RemoveAt(0);
        if (nice0 != null)
            busyNice0.RemoveAt(0);
        var store = bench.StoreName;
        Report.Figure($"{store}: logins, {saturating} in flight", Samples.Of("logins", busy.Select(r => r.LoginsPerSecond)), "F1", " login/s");
        Report.Figure($"{store}: write p99/round, alone", Samples.Of("alone", quiet.Select(r => r.Writes.Percentile(99))), "F2", " ms");
        Report.Figure($"{store}: write p99/round, saturated", Samples.Of("saturated", busy.Select(r => r.Writes.Percentile(99))), "F2", " ms",
            Goal.Below(WriteGoalMs, " ms"));
        var allBusy = Latencies.Of(busy.Select(r => r.Writes));
        var allQuiet = Latencies.Of(quiet.Select(r => r.Writes));
        Report.Value($"{store}: write p99, all saturated", allBusy.Percentile(99), "F2",
            string.Format(CultureInfo.InvariantCulture, " ms (p50 {0:F2}, max {1:F2}, n={2})", allBusy.Percentile(50), allBusy.Percentile(100), allBusy.Count),
            Goal.Below(WriteGoalMs, " ms"));
        Report.Value($"{store}: write p99, all alone", allQuiet.Percentile(99), "F2",
            string.Format(CultureInfo.InvariantCulture, " ms (p50 {0:F2}, max {1:F2}, n={2})", allQuiet.Percentile(50), allQuiet.Percentile(100), allQuiet.Count));
        Report.Figure($"{store}: GC pause/round, saturated", Samples.Of("gc", busy.Select(r => r.GcPauseMs)), "F1", " ms");
        Report.Figure($"{store}: GCs/round, saturated", Samples.Of("gcs", busy.Select(r => (double)r.Collections)), "F0", "");
        if (nice0 == null)
            return;
        Report.Figure($"{store}: logins, hashing at nice 0", Samples.Of("logins", busyNice0.Select(r => r.LoginsPerSecond)), "F1", " login/s");
        Report.Figure($"{store}: write p99/round, sat. nice 0", Samples.Of("nice 0", busyNice0.Select(r => r.Writes.Percentile(99))), "F2", " ms");
        var allNice0 = Latencies.Of(busyNice0.Select(r => r.Writes));
        Report.Value($"{store}: write p99, all sat. nice 0", allNice0.Percentile(99), "F2",
            string.Format(CultureInfo.InvariantCulture, " ms (p50 {0:F2}, max {1:F2}, n={2})", allNice0.Percentile(50), allNice0.Percentile(100), allNice0.Count));
    }

    private static double Keep(List<RecordRound> into, RecordRound round)
    {
        into.Add(round);
        return round.Writes.Percentile(99);
    }

    private static double RawPbkdf2(int iterations, int threads, int nice, TimeSpan duration)
    {
        var count = 0;
        var salt = new byte[Pbkdf2.SaltBytes];
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            ThreadNice.TryLowerCurrentThread(nice);
            while (clock.Elapsed < duration)
            {
                Pbkdf2.Derive(Password, salt, iterations);
                Interlocked.Increment(ref count);
            }
        })).ToArray();
        foreach (var worker in workers)
            worker.Start();
        foreach (var worker in workers)
            worker.Join();
        return count / clock.Elapsed.TotalSeconds;
    }

    private static string WithPoolLimit(string connectionString, int connections)
    {
        var builder = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!builder.ContainsKey(PoolSizeKey) && !builder.ContainsKey(PoolSizeAlias))
            builder[PoolSizeKey] = connections.ToString(CultureInfo.InvariantCulture);
        return builder.ConnectionString;
    }

    private static double Arg(string[] args, string name, double fallback) =>
        StringArg(args, name) is { } text ? double.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static string? StringArg(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>One running service with its users and a session, and the load the rounds put on it.</summary>
    private sealed class Bench : IAsyncDisposable
    {
        private const int UserCount = 64;

        private readonly RunningAccountService _service;
        private readonly HttpClient _http;
        private readonly DirectoryInfo _folder;
        private readonly string[] _users;
        private string _records = "";
        private string _token = "";
        private int _unknown;

        private Bench(RunningAccountService service, DirectoryInfo folder, string storeName)
        {
            _service = service;
            _folder = folder;
            StoreName = storeName;
            _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
            // A fresh prefix per run, so a PostgreSQL database used before still takes the registrations.
            var prefix = "b" + Guid.NewGuid().ToString("N")[..6];
            _users = Enumerable.Range(0, UserCount).Select(i => $"{prefix}{i:D3}").ToArray();
        }

        public string StoreName { get; }

        public static async Task<Bench> StartAsync(string? postgres, int iterations, int hashWorkers, int hashNice)
        {
            var folder = Directory.CreateTempSubdirectory("islefall-accountbench-");
            var service = await AccountServiceHost.StartAsync(new AccountServiceOptions
            {
                Port = 0,
                DataDirectory = folder.FullName,
                PostgresConnectionString = postgres,
                Pbkdf2Iterations = iterations,
                HashWorkers = hashWorkers,
                HashThreadNice = hashNice,
                LoginsPerMinutePerAddress = 0,
                RegistrationsPerHourPerAddress = 0,
                LockoutThreshold = AccountServiceOptions.MaxAccountLockoutThreshold,
                AccountLockoutThreshold = AccountServiceOptions.MaxAccountLockoutThreshold,
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            });
            var bench = new Bench(service, folder, postgres == null ? "sqlite" : "postgresql");
            await bench.PrepareAsync();
            return bench;
        }

        private async Task PrepareAsync()
        {
            await Task.WhenAll(_users.Select(u => Load.Send(_http, HttpMethod.Post, Routes.Register,
                new RegisterRequest(u, Password, "P" + u), ContractJson.Default.RegisterRequest)));
            using var answer = await _http.PostAsJsonAsync(Routes.Login.TrimStart('/'), new LoginRequest(_users[0], Password), ContractJson.Default.LoginRequest);
            answer.EnsureSuccessStatusCode();
            var login = (await answer.Content.ReadFromJsonAsync(ContractJson.Default.LoginResponse))!;
            _records = Routes.RecordsOf(login.AccountId);
            _token = login.SessionToken;
        }

        public Task HealthAsync() => Load.Send(_http, HttpMethod.Get, Routes.Health);

        private Task LoginAsync(int i, bool wrong) => Load.Send(_http, HttpMethod.Post, Routes.Login,
            new LoginRequest(_users[i % _users.Length], wrong ? "wrong-" + Password : Password), ContractJson.Default.LoginRequest);

        public double LoginsPerSecond(int concurrency, TimeSpan duration, bool wrong) =>
            Load.ClosedLoop(concurrency, duration, i => LoginAsync(i, wrong)).GetAwaiter().GetResult().Count / duration.TotalSeconds;

        public double UnknownPerSecond(int concurrency, TimeSpan duration) =>
            Load.ClosedLoop(concurrency, duration, _ => Load.Send(_http, HttpMethod.Post, Routes.Login,
                new LoginRequest($"ghost{Interlocked.Increment(ref _unknown):D6}", Password), ContractJson.Default.LoginRequest))
                .GetAwaiter().GetResult().Count / duration.TotalSeconds;

        /// <summary>
        /// One round of record reads and writes by two clients; with <paramref name="logins"/> &gt; 0 they start
        /// once that many logins are in flight and end before the logins stop.
        /// </summary>
        public RecordRound MeasureRecords(TimeSpan duration, int logins) => Run(duration, logins).GetAwaiter().GetResult();

        private async Task<RecordRound> Run(TimeSpan duration, int logins)
        {
            using var stop = new CancellationTokenSource();
            var background = logins > 0
                ? Load.ClosedLoop(logins, stop.Token, i => LoginAsync(i, wrong: false))
                : Task.FromResult(new Latencies());
            if (logins > 0)
                await Task.Delay(TimeSpan.FromSeconds(0.5)); // every hashing thread busy, a queue behind them
            var clock = Stopwatch.StartNew();
            var paused = GC.GetTotalPauseDuration();
            var collections = GC.CollectionCount(0);
            var writes = new Latencies();
            await Load.ClosedLoop(2, duration, async i =>
            {
                if (i % 2 == 0)
                {
                    await Load.Send(_http, HttpMethod.Get, _records, token: _token);
                    return;
                }
                var start = Stopwatch.GetTimestamp();
                await Load.Send(_http, HttpMethod.Put, _records, new RecordsMessage(new Dictionary<string, string?> { ["PlayerMoney"] = i.ToString(CultureInfo.InvariantCulture) }),
                    ContractJson.Default.RecordsMessage, _token);
                writes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            });
            var gcPause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            stop.Cancel();
            var done = await background;
            return new RecordRound(writes, done.Count / clock.Elapsed.TotalSeconds, gcPause, GC.CollectionCount(0) - collections);
        }

        public async ValueTask DisposeAsync()
        {
            _http.Dispose();
            await _service.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            _folder.Delete(recursive: true);
        }
    }
}
