using Islefall.Platform;

namespace Islefall.Content;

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

/// <summary>Tags the island's objects carry; later game code tests them by these exact texts.</summary>
public static class IslandTags
{
    public const string Wall = "wall";
    public const string JumpUpZone = "jumpUpZone";
    public const string DoorFront = "doorFront";
    public const string DoorBack = "doorBack";
    public const string Environment = "Environment";
    public const string Untagged = "Untagged";
}

/// <summary>Names of the scene objects that hold the island and its scene points, for lookups by later components.</summary>
public static class IslandObjectNames
{
    public const string Island = "Island";
    public const string Terrain = "Terrain";
    public const string TerrainChunk = "TerrainChunk";
    public const string Sea = "Sea";
    public const string Roads = "Roads";
    public const string Road = "Road";
    public const string Towns = "Towns";
    public const string Building = "Building";
    public const string BuildingShell = "Shell";
    public const string BuildingInterior = "Interior";
    public const string BuildingParts = "Parts";
    public const string Glass = "Glass";
    public const string Door = "Door";
    public const string Vegetation = "Vegetation";
    public const string Obstacles = "Obstacles";
    public const string Ledge = "Ledge";

    /// <summary>Cover and vault objects carry this name as well as the tag: the cover probe compares names.</summary>
    public const string WallName = "wall";

    public const string NoZoneAreas = "NoZoneAreas";
    public const string Sun = "Sun";
    public const string MainCamera = "Main Camera";
    public const string MapCamera = "MapCamera";

    public const string Layout = "Layout";
    public const string SeaLevel = "SeaLevel";
    public const string LeftWayPoints = "LeftWayPoints";
    public const string RightWayPoints = "RightWayPoints";
    public const string WayPoint = "WayPoint";
    public const string LandTrigger = "LandTrigger";
    public const string ZoneCandidates = "DuQuanCandidates";
    public const string ZoneCandidate = "DuQuanCandidate";
    public const string ZoneCentres = "DuQuanPos";
    public const string ZoneCentre = "DuQuanPoint";
    public const string Areas = "Areas";
    public const string Area = "Area";
    public const string SpawnPoint = "SpawnPoint";
    public const string AIPath = "AIPath";
    public const string Paths = "Paths";
    public const string PathPoint = "PathPoint";
    public const string LootGroups = "LootGroups";
    public const string LootGroup = "LootGroup";
    public const string OutdoorLoot = "OutdoorLoot";
    public const string LootSpawner = "ItemSpawner";
    public const string AirDropPoints = "ParadropPoints";
    public const string AirDropPoint = "ParadropPoint";
    public const string BombCentres = "BombPoints";
    public const string BombCentre = "BombPoint";
    public const string LandingTargets = "DownMovePoints";
    public const string LandingTarget = "DownMovePoint";
    public const string Zone = "DuQuan";
    public const string ZoneWall = "PoisonWall";
    public const string NextZone = "SafeArea";
    public const string NextZoneRing = "SafeAreaRing";
    public const string CenterPoint = "CenterPoint";
    public const string EdgePoint = "EdgePoint";
    public const string WaitingArea = "WaitingArea";
    public const string WaitSpawnPoints = "WaitEnemyCreatPos";
    public const string WaitSpawnPoint = "WaitSpawnPoint";
    public const string PlayerPos = "PlayerPos";
    public const string LookPos = "LookPos";

    /// <summary>"Name_07": indexed children sort and read the same way.</summary>
    public static string Indexed(string name, int index) => $"{name}_{index:D2}";
}
