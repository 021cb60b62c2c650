using Islefall.Platform.Diagnostics;

namespace Islefall.Game.Services;

/// <summary>The desktop's native host: reports go to the log and are kept for inspection.</summary>
public sealed class DesktopNativeHost : INativeHost
{
    private readonly GameLog _log;
    private readonly List<int> _reports = new();

    public DesktopNativeHost(GameLog log) => _log = log;

    public IReadOnlyList<int> Reports => _reports;

    public event Action<HostCall>? Called;

    public void Report(int id)
    {
        _reports.Add(id);
        _log.Info($"native host: report {id}");
    }

    public void ReportStatistic(int value, int value2) => _log.Info($"native host: statistic {value} {value2}");

    public void SetWebPageAddress(string url) => _log.Info("native host: web page address handed over");

    /// <summary>Delivers a call as the host would (from a debug console or a file).</summary>
    public void Call(HostCall call) => Called?.Invoke(call);
}
