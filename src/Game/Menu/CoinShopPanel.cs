using System.Collections;
using System.Globalization;
using Islefall.Game.Account;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>
/// The coin shop: no payment of its own. The free-coin button asks the native host, which grants coins by
/// calling <see cref="OnRewardVideoSucceeded"/> (or <see cref="MenuPageFailed"/>) on this object by name.
/// </summary>
public sealed class CoinShopPanel : Component
{
    public const float LoadingTimeOut = 25f;

    /// <summary>Largest grant taken from one call: the argument comes from outside the game.</summary>
    public const float MaxGrant = 1_000_000f;

    public UiText? money;
    public SceneObject? LoadingPanel;

    protected override void OnEnable()
    {
        if (money != null) money.Text = MainMenuController.GetMoneyStr(Host.Settings.GetFloat(ProfileKeys.Money));
        HostReports.Report(HostReports.ShopScreen);
        if (LoadingPanel is { ActiveSelf: true }) LoadingPanel.SetActive(false);
    }

    public void OnFreeCoinBtnDown()
    {
        HostReports.Report(HostReports.FreeCoinButton);
        LoadingPanel?.SetActive(true);
        StartRoutine(CheckLoadingTimeOut());
    }

    /// <summary>The host granted <paramref name="coincount"/> coins; a text that is no positive finite number grants nothing.</summary>
    public void OnRewardVideoSucceeded(string coincount)
    {
        if (float.TryParse(coincount, NumberStyles.Float, CultureInfo.InvariantCulture, out var coins) && float.IsFinite(coins) && coins > 0f && coins <= MaxGrant)
        {
            var wallet = Host.Settings.GetFloat(ProfileKeys.Money) + coins;
            Host.Settings.SetFloat(ProfileKeys.Money, wallet);
            if (money != null) money.Text = wallet.ToString(CultureInfo.InvariantCulture);
            AccountController.Instance?.MarkChanged();
        }
        else Host.Log.Warn("The native host's coin grant was not a number of coins; nothing was granted.");
        if (LoadingPanel is { ActiveSelf: true }) LoadingPanel.SetActive(false);
    }

    public void MenuPageFailed()
    {
        if (LoadingPanel is { ActiveSelf: true }) LoadingPanel.SetActive(false);
    }

    public IEnumerator CheckLoadingTimeOut()
    {
        yield return Wait.Seconds(LoadingTimeOut);
        if (LoadingPanel is { ActiveSelf: true }) LoadingPanel.SetActive(false);
    }
}
