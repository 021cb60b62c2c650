using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Navigation;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Bots;

/// <summary>
/// An offline bot: wanders between path points, notices the player inside its sight window, joins the player's
/// lock list, chases and shoots, flees when too many bots already hold the player, fights another bot when the
/// list is full, takes poison outside the zone, and at death reports, drops its weapon in a box and goes back to
/// the match controller's pool. Split by concern: states, combat, death.
/// </summary>
public sealed partial class Enemy : EnemyBase
{
    /// <summary>Seconds between samples of the distances and the angle the decisions read.</summary>
    public const float SampleInterval = 0.3f;

    /// <summary>Delay before a parachuting bot draws its weapon.</summary>
    public const float DownCreateWeaponDelay = 8f;

    /// <summary>Poison damage per tick outside the zone, one tick a second.</summary>
    public const float PoisonDamage = 5f, PoisonInterval = 1f;

    /// <summary>At or below this many alive, patrols head for the zone instead of the area's points.</summary>
    public const float EndgamePatrolAlive = 10f;

    /// <summary>Draws of a patrol point before the bot settles for one it cannot reach (and stands).</summary>
    public const int PatrolDraws = 4;

    /// <summary>Range of the endgame patrol offsets from the zone centre, whole metres, both ends included.</summary>
    public const int EndgameOffsetMin = 10, EndgameOffsetMax = 229;

    // ----- Init values, restored at every enable -----
    public const float InitMoveSpeed = 3.5f, InitRunSpeed = 8f, InitHp = 100f, InitBullets = 6f, InitPatrolDistance = 2f,
        InitAttackDistance = 30f, InitFindPlayerDistance = 120f, InitAttackMoveDistance = 15f;

    /// <summary>Index of this model's corpse template in the controller's corpse templates (template).</summary>
    public int enemyID;

    /// <summary>The last thing that hurt the bot: the player's object, or the zone's for poison.</summary>
    public SceneObject? hurtTarget;

    public EnemyWeapon? currWeapon;

    /// <summary>Every weapon model under the bot (template).</summary>
    public EnemyWeapon[] enemyWeapons = Array.Empty<EnemyWeapon>();

    public EnemyCreatTriggerOffline? enemyCreate;

    /// <summary>The object carrying the chosen weapon's muzzle effect.</summary>
    public SceneObject? currCom;

    public float hurtTime = 2f;
    public float nextFire;
    public int randomWeapon;
    public string enemyName = "";
    public float unusualTimer;
    public float m_EscapeDistance;
    public float m_PathDistance;
    public float m_PlayerDistance;
    public float m_angle;
    public float m_maxAngle = 90f;
    public float m_minAngle = -90f;
    public int m_bullet;
    public float tempDis;
    public bool isPathNavigation;
    public int m_weaponIndex;
    public EnemyState m_state;
    public SceneObject? m_Target;
    public Transform? playerTarget;
    public SceneObject? m_AITarget;
    public Transform? m_RayPoint;
    public NavAgent? m_NavMeshAgent;
    public List<SceneObject> m_Paths = new();
    public List<SceneObject> m_AIEnemys = new();
    public Vector3 m_PathSave;
    public Vector3 v;
    public bool isSendMsg;
    public bool isDeath;
    public bool IsPoisoning;
    public bool isReload;
    public bool isWait = true;
    public float poisonTimer = PoisonInterval;
    public float aiDistance;

    private bool _holdsName;

    protected override void Awake()
    {
        if (Host.Scenes.Active.Name is SceneNames.MainOffline or SceneNames.Classic) isWait = false;
        _animator = GetComponent<Animator>();
        // Far or unseen bots are posed less often; their states and events still advance every frame. The same
        // goes for the animators of the weapons in their hands (the shotgun's pump): nothing follows those bones.
        foreach (var a in SceneObject.GetComponentsInChildren<Animator>(includeInactive: true)) a.LevelOfDetail = true;
        m_NavMeshAgent = GetComponent<NavAgent>();
        m_RayPoint = Transform.FindDescendant(BotNames.RayPoint);
        BotCensus.For(Host).Register(this);
    }

    protected override void OnEnable()
    {
        // No two living bots share a name; the name is given back at death.
        enemyName = UsedBotNames.For(Host).Take(NameLibrarySystem.Instance);
        _holdsName = enemyName.Length > 0;
        m_state = EnemyState.Move;
        moveSpeed = InitMoveSpeed;
        runSpeed = InitRunSpeed;
        hp = InitHp;
        bullets = InitBullets;
        patrolDistance = InitPatrolDistance;
        attackDistance = InitAttackDistance;
        findPlayerDistance = InitFindPlayerDistance;
        attackMoveDistance = InitAttackMoveDistance;
        // A reused bot starts its new life clean: no old lock, reload, shot count or killer carry over.
        isDeath = false;
        isReload = false;
        isSendMsg = false;
        m_bullet = 0;
        hurtTarget = null;
        m_AITarget = null;
        unusualTimer = 0f;
        poisonTimer = PoisonInterval;
        if (m_NavMeshAgent != null) m_NavMeshAgent.StoppingDistance = patrolDistance;
    }

    protected override void Start()
    {
        var match = OfflineMatchController.Instance;
        if (match is { isLeave: true }) TakeTarget(match.playingCharacter);
        if (isWait && Paths.Instance is { } shared) m_Paths.AddRange(shared.m_Paths);
        // The first sample is taken now, not after this frame's decisions ran on zeros.
        ComputingDistance();
        ScheduleRepeating(nameof(ComputingDistance), SampleInterval, SampleInterval);
    }

    protected override void OnDisable()
    {
        ReleaseName();
        if (m_NavMeshAgent != null) m_NavMeshAgent.Enabled = false;
        isPathNavigation = false;
        m_Paths.Clear();
        m_AIEnemys.Clear();
        var match = OfflineMatchController.Instance;
        if (match == null) return;
        match.enemyList.Remove(SceneObject);
        if (!match.dieEnemyList.Contains(SceneObject)) match.dieEnemyList.Add(SceneObject);
    }

    protected override void OnDestroy()
    {
        ReleaseName();
        BotCensus.For(Host).Unregister(this);
    }

    /// <summary>Gives the bot's name back, once, so another bot may take it; the bot keeps it for its reports.</summary>
    private void ReleaseName()
    {
        if (!_holdsName) return;
        _holdsName = false;
        UsedBotNames.For(Host).Release(enemyName);
    }

    /// <summary>Hands the bot its area's path points and bots and the area itself; switches its agent on.</summary>
    public void InitPathAndAIEnemy(List<SceneObject> paths, List<SceneObject> areaBots, EnemyCreatTriggerOffline? creator)
    {
        m_Paths.AddRange(paths);
        m_AIEnemys.AddRange(areaBots);
        if (m_NavMeshAgent != null) m_NavMeshAgent.Enabled = true;
        enemyCreate = creator;
    }

    /// <summary>A bot on the ground draws at once; one arriving by parachute draws after landing.</summary>
    public void SetWeaponOnActive(bool IsDownCreate)
    {
        if (IsDownCreate) Schedule(nameof(OnRandomWeapon), DownCreateWeaponDelay);
        else OnRandomWeapon();
    }

    /// <summary>Shows one weapon model at random and takes its pose.</summary>
    public void OnRandomWeapon()
    {
        if (enemyWeapons.Length == 0) return;
        randomWeapon = Host.Random.Range(0, enemyWeapons.Length - 1);
        foreach (var w in enemyWeapons) w.SceneObject.SetActive(false);
        currWeapon = enemyWeapons[randomWeapon];
        currWeapon.SceneObject.SetActive(true);
        currCom = currWeapon.SceneObject;
        m_weaponIndex = currWeapon.weaponType;
        SetWeaponType(currWeapon.weaponType);
        SetRun(false);
    }

    /// <summary>Samples the distances and the angle the decisions read, every <see cref="SampleInterval"/> seconds.</summary>
    public void ComputingDistance()
    {
        if (playerTarget == null || m_Target == null) return;
        var p = Transform.Position;
        m_PlayerDistance = Vector3.Distance(p, m_Target.Transform.Position);
        m_PathDistance = Vector3.Distance(p, m_PathSave);
        m_angle = MathEx.Angle(m_Target.Transform.Position - p, Transform.Forward);
    }

    protected override void Update()
    {
        if (isWait)
        {
            WaitingStep();
            return;
        }
        var match = OfflineMatchController.Instance;
        if (match != null && match.playingCharacter == null && !LegacyPlays()) return;
        switch (m_state)
        {
            case EnemyState.Move: Move(); break;
            case EnemyState.Attack: Attack(); break;
            case EnemyState.Run: Run(); break;
            case EnemyState.Death: Death(); break;
            case EnemyState.Escape: Escape(); break;
            case EnemyState.AttackAI: AttackAI(); break;
        }
        if (!SceneObject.ActiveSelf) return;
        if (m_Target == null && match?.playingCharacter != null) TakeTarget(match.playingCharacter);
        if (m_weaponIndex == 0) m_state = EnemyState.Move;
        PoisonStep();
    }

    private void WaitingStep()
    {
        SetRun(true);
        if (m_NavMeshAgent != null) m_NavMeshAgent.Speed = runSpeed;
        if (!isPathNavigation)
        {
            SetRangdomPath();
            isPathNavigation = true;
        }
        if (Vector3.Distance(Transform.Position, m_PathSave) <= patrolDistance) isPathNavigation = false;
    }

    private void TakeTarget(CharacterControl? character)
    {
        if (character == null || !SceneObject.Exists(character)) return;
        m_Target = character.SceneObject;
        playerTarget = character.playerTarget;
        ComputingDistance();
    }

    /// <summary>Outside the zone the bot loses 5 hit points a second; the zone gets the kill.</summary>
    private void PoisonStep()
    {
        var zone = DuQuanTrigger.Instance;
        if (zone == null) return;
        if (Vector3.Distance(Transform.Position, zone.Transform.Position) > zone.duQuanRadius)
        {
            IsPoisoning = true;
            poisonTimer -= Time.DeltaTime;
            if (poisonTimer > 0f) return;
            hurtTarget = zone.SceneObject;
            TakeDamage(PoisonDamage);
            poisonTimer = PoisonInterval;
        }
        else IsPoisoning = false;
    }

    /// <summary>
    /// A new patrol destination: with ten or fewer alive outside the waiting areas, a point 10–229 m from the zone
    /// centre in +x and +z; otherwise one of the bot's path points.
    /// </summary>
    public void SetRangdomPath()
    {
        var scene = Host.Scenes.Active.Name;
        var match = OfflineMatchController.Instance;
        var zone = DuQuanTrigger.Instance;
        if (scene != SceneNames.Wait && scene != SceneNames.WaitOffline && match != null && match.AliveCount <= EndgamePatrolAlive && zone != null)
        {
            var c = zone.Transform.Position;
            var a = Host.Random.Range(EndgameOffsetMin, EndgameOffsetMax);
            var b = Host.Random.Range(EndgameOffsetMin, EndgameOffsetMax);
            m_PathSave = Walkable(c + new Vector3(a, 0f, b));
        }
        else if (m_Paths.Count > 0)
        {
            // Some path points stand where no path leads (indoors, on a ledge): draw again a few times.
            m_PathSave = Walkable(Host.Random.Pick(m_Paths).Transform.Position);
            for (var i = 1; i < PatrolDraws && !CanReach(m_PathSave); i++) m_PathSave = Walkable(Host.Random.Pick(m_Paths).Transform.Position);
        }
        else return;
        GoTo(m_PathSave);
    }
}
