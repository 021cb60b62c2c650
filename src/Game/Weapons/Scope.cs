using Islefall.Game.Fx.Cameras;

namespace Islefall.Game.Weapons;

/// <summary>The scope view's fields of view by fitted scope level.</summary>
public static class Scope
{
    /// <summary>The plain view.</summary>
    public const float NormalFieldOfView = MouseOrbitImproved.PlainFieldOfView;

    /// <summary>Level 0 is 2×, 1 is 4×, 2 is 6×, anything else 8×.</summary>
    public static float FieldOfView(int level) => level switch
    {
        0 => 25f,
        1 => 12.5f,
        2 => 8.33f,
        _ => 6.25f,
    };

    /// <summary>The magnification shown for a level.</summary>
    public static int Magnification(int level) => level is >= 0 and <= 2 ? 2 * (level + 1) : 8;
}
