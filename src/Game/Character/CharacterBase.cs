using Islefall.Platform;

namespace Islefall.Game;

/// <summary>What every character, the player's and the legacy one, shares.</summary>
public partial class CharacterBase : Component
{
    /// <summary>Hit points; 0 or less is dead.</summary>
    public float health = 100f;
}

/// <summary>
/// The player character in both modes. Split by concern into partial files (locomotion, weapons, inventory,
/// health, falling device, vehicles, results); it writes itself into the match controller when it starts.
/// </summary>
public partial class CharacterControl : CharacterBase
{
}
