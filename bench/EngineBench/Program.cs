using System.Diagnostics;
using System.Globalization;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Bench;

/// <summary>
/// The engine's per-frame cost for 10,000 components with an empty update, against a plain loop calling the
/// same update on the same objects. Run with: dotnet run -c Release --project bench/EngineBench
/// </summary>
internal static class Program
{
    private const int Components = 10_000;
    private const int Frames = 2_000;

    private static int Main()
    {
        using var host = HeadlessBackend.CreateHost();
        var list = new List<Empty>(Components);
        using (host.MakeCurrent())
        {
            for (var i = 0; i < Components; i++) list.Add(host.CreateObject("o").AddComponent<Empty>());
        }
        host.Step(200); // warm up both paths
        // The same objects, called through the same virtual handler, by a plain loop.
        var array = list.Cast<Component>().ToArray();
        PlainLoop(array, 200);

        var engine = Median(() => Time(() => host.Step(Frames)));
        var plain = Median(() => Time(() => PlainLoop(array, Frames)));
        var checkedLoop = Median(() => Time(() => CheckedLoop(array, Frames)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plain loop testing the runnable flag: {checkedLoop / Frames * 1e6,8:F1} µs"));
        // The frame itself (input, queues, timers) costs something with no components at all.
        using var bare = HeadlessBackend.CreateHost();
        bare.Step(200);
        var empty = Median(() => Time(() => bare.Step(Frames)));

        var perFrameEngine = engine / Frames * 1e6;
        var perFramePlain = plain / Frames * 1e6;
        var perFrameEmpty = empty / Frames * 1e6;
        var ratio = (perFrameEngine - perFrameEmpty) / perFramePlain;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"components: {Components}, frames: {Frames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine frame:        {perFrameEngine,8:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty engine frame:  {perFrameEmpty,8:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plain loop:          {perFramePlain,8:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"update dispatch ratio (engine - empty frame) / plain: {ratio:F2}x (goal: within 1.5x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole frame ratio engine / plain: {perFrameEngine / perFramePlain:F2}x"));
        return 0;
    }

    private static void PlainLoop(Component[] items, int frames)
    {
        for (var f = 0; f < frames; f++)
            for (var i = 0; i < items.Length; i++)
                items[i].RunUpdate();
    }

    private static void CheckedLoop(Component[] items, int frames)
    {
        for (var f = 0; f < frames; f++)
            for (var i = 0; i < items.Length; i++)
            {
                var c = items[i];
                if (c.Runnable) c.RunUpdate();
            }
    }

    private static double Time(Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalSeconds;
    }

    private static double Median(Func<double> sample)
    {
        var samples = Enumerable.Range(0, 7).Select(_ => sample()).Order().ToArray();
        return samples[samples.Length / 2];
    }

    private sealed class Empty : Component
    {
        public int Count;

        protected override void Update() => Count++;
    }
}
