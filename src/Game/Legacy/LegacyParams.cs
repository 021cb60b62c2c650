/*
 * Names the animator parameters that the offline player sets while moving, firing and dying; two
 * take their value from CharacterParams, so a change there applies here.
 */
using Islefall.Game.Character;

namespace Islefall.Game.Legacy;

/// <summary>The legacy player's animator parameters.</summary>
public static class LegacyParams
{
    public const string Speed = CharacterParams.Speed;
    public const string WeaponTypeInt = "WeaponType_int";
    public const string ShootB = "Shoot_b";
    public const string FullAutoB = "FullAuto_b";
    public const string ReloadB = "Reload_b";
    public const string Jump = CharacterParams.Jump;
    public const string IsGround = "IsGround";
    public const string Death = "Death";
}
