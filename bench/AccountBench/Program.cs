using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Hosting;
using Islefall.AccountService.Security;
using Microsoft.Extensions.Logging;

namespace Islefall.Bench.Accounts;

/// <summary>
/// Account service figures on this machine: a raw PBKDF2 loop as the ceiling, logins at concurrency 8 against
/// it, a route that hashes nothing, unknown users against wrong passwords, and record reads and writes while
/// logins saturate the hashing threads. Bounded: every phase runs for a fixed time, then the program exits.
/// Usage: AccountBench [--seconds N] [--iterations N] [--concurrency N] [--hash-workers N]
/// </summary>
internal static class Program
{
    private const string Password = "bench-password";

    private static async Task<int> Main(string[] args)
    {
        var seconds = Arg(args, "--seconds", 5);
        var iterations = Arg(args, "--iterations", AccountServiceOptions.DefaultPbkdf2Iterations);
        var concurrency = Arg(args, "--concurrency", 8);
        var hashWorkers = Arg(args, "--hash-workers", new AccountServiceOptions().HashWorkers);
        var phase = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"cores {Environment.ProcessorCount}, PBKDF2-SHA256 {iterations} iterations, concurrency {concurrency}, hashing threads {hashWorkers}, {seconds} s per phase");

        var raw = RawPbkdf2(iterations, concurrency, phase);
        Console.WriteLine($"raw PBKDF2 loop ({concurrency} threads)      {raw.Summary(phase, "hash")}");

        var folder = Directory.CreateTempSubdirectory("islefall-accountbench-");
        try
        {
            await using var service = await AccountServiceHost.StartAsync(new AccountServiceOptions
            {
                Port = 0,
                DataDirectory = folder.FullName,
                Pbkdf2Iterations = iterations,
                HashWorkers = hashWorkers,
                LoginsPerMinutePerAddress = 0,
                RegistrationsPerHourPerAddress = 0,
                LockoutThreshold = AccountServiceOptions.MaxAccountLockoutThreshold,
                AccountLockoutThreshold = AccountServiceOptions.MaxAccountLockoutThreshold,
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            });
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
            var users = Enumerable.Range(0, 64).Select(i => $"bench{i:D3}").ToArray();
            await Task.WhenAll(users.Select(u => Send(http, HttpMethod.Post, Routes.Register, new RegisterRequest(u, Password, "Player" + u), ContractJson.Default.RegisterRequest)));
            var login = await LoginAsync(http, users[0]);

            var health = await Run(concurrency, phase, _ => Send(http, HttpMethod.Get, Routes.Health));
            Console.WriteLine($"no-hash route GET /v1/health              {health.Summary(phase, "req ")}");

            var logins = await Run(concurrency, phase, i => Send(http, HttpMethod.Post, Routes.Login, new LoginRequest(users[i % users.Length], Password), ContractJson.Default.LoginRequest));
            var ratio = logins.Count / (double)Math.Max(1, raw.Count);
            Console.WriteLine($"logins                                    {logins.Summary(phase, "login")}");
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "logins / raw ceiling                      {0,10:P1}  (goal at least 90 %)", ratio));

            var wrong = await Run(concurrency, phase, i => Send(http, HttpMethod.Post, Routes.Login, new LoginRequest(users[i % users.Length], "wrong-" + Password), ContractJson.Default.LoginRequest));
            var unknown = await Run(concurrency, phase, i => Send(http, HttpMethod.Post, Routes.Login, new LoginRequest($"ghost{i:D5}", Password), ContractJson.Default.LoginRequest));
            Console.WriteLine($"wrong password                            {wrong.Summary(phase, "login")}");
            Console.WriteLine($"unknown user                              {unknown.Summary(phase, "login")}");

            var records = Routes.RecordsOf(login.AccountId);
            var (idleReads, idleWrites) = await ReadsAndWrites(http, records, login.SessionToken, phase);
            Console.WriteLine($"record reads, no other load               {idleReads.Summary(phase, "read ")}");
            Console.WriteLine($"record writes, no other load              {idleWrites.Summary(phase, "write")}");

            // Saturation: more logins in flight than hashing threads, while records are read and written.
            var background = Run(concurrency * 4, phase, i => Send(http, HttpMethod.Post, Routes.Login, new LoginRequest(users[i % users.Length], Password), ContractJson.Default.LoginRequest));
            await Task.Delay(TimeSpan.FromSeconds(0.5));
            var (reads, writes) = await ReadsAndWrites(http, records, login.SessionToken, phase - TimeSpan.FromSeconds(1));
            var saturated = await background;
            Console.WriteLine($"logins while saturated ({concurrency * 4} in flight)     {saturated.Summary(phase, "login")}");
            Console.WriteLine($"record reads under saturation             {reads.Summary(phase - TimeSpan.FromSeconds(1), "read ")}  (goal p99 under 20 ms)");
            Console.WriteLine($"record writes under saturation            {writes.Summary(phase - TimeSpan.FromSeconds(1), "write")}  (goal p99 under 20 ms)");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
        return 0;
    }

    // Two workers, one reading and one writing the same account's records.
    private static Task<(Latencies Reads, Latencies Writes)> ReadsAndWrites(HttpClient http, string records, string token, TimeSpan duration) =>
        Run(2, duration, i => i % 2 == 0
            ? Send(http, HttpMethod.Get, records, token: token)
            : Send(http, HttpMethod.Put, records, new RecordsMessage(new Dictionary<string, string?> { ["PlayerMoney"] = i.ToString(CultureInfo.InvariantCulture) }),
                ContractJson.Default.RecordsMessage, token),
            split: true);

    private static Latencies RawPbkdf2(int iterations, int threads, TimeSpan duration)
    {
        var latencies = new Latencies();
        var salt = new byte[Pbkdf2.SaltBytes];
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < duration)
            {
                var start = Stopwatch.GetTimestamp();
                Pbkdf2.Derive(Password, salt, iterations);
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })).ToArray();
        foreach (var worker in workers)
            worker.Start();
        foreach (var worker in workers)
            worker.Join();
        return latencies;
    }

    private static async Task<Latencies> Run(int concurrency, TimeSpan duration, Func<int, Task> request)
    {
        var (all, _) = await Run(concurrency, duration, request, split: false);
        return all;
    }

    // Closed loop: each of `concurrency` workers sends its next request when the last one is answered.
    private static async Task<(Latencies Even, Latencies Odd)> Run(int concurrency, TimeSpan duration, Func<int, Task> request, bool split)
    {
        var even = new Latencies();
        var odd = split ? new Latencies() : even;
        var counter = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            while (clock.Elapsed < duration)
            {
                var i = Interlocked.Increment(ref counter);
                var start = Stopwatch.GetTimestamp();
                await request(i);
                (i % 2 == 0 ? even : odd).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }));
        return (even, odd);
    }

    private static async Task<LoginResponse> LoginAsync(HttpClient http, string user)
    {
        using var answer = await http.PostAsJsonAsync(Routes.Login.TrimStart('/'), new LoginRequest(user, Password), ContractJson.Default.LoginRequest);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync(ContractJson.Default.LoginResponse))!;
    }

    private static Task Send(HttpClient http, HttpMethod method, string route, string? token = null) =>
        Send<object>(http, method, route, null, null, token);

    private static async Task Send<T>(HttpClient http, HttpMethod method, string route, T? body,
        System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>? type, string? token = null)
    {
        using var request = new HttpRequestMessage(method, route.TrimStart('/'));
        if (body != null && type != null)
            request.Content = JsonContent.Create(body, type);
        if (token != null)
            request.Headers.Authorization = new(Routes.BearerScheme, token);
        using var answer = await http.SendAsync(request);
        await answer.Content.ReadAsByteArrayAsync();
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
