using Islefall.Game.Weapons;

namespace Islefall.Game.Character;

/// <summary>The animator parameters and states the character writes and reads, written once.</summary>
public static class CharacterParams
{
    public const string OnHorse = "OnHorse";
    public const string OnBike = "OnBike";
    public const string Stop = "Stop";
    public const string Jump = "Jump";
    public const string KickDoor = "KickDoor";
    public const string JumpOverObstcle = "JumpOverObstcle";
    public const string JumpUpHigh = "JumpUpHigh";
    public const string StopBack = "StopBack";
    public const string Aiming = "Aiming";
    public const string Run = "Run";
    public const string GetInCar = "GetInCar";
    public const string GetInLowCar = "GetInLowCar";
    public const string Crouch = "Crouch";
    public const string UsingRifle = "UsingRifle";
    public const string AtThewall = "AtThewall";
    public const string SlideToCover = "SlideToCover";
    public const string Glider = "Glider";
    public const string Grounded = "Grounded";
    public const string Shaking = "Shaking";
    public const string WeaponType = "WeaponType";
    public const string Speed = "Speed";
    public const string Strafe = "Strafe";
    public const string AimHeight = "AimHeight";
    public const string BikeSpeed = "BikeSpeed";

    /// <summary>The HUD aim mark's bools.</summary>
    public const string AimMarkRun = "run";
    public const string AimMarkShoot = "Shoot";

    /// <summary>The upper-body weapon layer.</summary>
    public const int WeaponLayer = 1;

    /// <summary>The layer that holds the forward jump, during which the code adds no move of its own.</summary>
    public const int JumpLayer = 4;
    public const string JumpForwardState = "JumpFWD";

    /// <summary>The body layer's states of the vault and the climb onto a ledge.</summary>
    public const string VaultState = "JumpOverObstcle", ClimbState = "JumpUpHigh";

    /// <summary>Animator playback speed while running.</summary>
    public const float RunPlaybackSpeed = 1.5f;
}
