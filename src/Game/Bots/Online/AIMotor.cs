using System.Numerics;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Navigation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>
/// The online bot's motor. The owner's copy (the master client's, for a room object) thinks, moves and
/// shoots; every other copy follows the owner's pose and state through the view and mirrors set-up, weapon,
/// target, hit points and death through the calls. Outside a room every copy is the owner.
/// </summary>
public partial class AIMotor : AIBase
{
    public const float TargetCheckPeriod = 0.5f, ShootEffectPeriod = 1.5f, ReloadDelay = 0.2f, ParachuteWeaponDelay = 8f;

    /// <summary>Walking speed when the bot has no navigation agent (moved along a straight line).</summary>
    public const float PlainMoveSpeed = 3.5f;

    /// <summary>Metres within which a destination asked for again counts as the one the agent walks to.</summary>
    public const float SameDestination = 1f;

    /// <summary>How high above a target's feet the bot aims.</summary>
    public const float AimHeight = 0.5f;

    public AIType aIType;
    public Transform? shootPoint;
    /// <summary>The four weapon models, in the order of the weapon types 1, 2, 3 and 5 (content; may be empty).</summary>
    public SceneObject?[] weaponModels = [];
    public int weaponModelIndex = -1;
    public Transform? patrolTarget, escapeTarget, InjuredEscTarget;
    public AIWeapon? weapon;
    public float patrolTargetDis = 15f;
    public float searchTargetDis = 200f;
    public float shootTimer;
    public float SearchTimer, RandomTimer;
    public float poisonTimer = 1f;
    public bool isSafe = true;
    public float SoundDirTimer;
    public float moveTimer = 1f;

    /// <summary>The chosen target and the candidates in sight, kept on the bot's target list.</summary>
    public SceneObject? attackTarget
    {
        get => Targets.attackTarget;
        set => Targets.attackTarget = value;
    }

    public List<SceneObject> attackTargetList => Targets.attackTargetList;

    private CharacterTargetList Targets => targetList ??= GetComponent<CharacterTargetList>() ?? SceneObject.AddComponent<CharacterTargetList>();

    /// <summary>The last player or bot that hit the bot (credited with the kill).</summary>
    public SceneObject? lastHitEnemy;

    /// <summary>Where the bot walks when it has neither target nor patrol point (set by its population trigger or the scene).</summary>
    public Vector3? wanderPoint;

    /// <summary>Shots this copy showed (the owner's "ShootEffect" calls).</summary>
    public int shotsSeen;

    /// <summary>Shots the owner's copy fired (each cartridge, shown or not).</summary>
    public int shotsFired;

    /// <summary>The bot's targets, the attackers of the last seconds and the last of them (on the bot).</summary>
    public CharacterTargetList? targetList;

    /// <summary>The bot's own ring of way points (a child), its strafe and flight targets.</summary>
    public AIWayPaths? wayPaths;

    /// <summary>The active weapon model's muzzle, flashed by every copy at the owner's shot.</summary>
    public ComPonentControl? curCom;

    /// <summary>The corpse this copy left at the bot's death, if the bot was in view.</summary>
    public SceneObject? corpse;

    /// <summary>A bot that came down by parachute is armed later; it does not arm itself on its first frame.</summary>
    private bool _armingLater;

    private float _checkTimer;
    private bool _dead;
    private bool _registered;
    private bool _started;

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    protected override void Awake() => Bind();

    private void Bind()
    {
        netView ??= GetComponent<NetView>();
        nav ??= GetComponent<NavAgent>();
        aiAnim ??= GetComponent<AIAnim>();
        targetList ??= GetComponent<CharacterTargetList>() ?? SceneObject.AddComponent<CharacterTargetList>();
        wayPaths ??= GetComponentInChildren<AIWayPaths>(true);
        // As the offline bots: far or unseen, a bot is posed less often while its states and events still advance
        // every frame. Nothing it decides reads a bone (its shoot point and hit box hang from the root).
        if ((aiAnim?.animator ?? GetComponentInChildren<Animator>(true)) is { } animator) animator.LevelOfDetail = true;
        if (netView != null)
        {
            netView.syncTransform = true;
            netView.isTransferable = true;
            netView.stateSource ??= new AIMotorNetState(this);
        }
    }

    /// <summary>A reactivated bot starts afresh; the first activation waits for the first frame, when the view has its id.</summary>
    protected override void OnEnable()
    {
        if (_started) OnEnemyObjActive();
    }

    protected override void Start()
    {
        _started = true;
        Bind();
        OnEnemyObjActive();
        // A bot the population has not armed arms itself, so it never stands without a weapon record.
        if (IsMine && weapon == null && !_armingLater) SetWeaponOnActive(false);
    }

    /// <summary>Each activation: layer, search period, difficulty, and on the owner a fresh name and full hit points.</summary>
    public void OnEnemyObjActive()
    {
        SceneObject.Layer = GameLayers.Enemy;
        _dead = false;
        RandomTimer = Host.Random.Range(2f, 6f);
        if (!IsBornOnPlain)
        {
            var roll = Host.Random.Range(0, 9);
            aIType = roll <= 2 ? AIType.Low : roll <= 7 ? AIType.Mid : AIType.High;
        }
        if (IsMine)
        {
            // The room's list of living bots' names: a name in use comes back with a number, so none repeats.
            var names = UsedBotNames.For(Host);
            if (GameControlReceiver.instance is { } receiver) names.Share(receiver.useNameList);
            AIID = names.Take(NameLibrarySystem.Instance) is { Length: > 0 } name ? name : "Bot" + (netView?.viewID ?? 0);
            HP = MaxHP = FullHP;
            if (Link is { InRoom: true } && netView is { viewID: not 0 })
                RPCSender.CallRPC(netView, nameof(Init), RpcTarget.OthersBuffered, HP, MaxHP, (int)aIType, AIMaskIndex, AIID);
            AddUsedName(AIID);
        }
        IsEscapeToSafe = false;
        NoBoatToEsc = false;
        // A bot used again is credited only to those who hit it in this life.
        enemyID = "";
        Register();
        if (IsMine && AIPath.Instance is { } paths && paths.GetRandomPathInCurZone(0) is { } point)
        {
            patrolTarget = point;
            MoveTo(point.Position);
        }
    }

    /// <summary>Known to the match under its view id, and counted among the living.</summary>
    private void Register()
    {
        if (OnlineMatchController.Instance is not { } match) return;
        if (!match.playerObjList.Contains(SceneObject)) match.playerObjList.Add(SceneObject);
        match.deathAIObjList.Remove(SceneObject);
        if (netView is { viewID: not 0 } v && !_registered)
        {
            match.ViewIDFindAI.TryAdd(v.viewID, this);
            _registered = true;
        }
    }

    /// <summary>Owner only: a weapon of a drawn type for every copy (a parachuted bot gets it later).</summary>
    public void SetWeaponOnActive(bool IsDownCreate)
    {
        if (!IsMine) return;
        _armingLater = IsDownCreate;
        if (IsDownCreate) StartRoutine(DelayedWeapon());
        else GiveWeapon();
    }

    private System.Collections.IEnumerator DelayedWeapon()
    {
        yield return Islefall.Platform.Time.Wait.Seconds(ParachuteWeaponDelay);
        _armingLater = false;
        if (IsMine && weapon == null) GiveWeapon();
    }

    private void GiveWeapon()
    {
        var drawn = new AIWeapon();
        drawn.Init(Host.Random);
        if (netView != null) RPCSender.CallRPC(netView, nameof(InitWeapon), RpcTarget.All, drawn.weaponType);
        else InitWeapon(drawn.weaponType);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _checkTimer += dt;
        if (_checkTimer >= TargetCheckPeriod)
        {
            _checkTimer = 0f;
            CheckAttackTargetStatus();
        }
        if (!IsMine)
        {
            FaceTarget();
            return;
        }
        if (HP <= 0)
        {
            if (nav != null) nav.Enabled = false;
            return;
        }
        // A bot handed over before its delayed arming, or never armed, arms itself.
        if (weapon == null && !_armingLater) GiveWeapon();
        UpdateAIMotion(dt);
        SoundDirTimer += dt;
        if (shootTimer > 0f) shootTimer -= dt;
        ZoneMotion(dt);
    }

    /// <summary>Targets that went, or went out of sight, leave the list.</summary>
    private void CheckAttackTargetStatus()
    {
        for (var i = attackTargetList.Count - 1; i >= 0; i--)
        {
            var t = attackTargetList[i];
            if (SceneObject.Exists(t) && t != SceneObject && t.ActiveInHierarchy && IsTargetInSight(t)) continue;
            attackTargetList.RemoveAt(i);
            if (attackTarget == t) attackTarget = null;
        }
    }

    public bool IsTargetInSight(SceneObject target) =>
        target != SceneObject && Vector3.Distance(target.Transform.Position, Transform.Position) < searchTargetDis;

    private void FaceTarget()
    {
        if (!SceneObject.Exists(attackTarget)) return;
        var dir = attackTarget.Transform.Position - Transform.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f) return;
        var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), 0f, 0f);
        var turned = Quaternion.Slerp(Transform.Rotation, look, 0.5f);
        // A bot that already faces its target keeps its rotation: setting it again would mark the whole
        // hierarchy moved (bones, weapon, physics sync) for nothing, every frame of a fight.
        if (turned != Transform.Rotation) Transform.Rotation = turned;
    }

    /// <summary>Heads for a point: through the agent when the bot has one, else straight on at walking pace.</summary>
    private void MoveTo(Vector3 point)
    {
        if (!ZoneAllows(point)) return;
        if (nav is { Enabled: true } agent)
        {
            // The same point asked for again (every frame of a walk) keeps the path the agent has.
            if ((agent.HasPath || agent.PathPending) && !agent.IsStopped && Vector3.DistanceSquared(agent.Destination, point) < SameDestination * SameDestination) return;
            SetDestination(point);
            return;
        }
        _plainTarget = point;
    }

    private Vector3? _plainTarget;
    private float _stoppingDistance = 0.5f;

    private void StepPlain(float dt)
    {
        if (nav is { Enabled: true } || _plainTarget is not { } target) return;
        var to = target - Transform.Position;
        to.Y = 0f;
        var d = to.Length();
        if (d <= _stoppingDistance)
        {
            if (aiAnim is { IsRunning: true }) aiAnim.SetRun(false);
            return;
        }
        if (aiAnim is { IsRunning: false }) aiAnim.SetRun(true);
        Transform.Position += to / d * MathF.Min(PlainMoveSpeed * dt, d - _stoppingDistance);
    }

    private void SetStopping(float distance)
    {
        _stoppingDistance = distance;
        if (nav != null) nav.StoppingDistance = distance;
    }

    private static void AddUsedName(string name)
    {
        if (GameControlReceiver.instance is { } r && name.Length > 0 && !r.useNameList.Contains(name)) r.useNameList.Add(name);
    }

    protected override void OnDisable()
    {
        if (OnlineMatchController.Instance is { } match && !match.deathAIObjList.Contains(SceneObject)) match.deathAIObjList.Add(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (OnlineMatchController.Instance is not { } match) return;
        match.playerObjList.Remove(SceneObject);
        if (netView != null && match.ViewIDFindAI.TryGetValue(netView.viewID, out var c) && c == this) match.ViewIDFindAI.Remove(netView.viewID);
    }
}
