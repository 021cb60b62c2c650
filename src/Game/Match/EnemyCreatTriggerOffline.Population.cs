using System.Collections;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Match;

/// <summary>
/// An area's bot population: its bots and loot come on when the player enters and go off when the player
/// leaves; the area is topped up as the alive counter passes its bands, the final-zone area gets one last batch
/// when nine are left, and parachuting decoys that land here while the player is in are replaced by real bots.
/// </summary>
public partial class EnemyCreatTriggerOffline
{
    /// <summary>Seconds between population checks, and from a spawn request to the spawn.</summary>
    public const float CheckInterval = 0.5f, CreatDelay = 0.5f;

    /// <summary>Alive bands that each allow one refill: (upper, lower, floor below which the band's flag resets).</summary>
    public static readonly (float Upper, float Lower, float Reset)[] RefillBands = { (80f, 75f, 50f), (50f, 45f, 40f), (40f, 35f, 25f) };

    /// <summary>The last refill band, with no reset: (15, 25].</summary>
    public const float LastBandUpper = 25f, LastBandLower = 15f;

    /// <summary>At or below this many alive the final-zone area gets its final batch.</summary>
    public const float FinalBatchAlive = 9f;

    /// <summary>Between these counts an area the player is not in lets its bots go.</summary>
    public const float CleanUpLower = 10f, CleanUpUpper = 15f;

    public const string PlayerExitLog = "Player Exit";

    /// <summary>Spawn points: every descendant of the area's object, in hierarchy order.</summary>
    public List<SceneObject> enemyCreatPos = new();

    /// <summary>The area's loot group (scene).</summary>
    public SceneObject? gameProps;

    /// <summary>The area's bot path points (scene).</summary>
    public Paths? path;

    /// <summary>Bots spawned by this area and still switched on.</summary>
    public List<SceneObject> enemyList = new();

    public bool isCreat;
    public bool isEnter;
    public bool hasCreated;
    public DownCreatOffline? downCreat;
    public bool normalEnter;
    public bool aliveCountCreate;

    protected override void Awake() => enemyCreatPos = Transform.Descendants().Select(t => t.SceneObject).ToList();

    protected override void Start()
    {
        path?.SceneObject.SetActive(false);
        gameProps?.SetActive(false);
        ScheduleRepeating(nameof(CheckAICreate), 0f, CheckInterval);
    }

    private static float Alive => OfflineMatchController.Instance?.AliveCount ?? 100f;

    private bool IsFinalArea => OfflineMatchController.Instance is { } m && m.triggerID == triggerID;

    private void SetWorld(bool on)
    {
        path?.SceneObject.SetActive(on);
        gameProps?.SetActive(on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == GameTags.DownCreat && downCreat == null)
        {
            var decoy = other.SceneObject.GetComponentInParent<DownCreatOffline>();
            if (decoy != null)
            {
                downCreat = decoy;
                hasCreated = true;
            }
        }
        var form = PlayerCarrier.Of(other);
        if (form == PlayerForm.None) return;
        var alive = Alive;
        if (alive > FinalBatchAlive)
        {
            SetWorld(true);
            normalEnter = true;
            if (form == PlayerForm.OnFoot && !OnParachute(other)) CreatWait();
            else if (form == PlayerForm.Riding) CreatWait();
        }
        if (IsFinalArea) isEnter = true;
        if (alive <= FinalBatchAlive && IsFinalArea && !isCreat && form != PlayerForm.Gliding)
        {
            SetWorld(true);
            CreatWait();
            isCreat = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerCarrier.Of(other) == PlayerForm.None) return;
        var final = IsFinalArea;
        if (Alive >= CleanUpLower || !final)
        {
            EnemyOff();
            SetWorld(false);
        }
        if (final)
        {
            Host.Log.Info(PlayerExitLog);
            isEnter = false;
        }
        else normalEnter = false;
    }

    private static bool OnParachute(Collider other)
    {
        var character = other.SceneObject.GetComponentInParent<CharacterControl>();
        return character != null && SceneObject.Exists(character.parachuteTemp);
    }

    /// <summary>The population check, every half second: the band refills, the final batch, the clean-up.</summary>
    public void CheckAICreate()
    {
        var a = Alive;
        foreach (var (upper, lower, reset) in RefillBands)
        {
            if (lower < a && a <= upper && !aliveCountCreate && normalEnter)
            {
                CreatWait();
                aliveCountCreate = true;
            }
            else if (reset < a && a <= lower && aliveCountCreate) aliveCountCreate = false;
        }
        if (LastBandLower < a && a <= LastBandUpper && !aliveCountCreate && normalEnter)
        {
            CreatWait();
            aliveCountCreate = true;
        }
        if (a <= FinalBatchAlive && !isCreat && isEnter && IsFinalArea)
        {
            path?.SceneObject.SetActive(true);
            CreatWait();
            isCreat = true;
        }
        if (CleanUpLower < a && a <= CleanUpUpper && !normalEnter && enemyList.Count > 0) EnemyOff();
    }

    /// <summary>Spawns the area's bots half a second from now.</summary>
    public void CreatWait() => StartRoutine(CreatAfterDelay());

    private IEnumerator CreatAfterDelay()
    {
        yield return Wait.Seconds(CreatDelay);
        CreatEnemy();
    }

    /// <summary>One pooled bot per spawn point while the area and the whole field have room.</summary>
    public void CreatEnemy()
    {
        var match = OfflineMatchController.Instance;
        if (match == null) return;
        foreach (var point in enemyCreatPos)
        {
            if (!(match.enemyList.Count < match.AliveCount - 1f && enemyList.Count < enemyCreatPos.Count)) continue;
            var bot = match.OnGetEnemy(point.Transform.Position, Quaternion.Identity);
            if (bot == null) return;
            var enemy = bot.GetComponent<Enemy>();
            enemy?.SetWeaponOnActive(false);
            enemy?.InitPathAndAIEnemy(path?.m_Paths ?? new List<SceneObject>(), enemyList, this);
            enemyList.Add(bot);
            match.enemyList.Add(bot);
        }
    }

    /// <summary>Switches the area's bots off; they go back to the controller's pool.</summary>
    public void EnemyOff()
    {
        var match = OfflineMatchController.Instance;
        foreach (var bot in enemyList.ToArray())
        {
            if (!SceneObject.Exists(bot)) continue;
            bot.SetActive(false);
            match?.enemyList.Remove(bot);
        }
        enemyList.Clear();
    }

    protected override void Update()
    {
        if (downCreat == null) return;
        if (!SceneObject.Exists(downCreat))
        {
            downCreat = null;
            hasCreated = false;
            return;
        }
        if (normalEnter && !downCreat.downCreated) StartRoutine(ReplaceDecoy(downCreat));
    }

    /// <summary>Once the decoy has landed, an armed bot of the same look stands where it came down.</summary>
    private IEnumerator ReplaceDecoy(DownCreatOffline decoy)
    {
        decoy.downCreated = true;
        var index = decoy.index_;
        var at = decoy.moveTo?.Transform.Position ?? decoy.Transform.Position;
        yield return Wait.Until(() => !SceneObject.Exists(decoy) || decoy.isDestory);
        var match = OfflineMatchController.Instance;
        if (match == null || index < 0 || index >= match.enemyPrefabs.Length) yield break;
        var bot = Host.Instantiate(match.enemyPrefabs[index], at, Quaternion.Identity);
        var enemy = bot.GetComponent<Enemy>();
        enemy?.SetWeaponOnActive(true);
        enemy?.InitPathAndAIEnemy(path?.m_Paths ?? new List<SceneObject>(), enemyList, this);
        hasCreated = false;
        downCreat = null;
        enemyList.Add(bot);
        match.enemyList.Add(bot);
    }
}
