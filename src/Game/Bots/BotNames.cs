/*
 * Holds the strings by which bot code reaches methods, objects and animator parameters at run
 * time, so a misspelt literal here still compiles.
 */
using Islefall.Game.Weapons;

namespace Islefall.Game.Bots;

/// <summary>Names, tags, messages and animator parameters the offline bots share with the rest of the game.</summary>
public static class BotNames
{
    public const string RayPoint = "RayPoint";

    /// <summary>
    /// Taken with nameof, so renaming the method in PlayerLocked carries through or fails to
    /// compile.
    /// </summary>
    public const string AddLockedEnemy = nameof(PlayerLocked.AddLockedEnemy);
    public const string RemoveLockedEnemy = nameof(PlayerLocked.RemoveLockedEnemy);
    public const string RemoveEnemy = nameof(PlayerLocked.RemoveEnemy);
    public const string SetEscapePath = "SetEscapePath";
    public const string SetAIDropItemToBox = "SetAIDropItemToBox";
    /// <summary>
    /// Sent before the ray is cast, so shots that hit nothing send it too.
    /// </summary>
    public const string MuzzleEffect = "SetIE";
    public const string FakeImpact = "GetFakePos";
    public const string EnemyFolder = "EnemyPrefabs/";
    public const string DecoyFolder = "PlayerRandomAniPrefabs/";

    public const string WeaponType = "WeaponType";
    public const string Speed = "Speed";
    public const string ReloadWeapon = "ReloadWeapon";
}
