/*
 * Supplies the texts under which the island's objects are created in the scene and can later be
 * found. IslandSceneBuilder passes them to the host's CreateObject, so a builder and a lookup
 * agree only while both go through the same constant. Groups mostly have a plural name and their
 * numbered children a singular one, joined to a number by Indexed: the first child of Roads is
 * "Road_00". Being compile-time constants, the texts are copied into assemblies that use them,
 * which must be rebuilt after a change.
 */
using Islefall.Game.Bots;

namespace Islefall.Content.Island;

/// <summary>Names of the scene objects that hold the island and its scene points, for lookups by later components.</summary>
public static class IslandObjectNames
{
    public const string Island = "Island";
    public const string Terrain = "Terrain";
    /// <summary>
    /// A prefix only: the terrain builder appends the chunk's grid coordinates unpadded, so chunk X
    /// 3, Z 5 becomes "TerrainChunk_3_5" and does not follow the Indexed form.
    /// </summary>
    public const string TerrainChunk = "TerrainChunk";
    public const string Sea = "Sea";
    public const string Roads = "Roads";
    public const string Road = "Road";
    /// <summary>
    /// Names the drawn pieces of road, while Road names the collision pieces. Both sit under Roads
    /// and are numbered separately, so equal indices do not mean the same stretch.
    /// </summary>
    public const string RoadSurface = "RoadSurface";
    public const string Towns = "Towns";
    public const string Building = "Building";
    public const string BuildingShell = "Shell";
    public const string BuildingInterior = "Interior";
    public const string BuildingParts = "Parts";
    public const string Glass = "Glass";
    public const string Door = "Door";
    public const string Vegetation = "Vegetation";
    public const string Obstacles = "Obstacles";
    /// <summary>
    /// Given to obstacle solids of kind Ledge; the other obstacle solids take
    /// CharacterNames.WallName.
    /// </summary>
    public const string Ledge = "Ledge";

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
    /// <summary>
    /// From here on several texts differ from their constant's name, so a lookup typed from the
    /// constant's name would miss the object.
    /// </summary>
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
