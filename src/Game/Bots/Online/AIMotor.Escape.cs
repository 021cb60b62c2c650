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
    public const float AttackerMemory = 3f;

    /// <summary>How far the bot runs from a threat when it has no way points of its own.</summary>
    public const float FleeDistance = 20f;

    /// <summary>The bot's own ring of way points (strafe and flight targets); empty without one.</summary>
    public List<Transform> wayPoints = new();

    private readonly List<(SceneObject Who, float Until)> _attackers = new();
    private Vector3? _fleePoint;

    /// <summary>The last attacker, while it is remembered.</summary>
    public SceneObject? enemyTarget => _attackers.Count > 0 ? _attackers[^1].Who : null;

    /// <summary>The attackers of the last few seconds, each once.</summary>
    public int RecentAttackerCount => _attackers.Count;

    private void Remember(SceneObject attacker)
    {
        _attackers.RemoveAll(a => a.Who == attacker);
        _attackers.Add((attacker, Time.Time + AttackerMemory));
    }

    private void ForgetOldAttackers() => _attackers.RemoveAll(a => a.Until <= Time.Time || !SceneObject.Exists(a.Who));

    /// <summary>The flight and escape modes, tested first every frame; true when one of them drove the bot.</summary>
    private bool RunAwayMotion()
    {
        ForgetOldAttackers();
        if (enemyTarget is { } threat && isInjuredEsc)
        {
            InjuredEscape(threat);
            return true;
        }
        if (enemyTarget == null) isInjuredEsc = false;
        if (_attackers.Count > 1)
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
            Transform? farthest = null;
            foreach (var w in wayPoints)
                if (w != null && (farthest == null || Vector3.Distance(w.Position, from) > Vector3.Distance(farthest.Position, from))) farthest = w;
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
        var attackers = _attackers.Select(a => a.Who.Transform).ToList();
        escapeTarget = AIPath.Instance?.GetEscapePath(attackers, Transform, 0);
        MoveTo(escapeTarget?.Position ?? Away(attackers[^1].Position));
    }

    /// <summary>The hardest bots keep moving while they shoot: a new way point every half second.</summary>
    private void AttackMove()
    {
        if (moveTimer < 0.5f) return;
        moveTimer = 0f;
        SetStopping(0.5f);
        if (wayPoints.Count > 0) MoveTo(Host.Random.Pick(wayPoints).Position);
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
