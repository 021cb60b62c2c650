/*
 * Gives screens and buttons distinct ids in one shared number range, since Report passes the host
 * a bare int that doesn't say which kind it is; the host is looked up at each call, and without
 * one the report is dropped.
 */
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Services;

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
    /// <summary>
    /// Continues from the last screen's 8; a button numbered from 0 would reach the host as
    /// MenuScreen.
    /// </summary>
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
    public static void Report(int id) => Instances.Get<INativeHost>()?.Report(id);
}
