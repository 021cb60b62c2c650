namespace Islefall.Game;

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

    public const string HeadTag = "Head";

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
    public static readonly int[] MarklessLayers = { Islefall.Platform.Layers.SoftGround, Islefall.Platform.Layers.MarklessGround, Islefall.Platform.Layers.MarklessSurface };

    /// <summary>The sound-direction cue reaches this far.</summary>
    public const float SoundCueRange = 300f;

    /// <summary>The bare-hands slot and the melee slot.</summary>
    public const int HandsSlot = 3, MeleeSlot = 2;
}

/// <summary>Which way a shot was heard from: the HUD's sound-direction indices.</summary>
public static class SoundCue
{
    /// <summary>
    /// 2 ahead, 3 behind, 1 right, 0 left of the listener, by the larger of the forward and right parts of
    /// the direction to the shooter; null when the shooter is out of hearing or on the listener.
    /// </summary>
    public static int? Index(System.Numerics.Vector3 listener, System.Numerics.Vector3 forward, System.Numerics.Vector3 right, System.Numerics.Vector3 shooter)
    {
        var d = shooter - listener;
        var length = d.Length();
        if (length >= WeaponParams.SoundCueRange || length < 1e-6f) return null;
        d /= length;
        var f = System.Numerics.Vector3.Dot(forward, d);
        var r = System.Numerics.Vector3.Dot(right, d);
        if (MathF.Abs(f) > MathF.Abs(r)) return f > 0f ? GamingUI.SoundUp : GamingUI.SoundDown;
        return r > 0f ? GamingUI.SoundRight : GamingUI.SoundLeft;
    }
}
