using Islefall.Game.Languages;

namespace Islefall.Game.Account;

/// <summary>Prices and rarities of the shops' items. Prices are wallet units; their texts are not translated.</summary>
public static class ShopCatalog
{
    /// <summary>Parachutes and gliders are indexed 0 to this value.</summary>
    public const int LastItemIndex = ProfileKeys.UnlockIndexMax;

    /// <summary>Parachutes 0 to this index are free.</summary>
    public const int LastFreeParachute = 14;

    public const float CharacterPrice = 1000f;

    /// <summary>The character index the arrows never show.</summary>
    public const int SkippedCharacter = 6;

    /// <summary>The rarity names, in the order of the shops' lists.</summary>
    public static readonly string[] Rarities = { LocalizationKeys.Common, LocalizationKeys.Rare, LocalizationKeys.Legendary };

    public static float ParachutePrice(int index) => index <= 23 ? 5000f : 8000f;

    public static float GliderPrice(int index) => index <= 14 ? 5000f : index <= 23 ? 8000f : 10000f;

    /// <summary>0 common (0 to 14), 1 rare (15 to 23), 2 legendary (24 and above).</summary>
    public static int Rarity(int index) => index <= 14 ? 0 : index <= 23 ? 1 : 2;

    /// <summary>The item indices of one rarity, in order.</summary>
    public static IEnumerable<int> ItemsOf(int rarity) => Enumerable.Range(0, LastItemIndex + 1).Where(i => Rarity(i) == rarity);

    /// <summary>A price as the shops show it: thousands separators, no decimals.</summary>
    public static string PriceText(float price) => Menu.MainMenuController.GetMoneyStr(price);

    /// <summary>
    /// What the buy/use button does: nothing for the item in use, choose an owned item, buy when the wallet
    /// holds at least the price, else tell the player the coins are short.
    /// </summary>
    public static PurchaseOutcome Decide(float wallet, float price, bool owned, bool chosen)
    {
        if (owned) return chosen ? PurchaseOutcome.InUse : PurchaseOutcome.Use;
        return wallet >= price ? PurchaseOutcome.Buy : PurchaseOutcome.LackOfMoney;
    }

    /// <summary>The button's status text for an item: "Using", "AlreadyObtained", or empty with the price shown.</summary>
    public static string StatusKey(bool owned, bool chosen) => !owned ? "" : chosen ? LocalizationKeys.Using : LocalizationKeys.AlreadyObtained;
}
