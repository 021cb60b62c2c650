using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Languages;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>The owner's thinking: search, choose, close in, shoot; and hits, outside-zone damage and death.</summary>
public partial class AIMotor
{
    public const int PoisonStep = 20;

    private void UpdateAIMotion(float dt)
    {
        StepPlain(dt);
        if (RunAwayMotion()) return;
        if (SearchTimer > RandomTimer)
        {
            SearchTarget();
            SearchTimer = 0f;
        }
        else SearchTimer += dt;

        if (!SceneObject.Exists(attackTarget) || weapon == null)
        {
            SetStopping(0.5f);
            // An unarmed bot keeps the target it has (choosing again every frame would be a call every frame).
            if (!SceneObject.Exists(attackTarget) && attackTargetList.Count > 0) ChooseTargetMotion();
            PatrolMotion();
            return;
        }
        var aim = attackTarget.Transform.Position + new Vector3(0f, AimHeight, 0f);
        var from = ShootOrigin;
        if (Vector3.Distance(Transform.Position, attackTarget.Transform.Position) <= weapon.shootRange || ClearLine(from, aim))
        {
            moveTimer += dt;
            if (shootTimer <= 0f)
            {
                AttackMotion();
                aiAnim?.SetSGReload();
                shootTimer = weapon.shootTime;
            }
        }
        else
        {
            SetStopping(weapon.shootRange);
            MoveTo(attackTarget.Transform.Position);
        }
        patrolTarget = null;
        FaceTarget();
        if (attackTarget?.GetComponent<AIMotor>() is { isInjuredEsc: true }) attackTarget = null;
    }

    private Vector3 ShootOrigin => shootPoint?.Position ?? Transform.Position + new Vector3(0f, 1.5f, 0f);

    /// <summary>Seconds a sight test of the target stands (a line cast every frame for every bot is the motor's dearest test).</summary>
    public const float SightTestPeriod = 0.2f;

    private float _sightUntil = -1f;
    private SceneObject? _sightOf;
    private bool _sightClear;

    private bool ClearLine(Vector3 from, Vector3 to)
    {
        if (_sightOf == attackTarget && Time.Time < _sightUntil) return _sightClear;
        _sightOf = attackTarget;
        _sightUntil = Time.Time + SightTestPeriod;
        _sightClear = !Host.Physics.Linecast(from, to, out var hit) || (attackTarget != null && hit.Root.SceneObject == attackTarget);
        return _sightClear;
    }

    /// <summary>Every contestant in sight becomes a candidate.</summary>
    private void SearchTarget()
    {
        if (OnlineMatchController.Instance is not { } match) return;
        foreach (var o in match.playerObjList)
            if (SceneObject.Exists(o) && o.ActiveInHierarchy && IsTargetInSight(o) && !attackTargetList.Contains(o)) attackTargetList.Add(o);
    }

    public void ChooseTargetMotion()
    {
        var candidates = attackTargetList.Where(o => SceneObject.Exists(o) && o != SceneObject
            && (o.GetComponent<AIMotor>() is { isInjuredEsc: false, HP: > 0 } || o.GetComponent<CharacterControl>() is { alive: true })).ToList();
        if (candidates.Count == 0) return;
        var previous = attackTarget;
        attackTarget = Host.Random.Pick(candidates);
        if (attackTarget == previous) return;
        var isPlayer = attackTarget.GetComponent<CharacterControl>() != null;
        if (attackTarget.GetComponent<NetView>() is { } view && netView != null)
            RPCSender.CallRPC(netView, nameof(GetAttackTarget), RpcTarget.All, view.viewID, isPlayer);
    }

    private void PatrolMotion()
    {
        var point = patrolTarget?.Position ?? wanderPoint;
        // A patrol point the zone has left outside is given up for one inside it, or the bot would stand still.
        if (point is { } p && Vector3.Distance(Transform.Position, p) > patrolTargetDis && ZoneAllows(p))
        {
            MoveTo(p);
            return;
        }
        if (AIPath.Instance is { } paths && paths.GetRandomPathInCurZone(0) is { } next)
        {
            patrolTarget = next;
            escapeTarget = null;
            MoveTo(next.Position);
        }
    }

    /// <summary>One shot at the target: how the difficulty moves the bot, the magazine, the effect call, and what the ray hits.</summary>
    public void AttackMotion()
    {
        if (weapon == null) return;
        switch (aIType)
        {
            case AIType.Mid:
                if (nav != null) nav.IsStopped = true;
                _plainTarget = null;
                aiAnim?.SetRun(false);
                break;
            case AIType.High:
                AttackMove();
                break;
            case AIType.Low:
                InjuredEscape(attackTarget);
                if (Host.Random.Range(0, 9) >= 5) return;
                break;
        }
        patrolTarget = null;
        if (weapon.ammo < 1)
        {
            aiAnim?.SetReload();
            // One refill per empty magazine: the shots tried while it runs would each start another, and a
            // late one would fill the magazine again after it had been used.
            if (Time.Time >= _refillUntil)
            {
                _refillUntil = Time.Time + ReloadDelay + RefillSlack;
                StartRoutine(Refill());
            }
            return;
        }
        weapon.ammo--;
        shotsFired++;
        if (SoundDirTimer > ShootEffectPeriod)
        {
            if (netView != null) RPCSender.CallRPC(netView, nameof(ShootEffect), RpcTarget.All);
            SoundDirTimer = 0f;
        }
        var from = ShootOrigin;
        var dir = SceneObject.Exists(attackTarget) ? attackTarget.Transform.Position + new Vector3(0f, AimHeight, 0f) - from : Transform.Forward;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        if (!Host.Physics.Raycast(from, dir, out var hit, weapon.shootRange)) return;
        if (Host.Random.Range(0, 9) < 6) return;
        var root = hit.Root.SceneObject;
        if (root.GetComponent<AIMotor>() != null)
        {
            root.SendMessage(MessageNames.OnHit, new DamagePackage(hit.Point, Transform.Forward, hit.Normal, weapon.weaponDamage, netView?.viewID ?? 0, (int)Team.AI));
            return;
        }
        var hurt = Host.Random.Range(1, 10) >= 8;
        switch (root.Tag)
        {
            case GameTags.Player when root.GetComponent<CharacterControl>() is { } c:
                HitPlayer(c, hurt ? weapon.weaponDamage : 0);
                break;
            case GameTags.Bike when root.GetComponent<BikeControl>() is { m_Player: not null } bike:
                if (hurt) bike.TakeShot(10f, netView?.viewID ?? 0);
                break;
            case GameTags.CarDoor when root.GetComponentInParent<CarControll>() is { } car:
                if (hurt) car.TakeShot(10f, netView?.viewID ?? 0);
                break;
        }
    }

    /// <summary>Seconds past its delay after which a refill that never ended (stopped with the bot) no longer holds back the next.</summary>
    private const float RefillSlack = 1f;

    private float _refillUntil = float.NegativeInfinity;

    private System.Collections.IEnumerator Refill()
    {
        yield return Islefall.Platform.Time.Wait.Seconds(ReloadDelay);
        if (weapon != null) weapon.ammo = weapon.ammoMax;
        _refillUntil = float.NegativeInfinity;
    }

    public void OnReload() { }

    public void footStep() { }

    /// <summary>
    /// A hit delivered on this peer. The owner applies it and tells the others; any other peer passes it to the
    /// owner as a claim, which the owner checks before applying.
    /// </summary>
    public void OnHit(DamagePackage dp)
    {
        if (HP <= 0 || _dead) return;
        if (!IsMine)
        {
            if (netView != null)
                RPCSender.CallRPC(netView, nameof(ClaimHit), RpcTarget.All, dp.Position, dp.Direction, dp.Normal, dp.Damage, dp.ID, (Team)dp.Team);
            return;
        }
        ApplyHit(dp);
    }

    /// <summary>The last attacker the owner told the copies of.</summary>
    private SceneObject? _announcedAttacker;

    private void ApplyHit(DamagePackage dp)
    {
        if (HP <= 0) return;
        HP -= dp.Damage;
        var odds = (byte)Host.Random.Range(0, 9);
        // The copies learn the hit points from the bot's state (five times a second) and a new target from
        // GetAttackTarget: a call per hit to every peer would put a fighting master past the room's message budget.
        // A new attacker is told to them, though: a copy that becomes the owner must credit the right killer.
        HitBy(dp.ID, odds, (Team)dp.Team);
        if (lastHitEnemy != null && lastHitEnemy != _announcedAttacker && Link is { InRoom: true } && netView is { viewID: not 0 })
        {
            _announcedAttacker = lastHitEnemy;
            RPCSender.CallRPC(netView, nameof(OnHitGetTarget), RpcTarget.Others, dp.ID, odds, (Team)dp.Team);
        }
        if (HP > 0) return;
        if (netView != null) RPCSender.CallRPC(netView, nameof(AIDeath), RpcTarget.All);
        else AIDeath();
    }

    /// <summary>Owner: the outside-zone damage, and death by it.</summary>
    public void PoisonDamage()
    {
        if (HP > 0) HP -= PoisonStep;
        if (HP > 0) return;
        deathReason = PoisonDeath;
        if (netView != null) RPCSender.CallRPC(netView, nameof(AIDeath), RpcTarget.All);
        else AIDeath();
    }

    /// <summary>Once per copy: the master counts and reports the death and credits the killer; every copy clears and hides the body.</summary>
    private void Die()
    {
        if (_dead) return;
        _dead = true;
        HP = Math.Min(HP, 0);
        aiAnim?.SetRun(false);
        var match = OnlineMatchController.Instance;
        if (match != null)
        {
            match.deaths.Add(AIID);
            if (match.IsMasterClient)
            {
                // The master is this peer: the drop runs here at once (sent to itself it would arrive after the bot is gone).
                if (Link is { InRoom: true }) DropItem();
                match.LowerAliveCount();
                var killer = deathReason == PoisonDeath ? Localization.Translate(Host, LocalizationKeys.Smog) : enemyID;
                // A bot that only the world hurt has no killer to name (an empty name would show a headless line).
                if (deathReason == PoisonDeath || (enemyID.Length > 0 && enemyID != nameof(Team.Other))) match.SetKillReport(killer, AIID, 0);
                if (SceneObject.Exists(lastHitEnemy) && lastHitEnemy.GetComponent<CharacterControl>() is { health: > 0f } c)
                    c.GetComponent<NetCharacterView>()?.NetAddKillCount();
            }
        }
        LeaveCorpse(match);
        GameControlReceiver.instance?.useNameList.Remove(AIID);
        SceneObject.Layer = Islefall.Platform.Physics.Layers.IgnoreRaycast;
        patrolTarget = escapeTarget = InjuredEscTarget = null;
        attackTargetList.Clear();
        attackTarget = null;
        targetList?.Clear();
        lastHitEnemy = _announcedAttacker = null;
        if (nav != null) nav.Enabled = false;
        match?.playerObjList.Remove(SceneObject);
        SceneObject.SetActive(false);
        if (match is { IsMasterClient: true } && Link is { InRoom: true } link && netView is { viewID: not 0 } v) link.Destroy(v);
    }
}
