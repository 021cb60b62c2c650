namespace Islefall.Game.Legacy;

/// <summary>The tags, layers and texts the older offline mode spells exactly.</summary>
public static class LegacyNames
{
    /// <summary>Pickup tags the legacy pickup ray acts on.</summary>
    public const string WeaponTag = "Weapon", MeleeWeaponTag = "MeleeWeapon", MedicalTag = "Medical", ArmourTag = "Armour", HeartTag = "Heart";

    /// <summary>A bot's head collider; a hit there takes 100.</summary>
    public const string EnemyHeadTag = "EnemyHead";

    /// <summary>The camera target on foot (the player's own point).</summary>
    public const string LookPosTag = "LookPos";

    /// <summary>The tank hits an "Environment" object while parked: it freezes.</summary>
    public const string EnvironmentTag = GameTags.Environment;

    /// <summary>Who damages the player when no bot does (poison, falling, bombs).</summary>
    public const string OtherKiller = Character.CharacterControl.OtherSource;

    /// <summary>The end panel's name for the last survivor.</summary>
    public const string Winner = "Winner";

    /// <summary>The player's and the tank's layers, whose collisions the tank switches off while driven.</summary>
    public const int PlayerLayer = GameLayers.LegacyPlayer, TankLayer = GameLayers.LegacyTank;

    /// <summary>The menu entry's translation key.</summary>
    public const string ClassicMenuKey = "PlayClassic";

    /// <summary>The state dump's section of the legacy player and its tank.</summary>
    public const string StateSection = "legacy";
}
