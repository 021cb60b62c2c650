using System.Numerics;
using Islefall.Game.Character;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

public sealed partial class Enemy
{
    /// <summary>A stuck check compares the path distance of the window's first second with that at its end.</summary>
    public const float StuckRecordTime = 1f, StuckWindow = 2f, StuckTolerance = 1f;

    /// <summary>Seconds an escape or a fight with another bot lasts at most before the bot chases again.</summary>
    public const float StateTimeout = 5f;

    /// <summary>Beyond this angle to the target, and farther than <see cref="EnemyBase.attackMoveDistance"/>, the attack breaks off.</summary>
    public const float AttackBreakAngle = 60f;

    /// <summary>Extra metres the escape point lies beyond the sight range.</summary>
    public const float EscapeMargin = 10f;

    /// <summary>The player is in sight: within range and inside the sight window.</summary>
    public bool PlayerSeen => m_PlayerDistance < findPlayerDistance && m_minAngle < m_angle && m_angle < m_maxAngle;

    /// <summary>How far from a computed point (behind the bot, beside the zone) the nearest walkable ground may lie.</summary>
    public const float SnapRadius = 12f;

    /// <summary>
    /// The nearest walkable ground to <paramref name="point"/>: a point in the sea or inside a house would send the
    /// planner searching the whole island for a way there.
    /// </summary>
    private Vector3 Walkable(Vector3 point) => Host.Navigation.TrySnap(point, SnapRadius, out var snapped) ? snapped : point;

    /// <summary>Whether the bot can walk to <paramref name="point"/>; always true without a navigation grid.</summary>
    private bool CanReach(Vector3 point) => NavRegions.For(Host)?.Reachable(Transform.Position, point) ?? true;

    private static List<SceneObject>? LockList => PlayerLocked.instance?.LockedEnemys;

    private bool InLockList => LockList?.Contains(SceneObject) == true;

    private void Send(string message)
    {
        if (SceneObject.Exists(m_Target)) m_Target.SendMessage(message, SceneObject);
    }

    private float StoppingDistance
    {
        set { if (m_NavMeshAgent != null) m_NavMeshAgent.StoppingDistance = value; }
    }

    /// <summary>Heads for <paramref name="destination"/> when it can be reached; otherwise the bot holds its ground.</summary>
    private void GoTo(Vector3 destination)
    {
        if (m_NavMeshAgent is not { IsActiveAndEnabled: true } agent) return;
        if (destination == agent.Destination && agent.HasPath) return;
        if (CanReach(destination)) agent.SetDestination(destination);
        else if (agent.HasPath) agent.ResetPath();
    }

    private void RunSpeedOn()
    {
        if (m_NavMeshAgent != null) m_NavMeshAgent.Speed = runSpeed;
    }

    public override void Move()
    {
        unusualTimer += Time.DeltaTime;
        if (unusualTimer < StuckRecordTime) tempDis = m_PathDistance;
        if (unusualTimer > StuckWindow)
        {
            if (MathF.Abs(tempDis - m_PathDistance) <= StuckTolerance) m_state = EnemyState.Run;
            unusualTimer = 0f;
        }
        if (m_Target == null) return;
        SetRun(true);
        RunSpeedOn();
        var seen = PlayerSeen;
        if (seen && !isSendMsg)
        {
            if (m_Target.Tag == GameTags.Player) Send(BotNames.AddLockedEnemy);
            if (InLockList) m_state = EnemyState.Run;
            else SetEscapePath();
        }
        if (!seen && !isPathNavigation)
        {
            SetRangdomPath();
            isPathNavigation = true;
        }
        if (m_PathDistance <= patrolDistance) isPathNavigation = false;
    }

    /// <summary>Flees straight back: far enough behind to be out of sight, plus a margin.</summary>
    public void SetEscapePath()
    {
        StoppingDistance = patrolDistance;
        v = Walkable(Transform.Position - Transform.Forward * (findPlayerDistance - m_PlayerDistance + EscapeMargin));
        m_state = EnemyState.Escape;
        isSendMsg = false;
        isPathNavigation = false;
    }

    public void Escape()
    {
        unusualTimer += Time.DeltaTime;
        if (unusualTimer >= StateTimeout)
        {
            m_state = EnemyState.Run;
            unusualTimer = 0f;
        }
        m_EscapeDistance = Vector3.Distance(Transform.Position, v);
        if (m_EscapeDistance < (m_NavMeshAgent?.StoppingDistance ?? patrolDistance)) m_state = EnemyState.Move;
        isPathNavigation = false;
        RunSpeedOn();
        GoTo(v);
        SetRun(true);
    }

    public override void Run()
    {
        if (m_Target == null) return;
        StoppingDistance = patrolDistance;
        RunSpeedOn();
        GoTo(Walkable(m_Target.Transform.Position));
        SetRun(true);
        if (m_PlayerDistance > findPlayerDistance || !(m_minAngle < m_angle && m_angle < m_maxAngle)) UnlockPlayer();
        var locked = PlayerLocked.instance;
        var list = locked?.LockedEnemys;
        if (locked != null && list!.Count == locked.maxLockByEnemy && list.Count > 1 && list[^1] == SceneObject)
        {
            StoppingDistance = attackDistance;
            Send(BotNames.RemoveLockedEnemy);
            m_state = EnemyState.AttackAI;
        }
        else if (m_PlayerDistance < attackDistance)
        {
            StoppingDistance = attackDistance;
            m_state = EnemyState.Attack;
        }
    }

    /// <summary>Lets go of the player and patrols again.</summary>
    public void UnlockPlayer()
    {
        m_state = EnemyState.Move;
        StoppingDistance = patrolDistance;
        if (m_Target != null) Send(BotNames.RemoveLockedEnemy);
        isPathNavigation = false;
        isSendMsg = false;
    }

    public override void Attack()
    {
        if (!InLockList)
        {
            if (m_Target != null && m_Target.Tag == GameTags.Player) Send(BotNames.AddLockedEnemy);
            return;
        }
        if (m_Target == null)
        {
            UnlockPlayer();
            return;
        }
        if (m_bullet >= bullets && !isReload)
        {
            isReload = true;
            SetReload();
        }
        if (m_bullet < bullets && !isReload)
        {
            SetRun(false);
            if (playerTarget != null) ShotRay(playerTarget.Position);
        }
        Face(m_Target.Transform.Position);
        if (m_PlayerDistance > attackDistance) m_state = EnemyState.Run;
        if (m_angle > AttackBreakAngle && m_PlayerDistance > attackMoveDistance) UnlockPlayer();
    }

    public override void AttackAI()
    {
        unusualTimer += Time.DeltaTime;
        if (unusualTimer >= StateTimeout)
        {
            m_state = EnemyState.Run;
            unusualTimer = 0f;
        }
        var list = LockList;
        if (list is { Count: > 0 })
        {
            m_AITarget = list[0];
            Face(m_AITarget.Transform.Position);
        }
        if (m_AITarget == null) return;
        var at = m_AITarget.Transform.Position;
        aiDistance = Vector3.Distance(Transform.Position, at);
        GoTo(at);
        if (aiDistance > attackDistance) SetRun(true);
        else if (!isReload)
        {
            SetRun(false);
            ShotRay(at);
        }
        if (m_bullet > bullets && !isReload)
        {
            isReload = true;
            SetReload();
        }
        var other = m_AITarget.GetComponent<Enemy>();
        if (other == null || (other.m_state != EnemyState.Attack && other.m_state != EnemyState.Move))
        {
            m_AITarget = null;
            m_state = EnemyState.Move;
            aiDistance = 0f;
            StoppingDistance = patrolDistance;
            isSendMsg = false;
            isPathNavigation = false;
        }
    }

    /// <summary>Turns about the vertical axis to face <paramref name="point"/>.</summary>
    private void Face(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    /// <summary>End of a reload (animation event).</summary>
    public void OnReload()
    {
        isReload = false;
        m_bullet = 0;
    }

    /// <summary>Footstep animation event: the sound comes from the model's relay.</summary>
    public void footStep() { }
}
