/*
 * Gathers the animator parameter names, layer numbers and one state name that controllers are
 * built with. The constants are aliases of constants in the game's own classes, so the controllers
 * and the game code that drives them use the same strings. C# copies a constant's value at compile
 * time, so code in another assembly has to be rebuilt to see a change. The showcase move list is a
 * reference to a list the game holds, not a constant.
 */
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
    /// <summary>
    /// The game's table spells this member JumpOverObstcle. Only the C# name differs here; the
    /// string is the same.
    /// </summary>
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
    public const string SwapAxe = WeaponParams.SwapAxe;
    public const string SwapShotGun = WeaponParams.SwapShotGun;
    /// <summary>
    /// This name and PickJerry are declared among the character's bools although their strings come
    /// from the vehicle names.
    /// </summary>
    public const string Fueling = Game.Vehicles.VehicleNames.Fueling;
    public const string PickJerry = Game.Vehicles.VehicleNames.PickJerry;
    // Character numbers.
    public const string WeaponType = CharacterParams.WeaponType;
    /// <summary>
    /// The bot controllers switch between standing and running at 0.5 on this value.
    /// </summary>
    public const string Speed = CharacterParams.Speed;
    public const string Strafe = CharacterParams.Strafe;
    public const string AimHeight = CharacterParams.AimHeight;
    public const string BikeSpeed = CharacterParams.BikeSpeed;
    // Character triggers.
    public const string ShootWeapon = WeaponParams.ShootWeapon;
    public const string ReloadWeapon = WeaponParams.ReloadWeapon;
    public const string SgsReload = WeaponParams.SgsReload;
    public const string StopAll = Game.Vehicles.VehicleNames.StopAll;
    public const string Die = CharacterControl.DieTrigger;
    public const string GetUpFaceDown = CharacterControl.GetUpFaceDownTrigger;
    public const string GetUpFaceUp = CharacterControl.GetUpFaceUpTrigger;
    /// <summary>The character's layer of the state "JumpFWD" the move code tests.</summary>
    public const int JumpLayer = CharacterParams.JumpLayer;
    /// <summary>
    /// A state name, not a parameter: the state on JumpLayer must carry exactly this name for a
    /// test by name to find it.
    /// </summary>
    public const string JumpForwardState = CharacterParams.JumpForwardState;
    /// <summary>The upper-body weapon layer.</summary>
    public const int WeaponLayer = CharacterParams.WeaponLayer;

    // Bot pose component (offline bots).
    public const string ShootB = Game.Legacy.LegacyParams.ShootB;
    public const string ReloadB = Game.Legacy.LegacyParams.ReloadB;
    public const string FullAutoB = Game.Legacy.LegacyParams.FullAutoB;
    public const string CrouchB = Game.Bots.EnemyBehaviorState.CrouchB;
    public const string Jumping = Game.Bots.EnemyBehaviorState.Jumping;
    public const string DeathB = Game.Bots.EnemyBehaviorState.DeathB;
    public const string StaticB = Game.Bots.EnemyBehaviorState.StaticB;
    public const string SpeedF = Game.Bots.EnemyBehaviorState.SpeedF;
    /// <summary>
    /// The offline bot's controller matches 1 to 6 to its idle variations; 0 matches none and
    /// leaves the plain idle.
    /// </summary>
    public const string AnimationInt = Game.Bots.EnemyBehaviorState.AnimationInt;
    /// <summary>
    /// In the offline bot's controller 1 picks the face-down death and any other value the face-up
    /// one, so an unset 0 falls face up.
    /// </summary>
    public const string DeathTypeInt = Game.Bots.EnemyBehaviorState.DeathTypeInt;

    // Older offline player.
    public const string WeaponTypeInt = Game.Legacy.LegacyParams.WeaponTypeInt;
    /// <summary>
    /// Separate from Grounded, which comes from the character's table and is the one the offline
    /// bot's controller declares.
    /// </summary>
    public const string IsGround = Game.Legacy.LegacyParams.IsGround;
    public const string Death = Game.Legacy.LegacyParams.Death;

    // Vehicles and props.
    public const string Move = Game.Vehicles.VehicleNames.Move;
    public const string Open = Game.Vehicles.VehicleNames.Open;
    public const string Running = Game.Vehicles.VehicleNames.Running;
    /// <summary>The shotgun's pump.</summary>
    public const string Reload = WeaponParams.PumpTrigger;

    /// <summary>Showcase figures' moves.</summary>
    public static readonly IReadOnlyList<string> ShowcaseMoves = Game.Pools.AniControl.Gestures;
}
