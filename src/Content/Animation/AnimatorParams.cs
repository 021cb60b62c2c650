using Islefall.Game.Character;
using Islefall.Game.Weapons;

namespace Islefall.Content.Animation;

/// <summary>The animator parameter names the controllers declare; the character's come from the game's own table.</summary>
public static class AnimatorParams
{
    // Character bools.
    public const string OnHorse = CharacterParams.OnHorse;
    public const string OnBike = CharacterParams.OnBike;
    public const string Stop = CharacterParams.Stop;
    public const string Jump = CharacterParams.Jump;
    public const string KickDoor = CharacterParams.KickDoor;
    public const string JumpOverObstacle = CharacterParams.JumpOverObstcle;
    public const string JumpUpHigh = CharacterParams.JumpUpHigh;
    public const string StopBack = CharacterParams.StopBack;
    public const string Aiming = CharacterParams.Aiming;
    public const string Run = CharacterParams.Run;
    public const string GetInCar = CharacterParams.GetInCar;
    public const string GetInLowCar = CharacterParams.GetInLowCar;
    public const string Crouch = CharacterParams.Crouch;
    public const string UsingRifle = CharacterParams.UsingRifle;
    public const string AtTheWall = CharacterParams.AtThewall;
    public const string SlideToCover = CharacterParams.SlideToCover;
    public const string Glider = CharacterParams.Glider;
    public const string Grounded = CharacterParams.Grounded;
    public const string Shaking = CharacterParams.Shaking;
    public const string SwapAxe = "SwapAxe";
    public const string SwapShotGun = "SwapShotGun";
    public const string Fueling = "Fueling";
    public const string PickJerry = "PickJerry";
    // Character numbers.
    public const string WeaponType = CharacterParams.WeaponType;
    public const string Speed = CharacterParams.Speed;
    public const string Strafe = CharacterParams.Strafe;
    public const string AimHeight = CharacterParams.AimHeight;
    public const string BikeSpeed = CharacterParams.BikeSpeed;
    // Character triggers.
    public const string ShootWeapon = "ShootWeapon";
    public const string ReloadWeapon = "ReloadWeapon";
    public const string SgsReload = WeaponParams.SgsReload;
    public const string StopAll = "StopAll";
    public const string Die = "Die";
    public const string GetUpFaceDown = "GetUpFaceDown";
    public const string GetUpFaceUp = "GetUpFaceUp";
    /// <summary>The character's layer of the state "JumpFWD" the move code tests.</summary>
    public const int JumpLayer = CharacterParams.JumpLayer;
    public const string JumpForwardState = CharacterParams.JumpForwardState;
    /// <summary>The upper-body weapon layer.</summary>
    public const int WeaponLayer = CharacterParams.WeaponLayer;

    // Bot pose component (offline bots).
    public const string ShootB = "Shoot_b";
    public const string ReloadB = "Reload_b";
    public const string FullAutoB = "FullAuto_b";
    public const string CrouchB = "Crouch_b";
    public const string Jumping = "Jumping";
    public const string DeathB = "Death_b";
    public const string StaticB = "Static_b";
    public const string SpeedF = "Speed_f";
    public const string AnimationInt = "Animation_int";
    public const string DeathTypeInt = "DeathType_int";

    // Older offline player.
    public const string WeaponTypeInt = "WeaponType_int";
    public const string IsGround = "IsGround";
    public const string Death = "Death";

    // Vehicles and props.
    public const string Move = "Move";
    public const string Open = "Open";
    public const string Running = "Running";
    /// <summary>The shotgun's pump.</summary>
    public const string Reload = "reload";

    /// <summary>Showcase figures' moves.</summary>
    public static readonly IReadOnlyList<string> ShowcaseMoves = new[] { "Salute", "CheckWatch", "WipeMouth", "Smoking", "SexyDance", "HandsOnHips" };
}
