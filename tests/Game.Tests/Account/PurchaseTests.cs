/*
 * Pins the shop's rules as tables of plain inputs and results, with no game host involved.
 * ShopCatalog decides outcome, price and rarity, and AccountRecords keeps the list of bought items
 * as text.
 */
using Islefall.Game.Account;
using Islefall.Game.Languages;

namespace Islefall.Game.Tests.Account;

public class PurchaseTests
{
    /// <summary>
    /// Ownership is settled before money: an owned item gives Use even with a wallet of 0 against a
    /// price of 8000. For an item not owned, a balance equal to the price is enough, so 5000 buys
    /// and 4999 does not.
    /// </summary>
    [Theory]
    [InlineData(5000f, 5000f, false, false, PurchaseOutcome.Buy, "")]
    [InlineData(4999f, 5000f, false, false, PurchaseOutcome.LackOfMoney, "")]
    [InlineData(0f, 8000f, true, false, PurchaseOutcome.Use, LocalizationKeys.AlreadyObtained)]
    [InlineData(0f, 8000f, true, true, PurchaseOutcome.InUse, LocalizationKeys.Using)]
    [InlineData(-50f, 1000f, false, false, PurchaseOutcome.LackOfMoney, "")]
    [InlineData(99999f, 10000f, true, true, PurchaseOutcome.InUse, LocalizationKeys.Using)]
    public void Wallet_price_and_ownership_decide_the_outcome_and_the_button_text(float wallet, float price, bool owned, bool chosen, PurchaseOutcome outcome, string status)
    {
        Assert.Equal(outcome, ShopCatalog.Decide(wallet, price, owned, chosen));
        Assert.Equal(status, ShopCatalog.StatusKey(owned, chosen));
    }

    /// <summary>
    /// Rows sit on both sides of the steps at 15 and 24. Gliders change price at both, parachutes
    /// only at 24, so item 15 is Rare yet its parachute still costs 5000.
    /// </summary>
    [Theory]
    [InlineData(0, 5000f, 5000f, "Common")]
    [InlineData(14, 5000f, 5000f, "Common")]
    [InlineData(15, 5000f, 8000f, "Rare")]
    [InlineData(23, 5000f, 8000f, "Rare")]
    [InlineData(24, 8000f, 10000f, "Legendary")]
    [InlineData(30, 8000f, 10000f, "Legendary")]
    public void Prices_and_rarities_follow_the_item_index(int index, float parachute, float glider, string rarity)
    {
        Assert.Equal(parachute, ShopCatalog.ParachutePrice(index));
        Assert.Equal(glider, ShopCatalog.GliderPrice(index));
        Assert.Equal(rarity, ShopCatalog.Rarities[ShopCatalog.Rarity(index)]);
    }

    [Theory]
    [InlineData("", 3, "3")]
    [InlineData("0:1", 20, "0:1:20")]
    [InlineData("-1", 4, "-1:4")]
    public void A_purchase_appends_to_the_list(string list, int index, string expected)
    {
        Assert.Equal(expected, AccountRecords.Append(list, index));
        // Reading the result back ties Append and Indices to the same separator: 20 must be found
        // again in "0:1:20".
        Assert.Contains(index, AccountRecords.Indices(expected, 30));
    }
}
