namespace Islefall.Game.Loot;

/// <summary>Where ground items are loaded from, and the scope items by level.</summary>
public static class LootPaths
{
    public const string Weapons = "GameProps/Weapons/";
    public const string Props = "GameProps/Props/";

    /// <summary>Scope ground items of levels 0, 1 and 2.</summary>
    public static readonly IReadOnlyList<string> ScopeNames = new[] { "Aimpoint2X", "Aimpoint4X", "Aimpoint6X" };

    /// <summary>The scope item a fitted scope of <paramref name="level"/> becomes when taken off; 2× for any level without an item.</summary>
    public static string DroppedScope(int level) => level >= 0 && level < ScopeNames.Count ? ScopeNames[level] : ScopeNames[0];
}
