namespace Islefall.Game.Services;

/// <summary>One call of a game operation by name, made by the native host.</summary>
public readonly record struct HostCall(string TargetObject, string Method, string? Argument);

/// <summary>
/// The app's native host: it receives numeric screen and button reports and statistics, and calls a few
/// operations of the game by name with one text argument.
/// </summary>
public interface INativeHost
{
    void Report(int id);

    void ReportStatistic(int value, int value2);

    void SetWebPageAddress(string url);

    /// <summary>Raised on the main thread; the game delivers it as a message to the named object.</summary>
    event Action<HostCall>? Called;
}

/// <summary>The native host's screen and button ids.</summary>
public static class HostReports
{
    public const int MenuScreen = 0;
    public const int OptionScreen = 1;
    public const int ShopScreen = 2;
    public const int UpgradeScreen = 3;
    public const int SelectLevelScreen = 4;
    public const int GameScreen = 5;
    public const int PauseScreen = 6;
    public const int MissionFailScreen = 7;
    public const int MissionCompleteScreen = 8;
    public const int BattleModeButton = 9;
    public const int MissionModeButton = 10;
    public const int SurvivalModeButton = 11;
    public const int PauseButton = 12;
    public const int ResumeButton = 13;
    public const int BackButton = 14;
    public const int RestartButton = 15;
    public const int RankButton = 20;
    public const int FreeCoinButton = 21;
    public const int DoubleCoinButton = 22;
    public const int EscapeButton = 23;
    public const int MoreButton = 25;

    /// <summary>Reports to the running game's native host, if it has one.</summary>
    public static void Report(int id) => Islefall.Platform.Instances.Get<INativeHost>()?.Report(id);
}

/// <summary>The desktop's native host: reports go to the log and are kept for inspection.</summary>
public sealed class DesktopNativeHost : INativeHost
{
    private readonly Islefall.Platform.GameLog _log;
    private readonly List<int> _reports = new();

    public DesktopNativeHost(Islefall.Platform.GameLog log) => _log = log;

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
