namespace Islefall.Game.Loot;

/// <summary>What a loot spawner turns into.</summary>
public enum ItemType
{
    /// <summary>A random weapon of the match's weapon list.</summary>
    weapon = 0,

    /// <summary>A random prop of the match's prop list: ammunition, armour, scopes, medical kits.</summary>
    prop = 1,

    /// <summary>The spawner's own vehicle template.</summary>
    car = 2,
}
