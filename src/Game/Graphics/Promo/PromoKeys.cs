namespace Islefall.Game.Graphics.Promo;

/// <summary>Profile and settings keys of the promotions.</summary>
public static class PromoKeys
{
    public const string Pic = Account.ProfileKeys.Pic;
    public const string Link = Account.ProfileKeys.Link;
    public const string Pro = Account.ProfileKeys.Pro;

    /// <summary>Address of the promotion list (picture;link;weight;...). Empty: no list is fetched.</summary>
    public const string ListAddress = "PromoListAddress";

    /// <summary>The list's address when the setting is missing: none, until a deployment sets one.</summary>
    public const string DefaultListAddress = "";
}
