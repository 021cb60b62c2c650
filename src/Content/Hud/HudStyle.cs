/*
 * Gathers the HUD's shared colours and its button radius, so that a change of look is made in one
 * place. Colours are given as red, green, blue and an optional alpha out of 255, and the alpha
 * decides how much of the world shows through.
 */
using Islefall.Platform.Rendering;

namespace Islefall.Content.Hud;

/// <summary>The HUD's colours and measures: light text over dark translucent plates, one warm accent.</summary>
internal static class HudStyle
{
    public static readonly Color Text = new(244, 246, 250);
    public static readonly Color Muted = new(178, 188, 202);
    public static readonly Color Accent = new(255, 176, 58);
    /// <summary>
    /// An alpha of 160 out of 255 is about 63% cover, so the scene stays visible behind the plate.
    /// </summary>
    public static readonly Color Plate = new(12, 18, 28, 160);
    /// <summary>
    /// At 246 out of 255, about 96% cover, almost nothing behind it distracts from the text.
    /// </summary>
    public static readonly Color PlateStrong = new(12, 16, 24, 246);
    public static readonly Color Veil = new(4, 6, 10, 170);
    public static readonly Color ButtonFace = new(24, 34, 50, 190);
    public static readonly Color ButtonEdge = new(255, 255, 255, 60);
    public static readonly Color FireFace = new(196, 52, 44, 210);
    public static readonly Color AccentFace = new(222, 138, 34, 235);
    public static readonly Color Health = new(236, 240, 236);
    public static readonly Color VehicleHealth = new(250, 196, 72);
    public static readonly Color BarBack = new(0, 0, 0, 130);
    public static readonly Color Hurt = new(235, 40, 30, 200);
    /// <summary>
    /// Only about 24% cover (60 out of 255), a tint that leaves the view readable.
    /// </summary>
    public static readonly Color Poison = new(132, 46, 168, 60);
    public static readonly Color PoisonText = new(214, 150, 255);
    public static readonly Color ZoneBack = new(88, 30, 120, 200);
    public static readonly Color DropBack = new(24, 78, 140, 200);
    public static readonly Color RaidBack = new(150, 26, 22, 210);
    public static readonly Color Danger = new(255, 120, 60);
    public static readonly Color CoolDown = new(0, 0, 0, 150);
    public static readonly Color OnTarget = new(255, 64, 48);
    public static readonly Color OffTarget = new(255, 255, 255);
    public static readonly Color Gold = new(236, 183, 42);
    public static readonly Color Sea = new(38, 92, 132);
    public static readonly Color Land = new(86, 132, 78);
    /// <summary>
    /// With an alpha of 0 this colour is invisible as it stands; it shows only when drawn with a
    /// higher alpha.
    /// </summary>
    public static readonly Color SoundMark = new(255, 214, 90, 0);

    public const float ButtonRadius = 10f;
}
