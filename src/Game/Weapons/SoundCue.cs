using Islefall.Game.Hud;

namespace Islefall.Game.Weapons;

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
