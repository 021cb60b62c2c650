using System.Diagnostics;
using System.Globalization;
using Islefall.Content.Hud;
using Islefall.Game.Hud;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Bench.Hud;

/// <summary>
/// What the whole HUD costs a headless frame mid-match: layout of every shown element, the crosshair spread,
/// a new alive count and kill line every second, a sound mark every 0.1 s fading in its pool, against a
/// frame with no HUD. Run with: dotnet run -c Release --project bench/HudBench
/// </summary>
internal static class Program
{
    private const int Frames = 6_000;

    private static int Main()
    {
        using var bare = HeadlessBackend.CreateHost(seed: 1);
        using var host = HeadlessBackend.CreateHost(seed: 1);
        var ui = HudBuilder.Build(host);
        using (host.MakeCurrent())
        {
            ui.SetWaitTimeOff();
            ui.SetplayerPanelOn();
            ui.SetAimOn();
            ui.SetPickButtonOn();
            ui.SceneObject.AddComponent<MatchTraffic>();
        }
        bare.Step(600);
        host.Step(600);

        var bareBefore = GC.GetAllocatedBytesForCurrentThread();
        var empty = Median(() => Seconds(() => bare.Step(Frames))) / Frames * 1e6;
        var bareAllocated = (GC.GetAllocatedBytesForCurrentThread() - bareBefore) / (7.0 * Frames);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var withHud = Median(() => Seconds(() => host.Step(Frames))) / Frames * 1e6;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (7.0 * Frames);
        var drawn = host.Ui.DrawList.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {Frames} x 7 runs, elements drawn per frame: {drawn}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame without HUD:   {empty,8:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame with HUD:      {withHud,8:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"HUD share:           {withHud - empty,8:F1} µs ({(withHud - empty) / 2000.0:P1} of the 2 ms offline frame budget)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {allocated,8:F0} bytes with the HUD, {bareAllocated:F0} without"));
        return 0;
    }

    private static double Seconds(Action run)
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
}

/// <summary>What a busy match asks of the HUD each frame.</summary>
internal sealed class MatchTraffic : Component
{
    private float _nextReport;
    private float _nextSound;
    private int _alive = 100;

    protected override void Update()
    {
        var ui = GamingUI.Instance!;
        ui.SpreadArms(5f + 5f * MathF.Sin(Time.Time * 4f));
        ui.AimColorChange(Time.FrameCount % 120 < 60);
        if (Time.Time >= _nextSound)
        {
            _nextSound = Time.Time + 0.1f;
            ui.SetSoundDirShow((int)(Time.FrameCount % 4));
        }
        if (Time.Time < _nextReport) return;
        _nextReport = Time.Time + 1f;
        _alive = _alive > 2 ? _alive - 1 : 100;
        ui.SetAliveText(_alive.ToString(CultureInfo.InvariantCulture));
        ui.SetKillReport("Kestrel", "Marlow", 0);
        ui.SetBulletText01("24/90");
    }
}
