using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>
/// On the "Layout" root: the scene objects of every scene point, so the match components that arrive later can
/// take them without searching by name (names are also stable: see <see cref="IslandObjectNames"/>).
/// </summary>
public sealed class IslandLayoutObjects : Component
{
    public Transform? SeaLevel;
    public List<Transform> LeftWayPoints = new();
    public List<Transform> RightWayPoints = new();
    public SceneObject? LandTrigger;
    public List<Transform> ZoneCandidates = new();
    public List<Transform> ZoneCentres = new();
    public List<SceneObject> Areas = new();
    public List<SceneObject> AreaPaths = new();
    public List<SceneObject> LootGroups = new();
    public SceneObject? AIPath;
    public List<Transform> LootSpawners = new();
    public List<Transform> AirDropPoints = new();
    public List<Transform> BombCentres = new();
    public List<SceneObject> LandingTargets = new();
    public List<Transform> WaitSpawnPoints = new();
    public SceneObject? Zone;
    public Transform? ZoneCenter;
    public Transform? ZoneEdge;
    public SceneObject? NextZone;
    public Transform? NextZoneCenter;
    public Transform? NextZoneEdge;
    public Transform? PlayerPos;
    public Transform? LookPos;
    public Camera? MapCamera;
}
