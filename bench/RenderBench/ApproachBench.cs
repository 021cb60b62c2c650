using System.Diagnostics;
using System.Globalization;
using Islefall.Bench.Kit;
using Islefall.Content;
using Islefall.Content.Bots;
using Islefall.Game;
using Islefall.Game.Maps;
using Islefall.Platform.Backends.Raylib;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Rendering;

namespace Islefall.Bench;

/// <summary>
/// The parachute's approach to a town as a player sees it: the game from its start scene with the autopilot
/// playing from the offline match's waiting scene, a fixed game time a frame (the same frames every run), the quality level a fresh install picks for
/// this device and no frame cap; prints the median frame time over a window of frames and where it goes.
/// </summary>
internal static class ApproachBench
{
    public const float FrameDelta = 0.0333f;

    public sealed record Options(string Scene, int From, int To, bool Finish, string? Shots, int[] ShotFrames, int FrameCap = 0);

    public static void Run(Options options)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"islefall-approach-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDir);
        var backend = new RaylibBackend(new WindowOptions { TargetFps = 0, Title = "RenderBench approach", FixedFrameDelta = FrameDelta });
        var host = new GameHost(new HostOptions { Seed = 0, DataDirectory = dataDir, PrepareScenesInline = true }, backend);
        try
        {
            ContentCatalog.RegisterAll(host);
            AutopilotSetup.Attach(host, 0);
            var renderer = (RaylibRenderer)backend.Renderer;
            renderer.Parts.Finish = options.Finish;
            host.Scenes.Load(options.Scene);
            host.Step();
            // The saved options as a fresh install has them; without the frame cap (the default here) the figure is
            // the frame's work, with it the frame's period as the player gets it.
            var applied = GraphicsApplier.ApplySaved(host);
            GraphicsApplier.Apply(host, applied with { FrameCap = options.FrameCap });
            var caps = host.Rendering.Capabilities;
            Console.WriteLine($"device: {caps.Device} (software {caps.SoftwareRasterizer}); LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
            Console.WriteLine($"quality level a fresh install picks: {QualityLevels.At(applied.Quality).Name}; window {host.App.ScreenWidth}x{host.App.ScreenHeight}, world drawn at {(host.Rendering.Settings.RenderWidth > 0 ? $"{host.Rendering.Settings.RenderWidth}x{host.Rendering.Settings.RenderHeight}" : "the window's size")}");
            Console.WriteLine($"scene {options.Scene}, frames {options.From}-{options.To} at {FrameDelta} s of game time each; device waited for at every part: {options.Finish}; frame cap {(options.FrameCap > 0 ? options.FrameCap + " (frame times include its wait)" : "none")}");

            var frame = new Samples("frame");
            var phases = Enum.GetValues<FramePhase>().ToDictionary(p => p, p => new Samples(p.ToString()));
            var parts = Enum.GetValues<RenderPart>().ToDictionary(p => p, p => new Samples(p.ToString()));
            var mapFrames = 0;
            var draws = new Samples("draws");
            float? startHeight = null, endHeight = null;
            var gcBefore = 0;
            var cpuBefore = TimeSpan.Zero;
            var wallBefore = 0L;
            for (var f = 1; f <= options.To && !host.QuitRequested; f++)
            {
                if (options.Shots != null && options.ShotFrames.Contains(f))
                    renderer.RequestScreenshot(Path.Combine(options.Shots, $"approach-{f}.png"));
                if (f == options.From)
                {
                    gcBefore = GC.CollectionCount(0);
                    cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                    wallBefore = Stopwatch.GetTimestamp();
                }
                var t = Stopwatch.GetTimestamp();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (f < options.From) continue;
                frame.Add(ms);
                foreach (var (p, s) in phases) s.Add(host.Frame.LastMs(p));
                foreach (var (p, s) in parts) s.Add(renderer.Parts[p]);
                if (renderer.PictureCamerasDrawn > 0) mapFrames++;
                draws.Add(renderer.DrawCalls);
                float? y;
                using (host.MakeCurrent()) y = MiniMapCamera.Instance?.target?.Position.Y;
                if (options.ShotFrames.Contains(f) || f % 100 == 0) Console.WriteLine($"frame {f}: followed body at {y?.ToString("F0", CultureInfo.InvariantCulture) ?? "?"} m, {renderer.DrawCalls} draws, {ms:F1} ms");
                startHeight ??= y;
                endHeight = y ?? endHeight;
            }
            if (frame.Count == 0)
            {
                Console.WriteLine("the game quit before the window");
                return;
            }
            // On a shared machine the wall clock waits on the other work too; the processor time the game's threads
            // (and the software rasteriser's) took is the work itself.
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frame.Count;
            var wall = Stopwatch.GetElapsedTime(wallBefore).TotalMilliseconds / frame.Count;
            Console.WriteLine($"processor time over the window: {cpu:F1} ms a frame on all threads ({cpu / wall:F1} cores busy on average)");
            Console.WriteLine($"followed body from {startHeight?.ToString("F0", CultureInfo.InvariantCulture) ?? "?"} m to {endHeight?.ToString("F0", CultureInfo.InvariantCulture) ?? "?"} m; {frame.Count} frames, gen-0 collections {GC.CollectionCount(0) - gcBefore}");
            Console.WriteLine($"map camera drew in {mapFrames} of {frame.Count} frames; draw calls median {draws.Median:F0} (max {draws.Max:F0})");
            Console.WriteLine($"{"",-12} {"median",8} {"q1",8} {"q3",8} {"mean",8} {"max",8}  (ms)");
            Print("frame", frame);
            foreach (var (p, s) in phases.Where(kv => kv.Value.Mean >= 0.05)) Print("  " + p, s);
            foreach (var (p, s) in parts) Print("    " + p, s);
            var over = frame.Values.Count(v => v > 1000.0 / 30);
            Console.WriteLine($"frames over 33.3 ms: {over} of {frame.Count} ({100.0 * over / frame.Count:F0} %); 90th percentile {frame.Quantile(0.9):F2} ms, 99th {frame.Quantile(0.99):F2} ms");
            Console.WriteLine($"frames a second over the window: {frame.Count * 1000.0 / frame.Values.Sum():F1}");
            Console.WriteLine($"fps at the median frame: {1000.0 / frame.Median:F1} (q1-q3 {1000.0 / frame.High:F1}-{1000.0 / frame.Low:F1}); at the mean: {1000.0 / frame.Mean:F1}");
            // Capped, every frame that fits waits to the period: the figure is the rate delivered, not the median.
            if (options.FrameCap > 0) Report.Value("mean frame period", frame.Mean, "F2", " ms", Goal.AtMost(33.9, " ms (30 fps within 2 %)"));
            else Report.Value("median frame", frame.Median, "F2", " ms", Goal.AtMost(33.3, " ms (30 fps)"));
        }
        finally
        {
            host.Dispose();
            backend.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Print(string label, Samples s) =>
        Console.WriteLine($"{label,-12} {s.Median,8:F2} {s.Low,8:F2} {s.High,8:F2} {s.Mean,8:F2} {s.Max,8:F2}");
}
