namespace Islefall.Game.Graphics.Promo;

/// <summary>Profile and settings keys of the promotions.</summary>
public static class PromoKeys
{
    public const string Pic = "Pic";
    public const string Link = "Link";
    public const string Pro = "Pro";

    /// <summary>Address of the promotion list (picture;link;weight;...). Empty: no list is fetched.</summary>
    public const string ListAddress = "PromoListAddress";

    /// <summary>The list's address when the setting is missing: none, until a deployment sets one.</summary>
    public const string DefaultListAddress = "";
}
