using System.Globalization;
using Islefall.Game.Account;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>The records panel: the wallet, matches won, kills and money earned in all matches.</summary>
public sealed class SourcePanelManager : Component
{
    public UiText? money;
    public UiText? firstCount;
    public UiText? killSource;
    public UiText? allSource;

    protected override void OnEnable()
    {
        var s = Host.Settings;
        if (money != null) money.Text = MainMenuController.GetMoneyStr(s.GetFloat(ProfileKeys.Money));
        if (firstCount != null) firstCount.Text = Whole(s.GetFloat(ProfileKeys.FirstCount));
        if (killSource != null) killSource.Text = Whole(s.GetFloat(ProfileKeys.KillSource));
        if (allSource != null) allSource.Text = Whole(s.GetFloat(ProfileKeys.AllSource));
    }

    /// <summary>A total without decimals when whole (3 → "3", 2.5 → "2.5").</summary>
    public static string Whole(float value) => value.ToString(CultureInfo.InvariantCulture);
}
