using Islefall.Game;
using Islefall.Platform.Physics;

namespace Islefall.Game.Weapons;

/// <summary>The animator parameters, tags and ranges of the character's weapons, written once.</summary>
public static class WeaponParams
{
    public const string SwapShotGun = "SwapShotGun";
    public const string SwapAxe = "SwapAxe";
    public const string ShootWeapon = "ShootWeapon";
    public const string ReloadWeapon = "ReloadWeapon";
    public const string SgsReload = "SGSReload";

    /// <summary>The pump trigger on the shotgun model's own animator.</summary>
    public const string PumpTrigger = "reload";

    /// <summary>Seconds a draw takes.</summary>
    public const float DrawTime = 0.5f;

    /// <summary>Reach of a shot's ray.</summary>
    public const float ShotRange = 320f;

    /// <summary>A missed shot's muzzle turns toward the point this far along the ray.</summary>
    public const float MissPoint = 100f;

    /// <summary>The crosshair spread right after a shot.</summary>
    public const float ShotSpread = 15f;

    /// <summary>Push given to a body a shot hits.</summary>
    public const float ShotPush = 200f;

    /// <summary>Damage at or above which a head hit is no head shot.</summary>
    public const int HeadShotDamage = 100;

    /// <summary>Bare hands: a body hit and a head hit.</summary>
    public const int PunchDamage = 10, PunchHeadDamage = 20;

    /// <summary>Layers that take no bullet mark.</summary>
    public static readonly int[] MarklessLayers = { GameLayers.SoftGround, GameLayers.MarklessGround, GameLayers.MarklessSurface };

    /// <summary>The sound-direction cue reaches this far.</summary>
    public const float SoundCueRange = 300f;

    /// <summary>The bare-hands slot and the melee slot.</summary>
    public const int HandsSlot = 3, MeleeSlot = 2;
}
