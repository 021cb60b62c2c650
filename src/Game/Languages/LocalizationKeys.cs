namespace Islefall.Game.Languages;

/// <summary>
/// Translation keys that code passes. Keys the scenes set on their labels are listed in <see cref="SceneLabels"/>;
/// every key of both lists exists in each language table.
/// </summary>
public static class LocalizationKeys
{
    public const string SearchRoom = "SearchRoom";
    public const string Using = "Using";
    public const string AlreadyObtained = "AlreadyObtained";
    public const string LackOfMoney = "LackOfMoney";
    public const string UseSuccess = "UseSuccess";
    public const string Common = "Common";
    public const string Rare = "Rare";
    public const string Legendary = "Legendary";
    public const string NameTipTooLong = "NameTipTooLong";
    public const string NameTipWrong = "NameTipWrong";
    public const string NameTipPleaseEnter = "NameTipPleaseEnter";
    public const string NameTipSuccess = "NameTipSuccess";
    public const string PleaseEnter = "PLEASE ENTER";
    public const string Smog = "Smog";
    public const string DieOther = "DieOther";
    public const string Winner = "Winner";
    public const string KillReport = "KillReport";
    public const string KillReportYouStr = "KillReportYouStr";
    public const string Loading = "Loading";

    /// <summary>The labels of the menu and loading scenes.</summary>
    public static class SceneLabels
    {
        public const string PlayOffline = "PlayOffline";
        public const string PlayOnline = "PlayOnline";
        public const string Quit = "Quit";
        public const string Subtitle = "MenuSubtitle";
        public const string NicknameTitle = "NicknameTitle";
        public const string Confirm = "Confirm";
        public const string UseGlider = "UseGliderToggle";
        public const string Wallet = "Wallet";
        public const string LoadingTip = "LoadingTip";
        public const string DisconnectNotice = "DisconnectNotice";
        public const string Close = "Close";
    }
}
