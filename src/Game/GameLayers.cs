using Islefall.Platform.Physics;

namespace Islefall.Game;

/// <summary>What the game puts on each object layer; the engine knows only <see cref="Layers.Default"/> and <see cref="Layers.IgnoreRaycast"/>.</summary>
public static class GameLayers
{
    /// <summary>The only layer the legacy pickup ray sees; the tank's fire ray sees everything else.</summary>
    public const int Pickup = 8;

    /// <summary>Ground that plays the second footstep set (the road surfaces); its collisions with <see cref="MarklessGround"/> can be switched.</summary>
    public const int SoftGround = 9;

    /// <summary>Online bots while they are active.</summary>
    public const int Enemy = 10;

    /// <summary>Fixed solids that are not walked on: walls, doors, panes, vault obstacles.</summary>
    public const int Structure = 11;

    /// <summary>The island's large trigger volumes (areas, the land volume): they report movers, never the fixed world.</summary>
    public const int Triggers = 12;

    /// <summary>Ground that takes no bullet marks.</summary>
    public const int MarklessGround = 13;

    /// <summary>Another surface that takes no bullet marks.</summary>
    public const int MarklessSurface = 14;

    /// <summary>Walkable ground, the terrain: the ground test, zone centres, bombs and settling plants look for it.</summary>
    public const int Walkable = 15;

    /// <summary>Ground that disqualifies a safe-zone centre: volumes under the sea and the mountain tops.</summary>
    public const int NoZoneGround = 18;

    /// <summary>Walkable detail (floors, stairs, roofs, ledges); the player camera stops drawing it beyond a short distance.</summary>
    public const int WalkableDetail = 20;

    /// <summary>Vehicles' drawn parts, which the map camera leaves out.</summary>
    public const int VehicleVisual = 21;

    /// <summary>The legacy player, kept apart from the tank it drives.</summary>
    public const int LegacyPlayer = 22;

    /// <summary>The tank of the legacy mode.</summary>
    public const int LegacyTank = 23;

    /// <summary>The map's own marks (player, zones, guide line), drawn by the map camera alone.</summary>
    public const int MapMarks = 24;

    /// <summary>Layers of the fixed world: nothing on them moves, so they need no contacts or trigger reports among themselves.</summary>
    public static readonly int[] FixedWorld = { SoftGround, Walkable, NoZoneGround, WalkableDetail, Structure };
}
