using System.Numerics;
using Islefall.Platform.Navigation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// Where an online bot walks: its patrol point in its zone, its escape point hidden from its attackers, and its
/// flight point among its own way points. The bot's motor asks every frame in the mode it is in and heads for
/// the point it is given; a point is kept until the bot comes within <see cref="patrolTargetDis"/> of it.
/// </summary>
public sealed class BotPathTargets
{
    /// <summary>Arrival radius for patrol, escape and flight points.</summary>
    public const float DefaultArrival = 15f;

    public Transform? patrolTarget;
    public Transform? escapeTarget;
    public Transform? InjuredEscTarget;

    public float patrolTargetDis = DefaultArrival;

    /// <summary>Draws that try to avoid the very point just refused.</summary>
    public const int RefusedRedraws = 4;

    /// <summary>
    /// The patrol point to head for: kept until reached, then a new one of zone <paramref name="zone"/>. A point the
    /// planner refused a way to is replaced at once too, or the bot would stand before it for ever. Without a
    /// registry the bot keeps its point.
    /// </summary>
    public Transform? Patrol(Vector3 position, AIPath? registry, int zone, NavAgent? agent)
    {
        var refused = patrolTarget != null && Refused(agent, patrolTarget) ? patrolTarget : null;
        var due = patrolTarget == null || Near(position, patrolTarget) || refused != null;
        if (due && registry != null && agent is not { IsActiveAndEnabled: false })
        {
            patrolTarget = registry.GetRandomPathInCurZone(zone);
            for (var i = 1; i < RefusedRedraws && patrolTarget == refused; i++) patrolTarget = registry.GetRandomPathInCurZone(zone);
            escapeTarget = null;
        }
        return patrolTarget;
    }

    /// <summary>
    /// The escape point to head for: kept while it is <see cref="patrolTargetDis"/> or more away, then the first
    /// point of the zone hidden from one of <paramref name="attackers"/>.
    /// </summary>
    public Transform? Escape(Vector3 position, AIPath? registry, int zone, IReadOnlyList<Transform> attackers, Transform bot)
    {
        if (escapeTarget != null && !Near(position, escapeTarget)) return escapeTarget;
        if (registry == null) return escapeTarget;
        escapeTarget = registry.GetEscapePath(attackers, bot, zone);
        patrolTarget = null;
        return escapeTarget;
    }

    /// <summary>The flight point from <paramref name="threat"/>: the bot's own way point farthest from it, kept until reached.</summary>
    public Transform? InjuredEscape(Vector3 position, Vector3 threat, AIWayPaths? wayPaths)
    {
        if (InjuredEscTarget == null || Near(position, InjuredEscTarget))
        {
            InjuredEscTarget = wayPaths?.GetFarthestPath(threat);
            patrolTarget = null;
            escapeTarget = null;
        }
        return InjuredEscTarget;
    }

    /// <summary>A strafing step while shooting: one of the bot's own way points, drawn anew each time.</summary>
    public static Transform? Strafe(AIWayPaths? wayPaths) => wayPaths?.GetRandomPath();

    /// <summary>Forgets every point (the bot died).</summary>
    public void Clear()
    {
        patrolTarget = null;
        escapeTarget = null;
        InjuredEscTarget = null;
    }

    private bool Near(Vector3 position, Transform point) => Vector3.Distance(position, point.Position) < patrolTargetDis;

    private static bool Refused(NavAgent? agent, Transform point)
        => agent is { PathRefused: true } && Vector3.DistanceSquared(agent.Destination, point.Position) < 1e-2f;
}
