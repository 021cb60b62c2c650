namespace Islefall.Platform.Physics;

/// <summary>The object layers the game names, and their names for look-ups by text.</summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Left out of queries that ask for all layers (dead bots stop absorbing shots).</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>The only layer the legacy pickup ray sees; the tank's fire ray sees everything else.</summary>
    public const int Pickup = 8;

    /// <summary>Ground that plays the second footstep set; its collisions with <see cref="MarklessGround"/> can be switched.</summary>
    public const int SoftGround = 9;

    /// <summary>Online bots while they are active.</summary>
    public const int Enemy = 10;

    /// <summary>Ground that takes no bullet marks.</summary>
    public const int MarklessGround = 13;

    /// <summary>Another surface that takes no bullet marks.</summary>
    public const int MarklessSurface = 14;

    /// <summary>Walkable ground: the ground test, zone centres, bombs and plants settle on it.</summary>
    public const int Walkable = 15;

    /// <summary>Ground that disqualifies a safe-zone centre.</summary>
    public const int NoZoneGround = 18;

    /// <summary>Walkable ground that the camera stops drawing beyond a short distance.</summary>
    public const int WalkableDetail = 20;

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Pickup] = "Pickup";
        names[SoftGround] = "SoftGround";
        names[Enemy] = "Enemy";
        names[MarklessGround] = "MarklessGround";
        names[MarklessSurface] = "MarklessSurface";
        names[Walkable] = "Walkable";
        names[NoZoneGround] = "NoZoneGround";
        names[WalkableDetail] = "WalkableDetail";
        return names;
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (s_names[i] != null && string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? string.Empty : string.Empty;
}
