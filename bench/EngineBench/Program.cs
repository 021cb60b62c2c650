using Islefall.Bench.Kit;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Bench;

/// <summary>
/// The engine's per-frame cost for 10,000 components with an empty update, against a plain loop calling the
/// same update on the same objects. The engine's own frame (input, queues, timers) is measured with no
/// components and taken off, so the ratio is the update dispatch alone. The three sides alternate in rounds.
/// Run with: dotnet run -c Release --project bench/EngineBench
/// </summary>
internal static class Program
{
    private const int Components = 10_000;
    private const int Frames = 400;
    private const int RoundCount = 31;

    private static int Main()
    {
        using var host = HeadlessBackend.CreateHost();
        var list = new List<Empty>(Components);
        using (host.MakeCurrent())
        {
            for (var i = 0; i < Components; i++) list.Add(host.CreateObject("o").AddComponent<Empty>());
        }
        using var bare = HeadlessBackend.CreateHost();
        host.Step(200); // every component started; both paths warmed up
        bare.Step(200);
        // The same objects, in the engine's order, called through the same virtual handler by a plain loop.
        var array = list.Cast<Component>().ToArray();

        Report.Header($"EngineBench: {Components} components with an empty update, {Frames} frames a sample, {RoundCount} rounds");
        var sides = Rounds.Alternate(RoundCount, 3,
            ("engine", () => Rounds.Seconds(() => host.Step(Frames))),
            ("empty engine", () => Rounds.Seconds(() => bare.Step(Frames))),
            ("plain", () => Rounds.Seconds(() => PlainLoop(array, Frames))),
            ("plain + flag", () => Rounds.Seconds(() => CheckedLoop(array, Frames))));
        const double µsPerFrame = 1e6 / Frames;
        var engine = sides[0].Scaled(µsPerFrame);
        var empty = sides[1].Scaled(µsPerFrame);
        var plain = sides[2].Scaled(µsPerFrame);
        var flagged = sides[3].Scaled(µsPerFrame);
        var dispatch = new Samples("dispatch");
        for (var i = 0; i < engine.Count; i++) dispatch.Add((engine.Values[i] - empty.Values[i]) / plain.Values[i]);

        Report.Figure("engine frame", engine, "F1", " µs");
        Report.Figure("empty engine frame", empty, "F2", " µs");
        Report.Figure("plain loop", plain, "F1", " µs");
        Report.Figure("plain loop testing the runnable flag", flagged, "F1", " µs");
        Report.Figure("dispatch (engine - empty) / plain", dispatch, "F2", "x", Goal.Within(1.5));
        Report.Figure("whole frame engine / plain", Samples.Ratio(engine, plain, "frame"), "F2", "x");
        Report.Footer();
        GC.KeepAlive(list);
        return 0;
    }

    // One call a frame, as the engine's own pass is called, so both loops are compiled the same way.
    private static void PlainLoop(Component[] items, int frames)
    {
        for (var f = 0; f < frames; f++) PlainFrame(items);
    }

    private static void PlainFrame(Component[] items)
    {
        for (var i = 0; i < items.Length; i++) items[i].RunUpdate();
    }

    private static void CheckedLoop(Component[] items, int frames)
    {
        for (var f = 0; f < frames; f++) CheckedFrame(items);
    }

    private static void CheckedFrame(Component[] items)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (c.Runnable) c.RunUpdate();
        }
    }

    private sealed class Empty : Component
    {
        public int Count;

        protected override void Update() => Count++;
    }
}
