using System.Globalization;
using Islefall.Bench.Kit;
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
    private const int Frames = 1_000;
    private const int RoundCount = 21;

    /// <summary>The offline frame's simulation budget, and the part of it the HUD may take.</summary>
    private const double OfflineFrameBudgetMicroseconds = 2000;
    private const double BudgetShare = 0.1;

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

        long bareBytes = 0, hudBytes = 0;
        double Sample(Islefall.Platform.Core.GameHost h, ref long bytes)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var seconds = Rounds.Seconds(() => h.Step(Frames));
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            return seconds * 1e6 / Frames;
        }
        Report.Header($"HudBench: a headless frame mid-match with the whole HUD against one without, {Frames} frames a sample, {RoundCount} rounds");
        var sides = Rounds.Alternate(RoundCount, 1,
            ("without HUD", () => Sample(bare, ref bareBytes)),
            ("with HUD", () => Sample(host, ref hudBytes)));
        var share = new Samples("HUD share");
        for (var i = 0; i < RoundCount; i++) share.Add(sides[1].Values[i] - sides[0].Values[i]);
        // Warm-up round included: allocation is counted over every frame stepped here.
        var frames = (RoundCount + 1.0) * Frames;
        Report.Line($"  elements drawn per frame: {host.Ui.DrawList.Count}");
        Report.Figure("frame without HUD", sides[0], "F1", " µs");
        Report.Figure("frame with HUD", sides[1], "F1", " µs");
        Report.Figure("HUD share, round by round", share, "F1", " µs", Goal.Below(BudgetShare * OfflineFrameBudgetMicroseconds, " µs"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"  that is {share.Median / OfflineFrameBudgetMicroseconds:P1} of the 2 ms offline frame budget (goal: under {BudgetShare:P0})"));
        Report.Value("allocated per frame with the HUD", hudBytes / frames, "F0", " bytes");
        Report.Value("allocated per frame without", bareBytes / frames, "F0", " bytes");
        Report.Footer();
        return 0;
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
