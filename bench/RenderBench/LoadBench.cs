using System.Diagnostics;
using Islefall.Content.Island;
using Islefall.Platform.Backends.Headless;

namespace Islefall.Bench;

/// <summary>Times generating the island, building its meshes and creating the scene's objects, uncached.</summary>
internal static class LoadBench
{
    public sealed record Result(double GenerateMs, double VisualsMs, double BuildMs, int Objects, int Renderers)
    {
        public double TotalMs => GenerateMs + VisualsMs + BuildMs;
    }

    /// <summary>Milliseconds of one headless frame of the built island (simulation and physics, no drawing).</summary>
    public static double StepMs { get; private set; }

    /// <summary>Milliseconds of one physics step over the island's fixed colliders and triggers.</summary>
    public static double PhysicsStepMs { get; private set; }

    public static int Colliders { get; private set; }

    public static Result Run()
    {
        var sw = Stopwatch.StartNew();
        var data = IslandGenerator.Generate(IslandSettings.Default with { });
        var generate = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var visuals = IslandVisuals.Build(data);
        var meshes = sw.Elapsed.TotalMilliseconds;
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        sw.Restart();
        IslandSceneBuilder.Build(host, new IslandPrepared(data, visuals));
        host.Step();
        var build = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        host.Step(60);
        StepMs = sw.Elapsed.TotalMilliseconds / 60;
        sw.Restart();
        for (var i = 0; i < 50; i++) host.Physics.FixedStep(0.02f);
        PhysicsStepMs = sw.Elapsed.TotalMilliseconds / 50;
        Colliders = host.Physics.ColliderCount;
        return new Result(generate, meshes, build, host.CountObjects(), host.Rendering.Renderers.Count);
    }
}
