/*
 * Steps an index through the menu's player array and shows the name, price and ownership of the
 * character it points at. The arrows change the index and pass through Moved, which clamps it,
 * redraws and tells the menu to change its model. Wallet, unlock flags and the chosen Skin live in
 * the settings store, so a reload of account data only needs a redraw.
 */
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Account;

/// <summary>The character selection: arrows through the characters, buy for a fixed price or use an owned one.</summary>
public sealed class RoleSelectPanel : Component
{
    public UiText? money;
    public UiImage? btnCoin;
    public UiText? textPrice;
    public Localization? tip;
    public int index;

    /// <summary>Shows the character's name, if the scene gives a place for it.</summary>
    public UiText? roleName;

    private int Count => MainMenuController.Instance?.players.Length ?? 0;

    protected override void OnEnable()
    {
        var s = Host.Settings;
        // Written before Refresh, so character 0 already reads as owned on a new profile.
        s.SetInt(ProfileKeys.CharacterUnlocked(0), 1);
        RefreshWallet();
        index = s.GetInt(ProfileKeys.Skin);
        Refresh(usingWord: true);
        if (AccountController.Instance is { } c) c.OnGetDataSuccessEvent += OnGetUserDataSuccess;
        HostReports.Report(HostReports.SelectLevelScreen);
    }

    protected override void OnDisable()
    {
        if (AccountController.Instance is { } c) c.OnGetDataSuccessEvent -= OnGetUserDataSuccess;
    }

    public void OnGetUserDataSuccess()
    {
        RefreshWallet();
        Refresh(usingWord: false);
    }

    public bool IsUnlocked(int i) => Host.Settings.GetInt(ProfileKeys.CharacterUnlocked(i)) == 1;

    public void PreviousRole()
    {
        // Steps over the skipped index: if that were 5, going back from 6 gives 4. A step below 0
        // is put right in Moved.
        index = index == ShopCatalog.SkippedCharacter + 1 ? ShopCatalog.SkippedCharacter - 1 : index - 1;
        Moved();
    }

    public void NextRole()
    {
        index = index == ShopCatalog.SkippedCharacter - 1 ? ShopCatalog.SkippedCharacter + 1 : index + 1;
        Moved();
    }

    /// <summary>Buys the character shown when the wallet holds its price, and chooses it once owned.</summary>
    public void BuyOrUseRole()
    {
        var s = Host.Settings;
        var wallet = s.GetFloat(ProfileKeys.Money);
        // The outcome is taken from the state before any write; the unlock check further down
        // reads the flag again.
        var outcome = ShopCatalog.Decide(wallet, ShopCatalog.CharacterPrice, IsUnlocked(index), index == s.GetInt(ProfileKeys.Skin));
        if (outcome == PurchaseOutcome.Buy)
        {
            s.SetFloat(ProfileKeys.Money, wallet - ShopCatalog.CharacterPrice);
            RefreshWallet();
            s.SetInt(ProfileKeys.CharacterUnlocked(index), 1);
            s.SetInt(ProfileKeys.Skin, index);
            AccountController.Instance?.RecordPurchase(AccountRecords.CharacterID, index);
        }
        else if (outcome == PurchaseOutcome.LackOfMoney)
        {
            tip?.SetText(LocalizationKeys.LackOfMoney);
            ShowPrice(false);
        }
        // A purchase has just set the flag, so it passes here along with owned items. When money
        // is short the flag is still unset, and the return keeps the lack-of-money tip on screen.
        if (!IsUnlocked(index)) return;
        s.SetInt(ProfileKeys.Skin, index);
        tip?.SetText(LocalizationKeys.UseSuccess);
        ShowPrice(false);
    }

    private void Moved()
    {
        // The inner Max keeps the upper bound at 0 when there are no players; Math.Clamp throws if
        // the maximum is below the minimum.
        index = Math.Clamp(index, 0, Math.Max(0, Count - 1));
        Refresh(usingWord: false);
        MainMenuController.Instance?.PlayerChange(index);
    }

    // On opening an owned character always reads "Using"; after a move it tells in use from owned.
    private void Refresh(bool usingWord)
    {
        var owned = IsUnlocked(index);
        var key = usingWord && owned ? LocalizationKeys.Using : ShopCatalog.StatusKey(owned, index == Host.Settings.GetInt(ProfileKeys.Skin));
        tip?.SetText(key);
        ShowPrice(!owned);
        // The bound check covers a stored index past the end of the array, which opening the panel
        // does not clamp; the name is then blank.
        if (roleName != null) roleName.Text = MainMenuController.Instance?.players is { } p && index < p.Length ? p[index].Name : "";
    }

    private void ShowPrice(bool shown)
    {
        if (btnCoin != null && btnCoin.SceneObject.ActiveSelf != shown) btnCoin.SceneObject.SetActive(shown);
        if (textPrice == null) return;
        if (textPrice.SceneObject.ActiveSelf != shown) textPrice.SceneObject.SetActive(shown);
        textPrice.Text = ShopCatalog.PriceText(ShopCatalog.CharacterPrice);
    }

    private void RefreshWallet()
    {
        if (money != null) money.Text = MainMenuController.GetMoneyStr(Host.Settings.GetFloat(ProfileKeys.Money));
    }
}
