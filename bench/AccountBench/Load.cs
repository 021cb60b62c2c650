using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Serialization.Metadata;
using Islefall.AccountService.Contracts;

namespace Islefall.Bench.Accounts;

/// <summary>Closed-loop clients: each sends its next request when its last one is answered.</summary>
internal static class Load
{
    /// <summary><paramref name="concurrency"/> clients for <paramref name="duration"/>; answers every request's latency.</summary>
    public static Task<Latencies> ClosedLoop(int concurrency, TimeSpan duration, Func<int, Task> request)
    {
        var clock = Stopwatch.StartNew();
        return ClosedLoop(concurrency, () => clock.Elapsed < duration, request);
    }

    /// <summary><paramref name="concurrency"/> clients until <paramref name="stop"/>; requests in flight then still finish.</summary>
    public static Task<Latencies> ClosedLoop(int concurrency, CancellationToken stop, Func<int, Task> request) =>
        ClosedLoop(concurrency, () => !stop.IsCancellationRequested, request);

    private static async Task<Latencies> ClosedLoop(int concurrency, Func<bool> goOn, Func<int, Task> request)
    {
        var latencies = new Latencies();
        var counter = -1;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            while (goOn())
            {
                var i = Interlocked.Increment(ref counter);
                var start = Stopwatch.GetTimestamp();
                await request(i);
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }));
        return latencies;
    }

    public static Task Send(HttpClient http, HttpMethod method, string route, string? token = null) =>
        Send<object>(http, method, route, null, null, token);

    /// <summary>One request; the answer is read to its end so the connection is free for the next.</summary>
    public static async Task Send<T>(HttpClient http, HttpMethod method, string route, T? body, JsonTypeInfo<T>? type, string? token = null)
    {
        using var request = new HttpRequestMessage(method, route.TrimStart('/'));
        if (body != null && type != null)
            request.Content = JsonContent.Create(body, type);
        if (token != null)
            request.Headers.Authorization = new(Routes.BearerScheme, token);
        using var answer = await http.SendAsync(request);
        await answer.Content.ReadAsByteArrayAsync();
    }
}
