/*
 * Holds, as strings, the method names that animation clips call at set moments. ClipEvents groups
 * many of them into one set per kind of model, and HumanoidClips writes them into the clips.
 * Letter case varies because the strings follow the receiving methods' own names.
 */
namespace Islefall.Content.Animation;

/// <summary>The methods clip events call, as the game's components name them.</summary>
public static class EventNames
{
    public const string FootStep = "footStep";
    public const string Landing = "landing";
    public const string OnReload = "OnReload";
    public const string StepAudio = "StepAudio";
    public const string JumpAudio = "JumpAudio";
    public const string ReloadAudio = "ReloadAudio";
    public const string ReloadOver = "ReloadOver";
    public const string ShootAudio = "ShootAudio";
    public const string DeathAudio = "DeathAudio";
    public const string SetJumpOn = "SetJumpOn";
    public const string SetJumpDown = "SetJumpDown";
    public const string SetStandJumpOn = "SetStandJumpOn";
    public const string SetStandJumpDown = "SetStandJumpDown";
    public const string ReloadAniEvent = "ReloadAniEvent";
    public const string SetSingleShoot = "SetSingleShoot";
    public const string MeleeAttackAni = "MeleeAttackAni";
    /// <summary>
    /// HumanoidClips puts the jerrycan, fuelling and car names on its clips directly, not through a
    /// ClipEvents set, so they are the same for every model.
    /// </summary>
    public const string JerrycanPick = "jerrycanPick";
    public const string PouringGasSound = "PouringGasSound";
    public const string FinishFuelling = "finishFuelling";
    public const string GetInCar = "GetInCar";
    public const string GetOutCar = "GetOutCar";
    public const string OpenCarDoorSound = "openCarDoorSound";
    public const string CloseCarDoorSound = "closeCarDoorSound";
    public const string Gallop = "Gallop";
}
