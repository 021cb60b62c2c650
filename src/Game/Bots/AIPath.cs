using System.Numerics;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// The scene's registry of patrol points grouped by zone: each child <see cref="Paths"/> is one zone, its index
/// among the children the zone number the queries take.
/// </summary>
public sealed class AIPath : Component
{
    /// <summary>Random draws of a point inside the safe area before giving up on the condition.</summary>
    public const int MaxDraws = 64;

    public static AIPath? Instance => Instances.Get<AIPath>();

    public int safeZoneID = -1;

    /// <summary>Every point of every zone, zone by zone.</summary>
    public List<Transform> paths = new();

    public List<Paths> zonePaths = new();

    /// <summary>Boarding points for boats (scene).</summary>
    public List<Transform> boatPaths = new();

    public float findPathDis = float.MaxValue;

    /// <summary>The zone number declared safe when no online match says otherwise; the largest float means none.</summary>
    public float safeTriggerID = float.MaxValue;

    /// <summary>The online match's safe zone number while one runs, else <see cref="safeTriggerID"/>.</summary>
    public float SafeTriggerID => OnlineMatchController.Instance?.triggerID ?? safeTriggerID;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        zonePaths = Enumerable.Range(0, Transform.ChildCount)
            .Select(i => Transform.GetChild(i).SceneObject.GetComponent<Paths>())
            .OfType<Paths>().ToList();
    }

    protected override void Start() => CollectPoints();

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>Flattens every zone's points into <see cref="paths"/>, once.</summary>
    public void CollectPoints()
    {
        if (paths.Count > 0) return;
        foreach (var z in zonePaths) paths.AddRange(z.m_Paths.Select(p => p.Transform));
    }

    private List<SceneObject> Zone(int id) => id >= 0 && id < zonePaths.Count ? zonePaths[id].m_Paths : new List<SceneObject>();

    /// <summary>
    /// A point of zone <paramref name="PathID"/>; in zone 0 one inside the safe area. After <see cref="MaxDraws"/>
    /// draws without one inside, the point nearest the safe centre is taken instead of drawing forever.
    /// </summary>
    public Transform? GetRandomPathInCurZone(int PathID)
    {
        var zone = Zone(PathID);
        if (zone.Count == 0) return null;
        if (PathID != 0) return Host.Random.Pick(zone).Transform;
        var safe = SafeArea.Instance;
        if (safe?.centerPoint == null) return Host.Random.Pick(zone).Transform;
        var centre = safe.centerPoint.Position;
        var radius = safe.SafeAreaRadius;
        for (var i = 0; i < MaxDraws; i++)
        {
            var p = Host.Random.Pick(zone).Transform;
            if (Vector3.Distance(p.Position, centre) < radius) return p;
        }
        return zone.Select(o => o.Transform).MinBy(t => Vector3.DistanceSquared(t.Position, centre));
    }

    /// <summary>The first point of the zone hidden from at least one attacker; a random one when none is.</summary>
    public Transform? GetEscapePath(IReadOnlyList<Transform> EnemyList, Transform curPos, int PathID)
    {
        foreach (var point in Zone(PathID))
            foreach (var attacker in EnemyList)
                if (Host.Physics.Linecast(point.Transform.Position, attacker.Position)) return point.Transform;
        return GetRandomPathInCurZone(PathID);
    }

    public bool IsInSafeZone(int PathID) => PathID == SafeTriggerID;

    public Transform? GetNearestPath(Vector3 curPos) => Nearest(paths, curPos);

    public Transform? GetNearestBoatPath(Vector3 curPos) => Nearest(boatPaths, curPos);

    /// <summary>The first point from which the line to the target meets a collider; else a random point.</summary>
    public Transform? GetCoverPath(Transform enemyTarget, Vector3 curPos)
    {
        foreach (var p in paths)
            if (Host.Physics.Linecast(p.Position, enemyTarget.Position)) return p;
        return paths.Count == 0 ? null : Host.Random.Pick(paths);
    }

    /// <summary>A random point of the zone other than <paramref name="curPath"/>; <paramref name="curPath"/> when the zone has no other.</summary>
    public Transform? GetPathNotRepeat(Transform? curPath, Vector3 curPos, int PathID)
    {
        var others = Zone(PathID).Select(o => o.Transform).Where(t => t != curPath).ToList();
        return others.Count == 0 ? curPath : Host.Random.Pick(others);
    }

    public Transform? GetSafePath(Vector3 curPos, int PathID)
    {
        for (var i = 0; i < zonePaths.Count; i++)
            if (ZoneNumber(i) == SafeTriggerID) return GetRandomPathInCurZone(i);
        return GetRandomPathInCurZone(PathID);
    }

    /// <summary>The zone number of the zone owning the point nearest <paramref name="curPos"/>; 0 with no points.</summary>
    public int GetZoneID(Vector3 curPos)
    {
        findPathDis = float.MaxValue;
        var best = 0;
        for (var i = 0; i < zonePaths.Count; i++)
            foreach (var p in zonePaths[i].m_Paths)
            {
                var d = Vector3.Distance(p.Transform.Position, curPos);
                if (d >= findPathDis) continue;
                findPathDis = d;
                best = ZoneNumber(i);
            }
        findPathDis = float.MaxValue;
        return best;
    }

    /// <summary>Whether the path to <paramref name="TargetPath"/> leaves island <paramref name="IslnadIndex"/>: zones 2 and up are linked.</summary>
    public bool IsPathsOffLink(int IslnadIndex, Transform TargetPath)
    {
        var z = GetZoneID(TargetPath.Position);
        if (z == IslnadIndex) return false;
        return IslnadIndex is 0 or 1 || z is 0 or 1;
    }

    private int ZoneNumber(int index) => zonePaths[index].triggerID;

    private static Transform? Nearest(List<Transform> list, Vector3 at)
    {
        Transform? best = null;
        var bestD = float.MaxValue;
        foreach (var t in list)
        {
            var d = Vector3.DistanceSquared(t.Position, at);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }
}
