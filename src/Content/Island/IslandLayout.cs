using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>
/// Every scene point of a match on the island: where the sea is, how the plane crosses, where the zone may sit,
/// the areas and their spawns, paths and loot, drops, raids, landing targets. The scene builders turn each into
/// a named scene object; tests check each stands where the game needs it.
/// </summary>
public sealed class IslandLayout
{
    public required Vector3 SeaLevel { get; init; }

    public required float PlaneAltitude { get; init; }

    /// <summary>Candidate start points of the plane course (online paired with the end point of the same index).</summary>
    public List<Vector3> LeftWayPoints { get; } = new();

    /// <summary>Candidate end points of the plane course.</summary>
    public List<Vector3> RightWayPoints { get; } = new();

    /// <summary>The airspace over the land that the plane enters and leaves, a band around the flight height.</summary>
    public required VolumeBox LandTrigger { get; init; }

    /// <summary>The 23 candidate centres of the online waves (indices 8-15 near the middle, 0-6 wider, 17-22 anywhere).</summary>
    public List<Vector3> ZoneCandidates { get; } = new();

    /// <summary>The controllers' zone centres, one in each area.</summary>
    public List<ZoneCentrePoint> ZoneCentres { get; } = new();

    public List<AreaPlan> Areas { get; } = new();

    /// <summary>Loot spawners outside every area.</summary>
    public List<LootPoint> OutdoorLoot { get; } = new();

    public List<Vector3> AirDropPoints { get; } = new();

    public List<Vector3> BombCentres { get; } = new();

    /// <summary>Landing targets of the parachuting bots; the offline match uses the first 45.</summary>
    public List<Vector3> LandingTargets { get; } = new();

    /// <summary>Volumes (below the ground) that make the columns above them unfit for a zone centre.</summary>
    public List<VolumeBox> NoZoneVolumes { get; } = new();

    public required ZoneSetup Zone { get; init; }

    /// <summary>Aiming reference of the offline tank: a high point over the middle of the island.</summary>
    public required Vector3 LookPos { get; init; }

    /// <summary>Where the jumping player appears before the plane exists (the plane's own child takes over).</summary>
    public required Vector3 PlayerPos { get; init; }
}
