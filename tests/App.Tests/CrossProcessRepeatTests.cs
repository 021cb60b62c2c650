using System.Diagnostics;
using System.Text.Json.Nodes;
using Islefall.TestKit;

namespace Islefall.App.Tests;

/// <summary>
/// The seeded match stretch gives the same state in separate processes: each process has its own string-hash
/// seed, object hash codes, JIT tiering and thread-pool timing, so anything that leans on them shows here
/// where a repeat inside one process would not.
/// </summary>
[Trait("Category", "Slow")]
public class CrossProcessRepeatTests
{
    private const int Frames = 7_500;

    [Fact]
    public async Task Two_processes_with_different_runtime_settings_end_the_seeded_stretch_in_the_same_state()
    {
        using var dir = new TempFolder();
        var plain = RunAsync(dir.Path, "plain", new Dictionary<string, string>());
        // Fully optimised code from the start and a thread pool of two change what the first run got by chance.
        var other = RunAsync(dir.Path, "other", new Dictionary<string, string>
        {
            ["DOTNET_TieredCompilation"] = "0",
            ["DOTNET_ThreadPool_ForceMaxWorkerThreads"] = "2",
        });
        var a = JsonNode.Parse(await plain)!;
        var b = JsonNode.Parse(await other)!;
        // The frame section holds wall-clock timings of the run, not game state.
        foreach (var dump in new[] { a, b }) ((JsonObject)dump["sections"]!).Remove(Islefall.Platform.Diagnostics.FrameTimes.StateSection);
        Assert.Equal(Frames, a["frame"]!.GetValue<long>());
        // The stretch reaches the ground play, else the comparison would say little.
        Assert.DoesNotContain(a["sections"]!["autopilot"]!["activity"]!.GetValue<string>(), new[] { "waiting", "plane", "descending" });
        var differing = ((JsonObject)a["sections"]!).Select(s => s.Key)
            .Where(k => !JsonNode.DeepEquals(a["sections"]![k], b["sections"]![k])).ToList();
        Assert.True(differing.Count == 0, "sections differ between the processes: " + string.Join(", ", differing));
        Assert.True(JsonNode.DeepEquals(a, b), "the states differ outside their sections");
    }

    private static async Task<string> RunAsync(string root, string name, Dictionary<string, string> environment)
    {
        var data = Path.Combine(root, name);
        Directory.CreateDirectory(data);
        var dump = Path.Combine(data, "state.json");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
        foreach (var a in new[] { "--headless", "--autoplay", "--scene", "WaitScene_Offline", "--seed", "7", "--fixed-dt", "0.02",
                     "--frames", Frames.ToString(), "--dump-state", dump, "--data-dir", data })
            info.ArgumentList.Add(a);
        foreach (var (k, v) in environment) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}: {await stderr}");
        return await File.ReadAllTextAsync(dump);
    }
}
