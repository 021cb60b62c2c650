using Islefall.Platform.Physics;

namespace Islefall.Content.Island;

/// <summary>What the island puts on each of the engine's ground layers.</summary>
public static class IslandLayers
{
    public const int Default = Layers.Default;

    /// <summary>Ground for the second footstep set: the road surfaces.</summary>
    public const int FootstepGround = Layers.SoftGround;

    /// <summary>Walkable ground: the terrain. Zone centres, bombs and settling plants look for it.</summary>
    public const int Ground = Layers.Walkable;

    /// <summary>Ground that disqualifies a zone centre: volumes under the sea and the mountain tops.</summary>
    public const int NoZoneCentre = Layers.NoZoneGround;

    /// <summary>Walkable detail (floors, stairs, roofs, ledges); the player camera stops drawing it beyond 60 units.</summary>
    public const int WalkableDetail = Layers.WalkableDetail;

    /// <summary>Fixed solids that are not walked on: walls, doors, panes, vault obstacles.</summary>
    public const int Structure = 11;

    /// <summary>The island's large trigger volumes (areas, the land volume): they report movers, never the fixed world.</summary>
    public const int Triggers = 12;

    /// <summary>Layers of the fixed world: nothing on them moves, so they need no contacts or trigger reports among themselves.</summary>
    public static readonly int[] FixedWorld = { FootstepGround, Ground, NoZoneCentre, WalkableDetail, Structure };
}
