using System.Collections;
using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Bots;

/// <summary>
/// A bot's own ring of way points (objects named <see cref="WayPathName"/> under the bot), which it strafes to
/// and flees toward. The ring turns a little every <see cref="TurnInterval"/> seconds, so those points vary.
/// </summary>
public sealed class AIWayPaths : Component
{
    public const string WayPathName = "WayPath";

    /// <summary>Seconds between turns of the ring.</summary>
    public const float TurnInterval = 10f;

    /// <summary>Each turn is a whole number of degrees in this range, both ends included.</summary>
    public const int MinTurnDegrees = 10, MaxTurnDegrees = 44;

    /// <summary>The way points of this bot.</summary>
    public List<Transform> wayPathList = new();

    private bool _started;

    protected override void Start()
    {
        var bot = Transform.Parent ?? Transform;
        wayPathList = bot.Descendants().Where(t => t.SceneObject.Name == WayPathName).ToList();
        _started = true;
        StartRoutine(Turning());
    }

    // A bot switched off and on again keeps turning its ring (routines end when the object is switched off).
    protected override void OnEnable()
    {
        if (_started) StartRoutine(Turning());
    }

    /// <summary>A way point drawn uniformly; null when the bot has none.</summary>
    public Transform? GetRandomPath()
    {
        if (wayPathList.Count == 0)
            wayPathList = Enumerable.Range(0, Transform.ChildCount).Select(i => Transform.GetChild(i))
                .Where(t => t.SceneObject.Name == WayPathName).ToList();
        return wayPathList.Count == 0 ? null : Host.Random.Pick(wayPathList);
    }

    /// <summary>The way point farthest from <paramref name="threat"/> (the first of equals); null when the bot has none.</summary>
    public Transform? GetFarthestPath(Vector3 threat)
    {
        Transform? best = null;
        var bestD = float.NegativeInfinity;
        foreach (var p in wayPathList)
        {
            var d = Vector3.DistanceSquared(p.Position, threat);
            if (d <= bestD) continue;
            bestD = d;
            best = p;
        }
        return best;
    }

    private IEnumerator Turning()
    {
        while (true)
        {
            yield return Wait.Seconds(TurnInterval);
            var degrees = Host.Random.Range(MinTurnDegrees, MaxTurnDegrees);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * Transform.Rotation;
        }
    }
}
