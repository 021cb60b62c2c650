using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    /// <summary>Seconds the damage marker, the screen flash and the hit marker stay up (the last of each fades out).</summary>
    public const float DamageMarkTime = 1.6f, FlashTime = 0.35f, HitMarkTime = 0.25f;

    /// <summary>The flash's opacity at the moment of the hit.</summary>
    public const float FlashAlpha = 0.35f;

    /// <summary>Distance of the damage marker from the screen's centre, in reference units.</summary>
    public const float DamageMarkRadius = 150f;

    /// <summary>The mark on a ring round the centre that points toward where the last damage came from.</summary>
    public UiImage? damageMark;

    /// <summary>A full-screen tint shown for a moment when the player is hurt.</summary>
    public UiImage? damageFlash;

    /// <summary>The ticks round the crosshair shown when the player's shot or strike hits someone.</summary>
    public SceneObject? hitMarker;

    /// <summary>Where the last damage came from, and the bearing of that point from the view (clockwise, degrees).</summary>
    public Vector3 damageSource;
    public float damageBearing;

    public float damageMarkTimer, flashTimer, hitMarkTimer;

    /// <summary>The player was hurt by something at <paramref name="source"/>: the marker points there (and follows the view as it turns), the screen flashes.</summary>
    public void ShowDamageFrom(Vector3 source)
    {
        damageSource = source;
        damageMarkTimer = DamageMarkTime;
        flashTimer = FlashTime;
        PlaceDamageMark();
        Show(damageMark);
        Show(damageFlash);
    }

    /// <summary>The player's shot or strike hit a bot or another player; a kill shows the marker in red.</summary>
    public void ShowHitMarker(bool kill)
    {
        hitMarkTimer = HitMarkTime;
        if (hitMarker == null) return;
        foreach (var image in hitMarker.GetComponentsInChildren<UiImage>(includeInactive: true))
            image.Color = kill ? KillMarkColor : HitMarkColor;
        Show(hitMarker);
    }

    public static readonly Color HitMarkColor = new(255, 255, 255), KillMarkColor = new(255, 70, 60);

    /// <summary>
    /// The bearing of <paramref name="source"/> from a view at <paramref name="eye"/> looking along
    /// <paramref name="forward"/>, seen from above: 0 ahead, 90 to the right.
    /// </summary>
    public static float BearingFromView(Vector3 eye, Vector3 forward, Vector3 source)
    {
        var d = source - eye;
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-8f || d.X * d.X + d.Z * d.Z < 1e-8f) return 0f;
        f = Vector2.Normalize(f);
        var ahead = d.X * f.X + d.Z * f.Y;
        var right = d.X * f.Y - d.Z * f.X;
        return MathEx.Wrap360(MathF.Atan2(right, ahead) * MathEx.Rad2Deg);
    }

    private void HitFeedbackStep()
    {
        var dt = Time.DeltaTime;
        if (damageMarkTimer > 0f)
        {
            damageMarkTimer -= dt;
            PlaceDamageMark();
            Fade(damageMark, damageMarkTimer, DamageMarkTime * 0.5f, 1f);
            if (damageMarkTimer <= 0f) Hide(damageMark);
        }
        if (flashTimer > 0f)
        {
            flashTimer -= dt;
            Fade(damageFlash, flashTimer, FlashTime, FlashAlpha);
            if (flashTimer <= 0f) Hide(damageFlash);
        }
        if (hitMarkTimer > 0f)
        {
            hitMarkTimer -= dt;
            if (hitMarkTimer <= 0f) Hide(hitMarker);
        }
    }

    /// <summary>Opaque until the last <paramref name="fadeTime"/> seconds, then fading out.</summary>
    private static void Fade(UiImage? image, float left, float fadeTime, float alpha)
    {
        if (image == null) return;
        var a = alpha * Math.Clamp(left / fadeTime, 0f, 1f);
        image.Color = image.Color with { A = (byte)MathF.Round(a * 255f) };
    }

    private void PlaceDamageMark()
    {
        var view = Camera.Main;
        if (view != null) damageBearing = BearingFromView(view.Transform.Position, view.Transform.Forward, damageSource);
        if (damageMark?.SceneObject.GetComponent<UiRect>() is not { } rect) return;
        var (sin, cos) = MathF.SinCos(damageBearing * MathEx.Deg2Rad);
        // Interface y runs down: ahead is up the screen.
        rect.Position = new Vector2(sin, -cos) * DamageMarkRadius;
    }
}
