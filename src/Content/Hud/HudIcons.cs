/*
 * Paints the HUD's item icons, scope overlays and slot frames in code, so no image files are read
 * here. Table walks Names in order and Icon paints each entry by its name, often through a shape
 * helper such as Gun, Vest or Helmet; ScopeOverlays does the same for each scope level through
 * ScopeOverlay. Every picture starts on a fresh IconPainter, is drawn back to front, since later
 * shapes cover earlier ones, and becomes a texture with Build. The methods keep no textures, so
 * each call to Table, ScopeOverlays or SlotFrame paints new ones; Blank is painted once and
 * shared.
 */
using Islefall.Game.Hud;
using Islefall.Game.Weapons;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Hud;

/// <summary>
/// The HUD's painted pictures: the item icon table (weapons, ammunition, scopes, armour, helmets, medical
/// items, then the two empty protective slots), the scope overlays by level and the slot frames.
/// </summary>
internal static class HudIcons
{
    /// <summary>
    /// Side of an icon in pixels. Gun, Cartridges and Helmet calculate from it, but many shapes use
    /// literal coordinates meant for 64, so changing this alone would pull the drawings apart.
    /// </summary>
    public const int Size = 64;

    private static readonly Color Metal = new(214, 220, 228);
    private static readonly Color Dark = new(120, 128, 140);
    private static readonly Color Wood = new(186, 132, 84);
    private static readonly Color Brass = new(232, 186, 72);
    private static readonly Color Olive = new(128, 150, 92);
    private static readonly Color Steel = new(150, 170, 196);
    private static readonly Color Medic = new(236, 74, 70);
    /// <summary>
    /// Translucent white, used for the empty-slot icons NoMedKit, NoArmour and NoHelmet.
    /// </summary>
    private static readonly Color Faint = new(255, 255, 255, 90);

    /// <summary>Names of the icon table's entries, by index; the item catalogue refers to them by index.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "AssaultRifle", "Armour1", "Armour2", "Armour3", "Carbine", "SubmachineGun", "Pistol", "Shotgun",
        "Helmet1", "Helmet2", "Helmet3", "SniperRifle", "Launcher", "MachineGun", "MedKit", "Revolver", "Axe",
        "RifleAmmo", "PistolAmmo", "Shells", "SniperAmmo", "Rocket",
        "RedDot", "Scope4", "Scope6", "Scope8",
        "Bandage", "NoMedKit", "NoArmour", "NoHelmet", "FuelCan",
    };

    /// <summary>The icon table; entries <see cref="GamingUI.EmptyArmourIcon"/> and <see cref="GamingUI.EmptyHeartIcon"/> are the empty slots.</summary>
    public static Texture?[] Table() => Names.Select((_, i) => (Texture?)Icon(i)).ToArray();

    /// <summary>
    /// Paints the entry of Names at this index. The position is what the outside world refers to,
    /// so a new name belongs at the end of the list, with a matching case here. An index outside
    /// the list throws.
    /// </summary>
    private static Texture Icon(int index)
    {
        var p = new IconPainter(Size, Size);
        // There is no default case: a name without a case raises no error and simply yields an
        // empty icon.
        switch (Names[index])
        {
            case "AssaultRifle": Gun(p, 44, Wood, magazine: true, stock: Wood); break;
            case "Carbine": Gun(p, 46, Dark, magazine: true, stock: Dark); break;
            case "SubmachineGun": Gun(p, 34, Metal, magazine: true, stock: null); break;
            case "Pistol": p.Rect(16, 24, 28, 8, Metal).Rect(18, 30, 8, 14, Dark); break;
            case "Shotgun": Gun(p, 50, Wood, magazine: false, stock: Wood); p.Rect(8, 26, 6, 4, Dark); break;
            case "SniperRifle": Gun(p, 56, Olive, magazine: false, stock: Olive); p.Rect(24, 18, 16, 5, Dark); break;
            case "Launcher": p.Rect(4, 24, 56, 10, Olive).Rect(0, 22, 10, 14, Dark).Rect(24, 34, 6, 10, Dark); break;
            case "MachineGun": Gun(p, 52, Dark, magazine: true, stock: Dark); p.Rect(30, 36, 14, 8, Dark); break;
            case "Revolver": p.Rect(14, 24, 30, 7, Metal).Rect(30, 22, 10, 11, Dark).Rect(32, 31, 7, 13, Wood); break;
            case "Axe": p.Rect(30, 10, 5, 46, Wood).Rect(18, 10, 18, 14, Metal).Rect(14, 12, 6, 10, Metal); break;
            case "RifleAmmo": Cartridges(p, Brass, 3, 22); break;
            case "PistolAmmo": Cartridges(p, Brass, 4, 14); break;
            case "Shells": Cartridges(p, Medic, 3, 18); break;
            case "SniperAmmo": Cartridges(p, Brass, 2, 28); break;
            case "Rocket": p.Rect(12, 28, 36, 8, Olive).Rect(46, 26, 8, 12, Dark).Rect(8, 24, 6, 16, Dark); break;
            case "RedDot": p.Ring(32, 32, 16, 22, Dark).Disc(32, 32, 3, Medic); break;
            case "Scope4": Scope(p, 4); break;
            case "Scope6": Scope(p, 6); break;
            case "Scope8": Scope(p, 8); break;
            case "Armour1": Vest(p, 1, Olive); break;
            case "Armour2": Vest(p, 2, Olive); break;
            case "Armour3": Vest(p, 3, Olive); break;
            case "Helmet1": Helmet(p, 1, Steel); break;
            case "Helmet2": Helmet(p, 2, Steel); break;
            case "Helmet3": Helmet(p, 3, Steel); break;
            case "MedKit": MedKit(p, Color.White, Medic); break;
            case "NoMedKit": MedKit(p, Faint, Color.Clear); break;
            case "Bandage": p.Rect(10, 26, 44, 12, new Color(238, 226, 200)).Rect(26, 26, 12, 12, Medic); break;
            case "FuelCan": p.Rect(18, 16, 28, 38, Medic).Rect(22, 10, 10, 8, Dark); break;
            case "NoArmour": VestOutline(p); break;
            // The order matters: a full ring is drawn, its lower half is cleared from y 36 down,
            // and the brim is then drawn on that cleared edge.
            case "NoHelmet": p.Ring(32, 36, 16, 19, Faint).Rect(10, 36, 44, 20, Color.Clear).Rect(10, 36, 44, 3, Faint); break;
        }
        return p.Build();
    }

    /// <summary>A first-aid box with its cross; a faint box without one when none is left.</summary>
    private static void MedKit(IconPainter p, Color box, Color cross) =>
        p.Rect(12, 18, 40, 32, box).Rect(28, 22, 8, 24, cross).Rect(20, 30, 24, 8, cross);

    /// <summary>A long gun seen from the side, muzzle to the right.</summary>
    private static void Gun(IconPainter p, int length, Color body, bool magazine, Color? stock)
    {
        // Centres the gun on the canvas. For length 44, x is 10, the body covers 18 to 54 and the
        // muzzle 50 to 56. The muzzle ends 2 pixels beyond the length, so lengths above 60 would
        // run off the canvas.
        var x = (Size - length) / 2;
        p.Rect(x + 8, 26, length - 8, 7, body).Rect(x + length - 4, 27, 6, 3, Dark);
        // A null stock leaves the first 8 pixels empty, as for the submachine gun. Otherwise the
        // stock overlaps the body by 2 pixels, so no gap shows between them.
        if (stock is { } s) p.Rect(x, 26, 10, 12, s);
        p.Rect(x + 14, 33, 5, 9, Dark);
        if (magazine) p.Rect(x + length / 2, 33, 6, 12, Dark);
    }

    /// <summary>
    /// Draws a row of upright rounds standing on a common base at y 48, so a larger height grows
    /// upwards. Count and height are what tell the ammunition types apart, along with the colour.
    /// </summary>
    private static void Cartridges(IconPainter p, Color c, int count, int height)
    {
        var w = 8;
        // Each round takes 12 pixels, its width of 8 plus a gap of 4. Three rounds give (64 - 36)
        // / 2 = 14, so they start at 14, 26 and 38.
        var x0 = (Size - count * (w + 4)) / 2;
        for (var i = 0; i < count; i++)
            p.Rect(x0 + i * (w + 4), 48 - height, w, height, c).Rect(x0 + i * (w + 4) + 1, 46 - height, w - 2, 3, Wood);
    }

    private static void Scope(IconPainter p, int power)
    {
        p.Rect(10, 26, 44, 12, Dark).Rect(6, 22, 10, 20, Dark).Rect(48, 22, 10, 20, Dark);
        // One brass mark for every two steps of power: 2 for x4, 3 for x6 and 4 for x8.
        for (var i = 0; i < power / 2; i++) p.Rect(20 + i * 6, 44, 4, 6, Brass);
    }

    private static void Vest(IconPainter p, int level, Color c)
    {
        p.Rect(14, 12, 36, 42, c).Rect(24, 12, 16, 8, Color.Clear);
        // The level is shown as that many brass bars, 8 pixels apart; the third ends at y 46,
        // still inside the vest, which ends at 54.
        for (var i = 0; i < level; i++) p.Rect(22, 26 + i * 8, 20, 4, Brass);
    }

    /// <summary>
    /// Uses the same box and neck opening as Vest, so the empty slot lines up with the filled one.
    /// Change both together.
    /// </summary>
    private static void VestOutline(IconPainter p) => p.Frame(14, 12, 36, 42, 3, Faint).Rect(24, 12, 16, 8, Color.Clear);

    private static void Helmet(IconPainter p, int level, Color c)
    {
        // A full disc is cut to a dome by clearing everything from y 36 down. The brim must come
        // last, because it lies inside the cleared area.
        p.Disc(32, 36, 19, c).Rect(0, 36, Size, Size - 36, Color.Clear).Rect(10, 36, 44, 5, c);
        for (var i = 0; i < level; i++) p.Rect(22 + i * 8, 26, 4, 6, Brass);
    }

    /// <summary>A scope's view: dark outside a clear circle, with the reticle of the level (0 red dot, then x4, x6, x8).</summary>
    public static Texture?[] ScopeOverlays() => Enumerable.Range(0, GamingUI.ScopeMagnification.Count).Select(level => (Texture?)ScopeOverlay(level)).ToArray();

    /// <summary>
    /// Paints the overlay for one index of GamingUI.ScopeMagnification. Level 0 gets only a dot;
    /// higher levels get a cross with a wider centre gap and more range ticks.
    /// </summary>
    private static Texture ScopeOverlay(int level)
    {
        const int n = 256;
        const float c = n / 2f;
        var p = new IconPainter(n, n);
        var black = new Color(6, 8, 10);
        // The ring runs from radius 116 to 121 and so covers the edge of the dark area at 120,
        // hiding the seam.
        p.Outside(c, c, 120f, black).Ring(c, c, 116f, 121f, new Color(20, 24, 28));
        if (level == 0)
        {
            p.Disc(c, c, 3f, new Color(255, 48, 40));
            return p.Build();
        }
        var line = new Color(10, 10, 12, 230);
        // Half the opening at the centre of the cross. At level 1 it is 12, so the left arm runs
        // from 8 to 116 and the right one from 140 to 248, both ending 120 from the centre, at the
        // rim of the clear circle.
        var gap = 10 + level * 2;
        p.Rect(8, (int)c - 1, (int)c - gap - 8, 2, line).Rect((int)c + gap, (int)c - 1, (int)c - gap - 8, 2, line);
        p.Rect((int)c - 1, (int)c + gap, 2, (int)c - gap - 8, line).Rect((int)c - 1, 8, 2, (int)c - gap - 8, line);
        // Draws level + 1 ticks on the lower arm, 10 pixels apart. Level 1 gives two, at y 150 and
        // 160; level 3 gives four, from 156 to 186.
        for (var i = 1; i <= level + 1; i++) p.Rect((int)c - 4, (int)c + gap + i * 10, 8, 2, line);
        p.Disc(c, c, 1.5f, new Color(255, 48, 40));
        return p.Build();
    }

    /// <summary>An empty slot's icon: nothing drawn.</summary>
    public static Texture Blank { get; } = new IconPainter(Size, Size).Build();

    /// <summary>A slot frame: idle grey or, for the drawn slot, the accent colour.</summary>
    public static Texture SlotFrame(bool current)
    {
        var p = new IconPainter(Size, Size);
        // The current slot differs in thickness as well as colour, 4 against 2, so it stands out
        // even where the colours are hard to tell apart.
        p.Frame(0, 0, Size, Size, current ? 4 : 2, current ? new Color(255, 190, 70) : new Color(255, 255, 255, 70));
        return p.Build();
    }
}
