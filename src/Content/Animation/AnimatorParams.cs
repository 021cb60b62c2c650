namespace Islefall.Content;

/// <summary>The animator parameter names the game sets on the character, bot, vehicle and prop animators.</summary>
public static class AnimatorParams
{
    // Character bools.
    public const string OnHorse = "OnHorse";
    public const string OnBike = "OnBike";
    public const string Stop = "Stop";
    public const string Jump = "Jump";
    public const string KickDoor = "KickDoor";
    public const string JumpOverObstacle = "JumpOverObstcle";
    public const string JumpUpHigh = "JumpUpHigh";
    public const string StopBack = "StopBack";
    public const string Aiming = "Aiming";
    public const string Run = "Run";
    public const string GetInCar = "GetInCar";
    public const string GetInLowCar = "GetInLowCar";
    public const string Crouch = "Crouch";
    public const string UsingRifle = "UsingRifle";
    public const string AtTheWall = "AtThewall";
    public const string SlideToCover = "SlideToCover";
    public const string Glider = "Glider";
    public const string Grounded = "Grounded";
    public const string Shaking = "Shaking";
    public const string SwapAxe = "SwapAxe";
    public const string SwapShotGun = "SwapShotGun";
    public const string Fueling = "Fueling";
    public const string PickJerry = "PickJerry";
    // Character numbers.
    public const string WeaponType = "WeaponType";
    public const string Speed = "Speed";
    public const string Strafe = "Strafe";
    public const string AimHeight = "AimHeight";
    public const string BikeSpeed = "BikeSpeed";
    // Character triggers.
    public const string ShootWeapon = "ShootWeapon";
    public const string ReloadWeapon = "ReloadWeapon";
    public const string SgsReload = "SGSReload";
    public const string StopAll = "StopAll";
    public const string Die = "Die";
    public const string GetUpFaceDown = "GetUpFaceDown";
    public const string GetUpFaceUp = "GetUpFaceUp";
    /// <summary>The character's layer of the state "JumpFWD" the move code tests.</summary>
    public const int JumpLayer = 4;
    public const string JumpForwardState = "JumpFWD";
    /// <summary>The upper-body weapon layer.</summary>
    public const int WeaponLayer = 1;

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
