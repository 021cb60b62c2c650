using System.Numerics;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>
/// Running away: from a bot that hurt it (the injured flight), from several attackers at once (the escape), and
/// the strafing step of the hardest bots. Attackers are remembered for a few seconds.
/// </summary>
public partial class AIMotor
{
    /// <summary>How long an attacker is remembered.</summary>
    public const float AttackerMemory = CharacterTargetList.RememberSeconds;

    /// <summary>How far the bot runs from a threat when it has no way points of its own.</summary>
    public const float FleeDistance = 20f;

    /// <summary>The bot's own way points (strafe and flight targets): its ring's, else none.</summary>
    public IReadOnlyList<Transform> wayPoints => wayPaths?.wayPathList ?? (IReadOnlyList<Transform>)Array.Empty<Transform>();

    private Vector3? _fleePoint;

    /// <summary>The last attacker, while it is remembered.</summary>
    public SceneObject? enemyTarget => targetList?.enemyTarget;

    /// <summary>The attackers of the last few seconds, each once.</summary>
    public int RecentAttackerCount => targetList?.enemyTargetList.Count ?? 0;

    /// <summary>An attacker is kept in mind for a few seconds, and the last one until it has not hit for as long.</summary>
    private void Remember(SceneObject attacker)
    {
        if (targetList == null) return;
        targetList.AddEnemyTargetList(attacker);
        targetList.SetEnemyTarget(attacker);
    }

    /// <summary>The flight and escape modes, tested first every frame; true when one of them drove the bot.</summary>
    private bool RunAwayMotion()
    {
        if (enemyTarget is { } threat && isInjuredEsc)
        {
            InjuredEscape(threat);
            return true;
        }
        if (enemyTarget == null) isInjuredEsc = false;
        if (RecentAttackerCount > 1)
        {
            EscapeMotion();
            return true;
        }
        return false;
    }

    /// <summary>Runs to the way point farthest from the threat, or straight away from it without way points.</summary>
    public void InjuredEscape(SceneObject? threat)
    {
        if (!SceneObject.Exists(threat)) return;
        var arrived = _fleePoint is not { } p || Vector3.Distance(Transform.Position, p) <= patrolTargetDis;
        if (arrived)
        {
            var from = threat.Transform.Position;
            var farthest = wayPaths?.GetFarthestPath(from);
            InjuredEscTarget = farthest;
            _fleePoint = farthest?.Position ?? Away(from);
            patrolTarget = null;
            escapeTarget = null;
        }
        MoveTo(_fleePoint!.Value);
    }

    /// <summary>Several attackers: a point hidden from them, from the path registry, or away from the last of them.</summary>
    public void EscapeMotion()
    {
        if (escapeTarget != null && Vector3.Distance(escapeTarget.Position, Transform.Position) >= 15f)
        {
            MoveTo(escapeTarget.Position);
            return;
        }
        patrolTarget = null;
        var attackers = targetList!.enemyTargetList.Where(SceneObject.Exists).Select(a => a.Transform).ToList();
        if (attackers.Count == 0) return;
        escapeTarget = AIPath.Instance?.GetEscapePath(attackers, Transform, 0);
        MoveTo(escapeTarget?.Position ?? Away(attackers[^1].Position));
    }

    /// <summary>The hardest bots keep moving while they shoot: a new way point every half second.</summary>
    private void AttackMove()
    {
        if (moveTimer < 0.5f) return;
        moveTimer = 0f;
        SetStopping(0.5f);
        if (wayPaths?.GetRandomPath() is { } point) MoveTo(point.Position);
        else
        {
            var step = Host.Random.InsideUnitCircle() * 6f;
            MoveTo(Transform.Position + new Vector3(step.X, 0f, step.Y));
        }
    }

    private Vector3 Away(Vector3 threat)
    {
        var d = Transform.Position - threat;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) d = Transform.Forward;
        return Transform.Position + Vector3.Normalize(d) * FleeDistance;
    }
}
