using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Account;

/// <summary>
/// What the parachute and the glider shop share: one item on the preview, its state on the buy/use button,
/// the rarity lists, and a purchase booked locally first and then, logged in, on the account.
/// </summary>
public abstract class FallingDeviceShopPanel : Component
{
    public UiText? moneyText;
    public UiImage? btnCoin;
    public UiText? textPrice;
    public UiText? useText;
    public UiText? payText;
    public Localization? buyBtnText;
    public SceneObject?[] DropScrollList = new SceneObject?[3];
    public MeshRenderer? pMesh;
    public int matIndex;
    public Localization? DropScrollText;

    /// <summary>The preview model; its second child carries the dressed mesh.</summary>
    protected abstract SceneObject? Preview { get; }

    protected abstract Material[] Materials { get; }

    /// <summary>The profile key of the chosen index ("Parachute", "Glider").</summary>
    protected abstract string ChosenKey { get; }

    /// <summary>Prefix of the unlock flags.</summary>
    protected abstract string UnlockPrefix { get; }

    /// <summary>The account's ownership list.</summary>
    protected abstract string ListKey { get; }

    /// <summary>"UseGlider" after a use or a purchase here.</summary>
    protected abstract int UseGliderValue { get; }

    protected abstract float Price(int index);

    protected override void Awake()
    {
        if (Preview is { } p && p.Transform.ChildCount > 1) pMesh = p.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
    }

    protected override void OnEnable()
    {
        MainMenuController.Instance?.SetPlayActiveStatus(false);
        RefreshWallet();
        Preview?.SetActive(true);
        matIndex = Host.Settings.GetInt(ChosenKey);
        Show(matIndex);
        DropOn(ShopCatalog.Rarity(matIndex));
        if (AccountController.Instance is { } c) c.OnGetDataSuccessEvent += OnGetUserDataSuccess;
    }

    protected override void OnDisable()
    {
        if (Preview != null && SceneObject.Exists(Preview)) Preview.SetActive(false);
        if (AccountController.Instance is { } c) c.OnGetDataSuccessEvent -= OnGetUserDataSuccess;
    }

    /// <summary>The account's data was reloaded: the wallet and the flags may have changed.</summary>
    public void OnGetUserDataSuccess()
    {
        RefreshWallet();
        RefreshBuyBtnStatus(matIndex);
    }

    /// <summary>Puts item <paramref name="MatIndex"/> on the preview.</summary>
    protected void Show(int MatIndex)
    {
        matIndex = MatIndex;
        var mats = Materials;
        if (pMesh != null && MatIndex >= 0 && MatIndex < mats.Length) pMesh.Material = mats[MatIndex];
        RefreshBuyBtnStatus(MatIndex);
    }

    public bool IsUnlocked(int index) => Host.Settings.GetInt(ProfileKeys.Indexed(UnlockPrefix, index)) == 1;

    public void RefreshBuyBtnStatus(int MatIndex)
    {
        var owned = IsUnlocked(MatIndex);
        buyBtnText?.SetText(ShopCatalog.StatusKey(owned, MatIndex == Host.Settings.GetInt(ChosenKey)));
        SetShown(useText, owned);
        SetShown(payText, !owned);
        SetShown(btnCoin, !owned);
        SetShown(textPrice, !owned);
        if (!owned && textPrice != null) textPrice.Text = ShopCatalog.PriceText(Price(MatIndex));
    }

    /// <summary>Chooses an owned item, or buys the item shown when the wallet holds its price.</summary>
    public void OnBuyUseBtnDown()
    {
        var s = Host.Settings;
        var money = s.GetFloat(ProfileKeys.Money);
        var price = Price(matIndex);
        switch (ShopCatalog.Decide(money, price, IsUnlocked(matIndex), matIndex == s.GetInt(ChosenKey)))
        {
            case PurchaseOutcome.InUse:
                return;
            case PurchaseOutcome.Use:
                s.SetInt(ChosenKey, matIndex);
                RefreshBuyBtnStatus(matIndex);
                s.SetInt(ProfileKeys.UseGlider, UseGliderValue);
                return;
            case PurchaseOutcome.LackOfMoney:
                buyBtnText?.SetText(LocalizationKeys.LackOfMoney);
                SetShown(btnCoin, false);
                SetShown(textPrice, false);
                return;
            case PurchaseOutcome.Buy:
                s.SetFloat(ProfileKeys.Money, money - price);
                s.SetInt(ProfileKeys.Indexed(UnlockPrefix, matIndex), 1);
                RefreshWallet();
                RefreshBuyBtnStatus(matIndex);
                s.SetInt(ProfileKeys.UseGlider, UseGliderValue);
                AccountController.Instance?.RecordPurchase(ListKey, matIndex);
                return;
        }
    }

    /// <summary>Closes the shop.</summary>
    public void OnRoleBtnDown() => SceneObject.SetActive(false);

    /// <summary>Shows the list of one rarity (0 common, 1 rare, 2 legendary); other values change nothing.</summary>
    public void DropOn(int value)
    {
        if (value < 0 || value >= ShopCatalog.Rarities.Length) return;
        for (var i = 0; i < DropScrollList.Length; i++) DropScrollList[i]?.SetActive(i == value);
        DropScrollText?.SetText(ShopCatalog.Rarities[value]);
    }

    private void RefreshWallet()
    {
        if (moneyText != null) moneyText.Text = MainMenuController.GetMoneyStr(Host.Settings.GetFloat(ProfileKeys.Money));
    }

    protected static void SetShown(Component? c, bool shown)
    {
        if (c != null && c.SceneObject.ActiveSelf != shown) c.SceneObject.SetActive(shown);
    }
}
