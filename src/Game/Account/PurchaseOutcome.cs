namespace Islefall.Game.Account;

/// <summary>What a press of a shop's buy/use button does.</summary>
public enum PurchaseOutcome
{
    /// <summary>The item is the one in use: nothing changes.</summary>
    InUse,

    /// <summary>An owned item becomes the chosen one.</summary>
    Use,

    /// <summary>The item is bought (and, for a character, chosen).</summary>
    Buy,

    /// <summary>The wallet is short of the price: nothing changes.</summary>
    LackOfMoney,
}
