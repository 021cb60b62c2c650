using System.Collections;
using System.Globalization;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Hud;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Invented kill reports stop for good at or below this count.</summary>
    public const float ReportFloor = 9f;

    /// <summary>How much the debug key lowers the alive counter.</summary>
    public const float DebugKillStep = 5f;

    /// <summary>Seconds between victory and the results panel.</summary>
    public const float VictoryDelay = 2f;

    private void BeginMainPhase()
    {
        isWait = false;
        playerConvas?.SetActive(false);
        bombCanvas?.SetActive(false);
        GamingUI.Instance?.SetWaitTimeOff();
        if (duQuanPos.Length > 0)
        {
            randomDuQuan = Host.Random.Range(0, duQuanPos.Length - 1);
            var trigger = duQuanPos[randomDuQuan].SceneObject.GetComponent<DuQuanPos>()?.enemyCreatTriggerOffline;
            if (trigger != null) triggerID = trigger.triggerID;
        }
        duQuan?.SetActive(false);
        bgmAudio?.Stop();
    }

    private void UpdateMain()
    {
        FollowZoneAfterLanding();
        UpdateSafeArea();
        var shrinking = ApplyZoneStages();
        UpdatePoisonAlarm(shrinking);
        PlaneFly();
        DownCreat();
        Bomb();
        RandomKillRerport();
        ParadropDown();
        EndGame();
        if (Host.Input.KeyPressed(Key.K)) AliveCount = aliveCount - DebugKillStep;
    }

    /// <summary>After landing the match clocks run and the zone sits on the chosen centre, the marker with it.</summary>
    private void FollowZoneAfterLanding()
    {
        if (!isBegin) return;
        var dt = Time.DeltaTime;
        gameTimer += dt;
        reportTimer += dt;
        bombTimer += dt;
        if (duQuan == null) return;
        duQuan.SetActive(true);
        if (duQuanPos.Length > 0) duQuan.Transform.Position = duQuanPos[randomDuQuan].Position;
        var marker = SafeArea.Instance;
        if (marker != null) marker.Transform.Position = duQuan.Transform.Position;
    }

    /// <summary>The zone stages keyed to the alive counter: (counter at most, target scale, damage, drop radius).</summary>
    internal static readonly (float Alive, float Target, float Damage, float ParaDistance)[] Stages =
    {
        (80f, 1.5f, 1f, 1200f),
        (50f, 1.1f, 1f, 800f),
        (40f, 0.9f, 1f, 700f),
        (30f, 0.7f, 1f, 600f),
        (20f, 0.5f, 2f, 500f),
        (9f, 0.2f, 4f, 150f),
    };

    /// <summary>Shrinks the zone by every stage that holds; the last holding stage's values stand. True while shrinking.</summary>
    private bool ApplyZoneStages()
    {
        if (duQuan == null) return false;
        var shrinking = false;
        var zone = DuQuanTrigger.Instance;
        for (var i = 0; i < Stages.Length; i++)
        {
            var (alive, target, damage, distance) = Stages[i];
            var scale = duQuan.Transform.LocalScale;
            if (!(aliveCount <= alive && scale.X > target)) continue;
            var step = 0.01f * Time.DeltaTime;
            duQuan.Transform.LocalScale = scale - new Vector3(step);
            if (zone != null) zone.damage = damage;
            paraDistance = distance;
            if (i == Stages.Length - 1) canBomb = false;
            shrinking = true;
        }
        return shrinking;
    }

    /// <summary>The next-zone marker shows the target of the stage that comes next.</summary>
    private void UpdateSafeArea()
    {
        var marker = SafeArea.Instance;
        if (marker == null || duQuan == null) return;
        var x = duQuan.Transform.LocalScale.X;
        var a = aliveCount;
        Vector3? scale = null;
        if (x > 0.2f) scale = new Vector3(0.2f, 0.2f, 0.4f);
        if (a > 9f && x > 0.5f) scale = new Vector3(0.5f);
        if (a > 20f && x > 0.7f) scale = new Vector3(0.7f);
        if (a > 30f && x > 0.9f) scale = new Vector3(0.9f);
        if (a > 40f && x > 1.1f) scale = new Vector3(1.1f);
        if (a > 50f && x > 1.5f) scale = new Vector3(1.5f);
        if (scale is { } s) marker.Transform.LocalScale = s;
    }

    /// <summary>The alarm sounds once per shrink and fades by itself; the warning text shows once per shrink.</summary>
    private void UpdatePoisonAlarm(bool shrinking)
    {
        if (shrinking && !poisonTextOn)
        {
            if (poisonAlarm != null && !poisonAlarm.ActiveSelf)
            {
                poisonAlarm.SetActive(true);
                if (poisonAudio != null) poisonAudio.Volume -= 0.01f;
            }
            GamingUI.Instance?.SetPoisonTextOn();
            poisonTextOn = true;
        }
        else if (!shrinking)
        {
            if (poisonAlarm != null && poisonAlarm.ActiveSelf)
            {
                if (poisonAudio != null) poisonAudio.Volume = 1f;
                poisonAlarm.SetActive(false);
            }
            poisonTextOn = false;
        }
        if (poisonAlarm is { ActiveSelf: true } && poisonAudio != null) poisonAudio.Volume -= SoundSpeed * Time.DeltaTime;
    }

    /// <summary>
    /// An invented kill elsewhere on the island, every 10 to 29 s after landing, while more contestants are alive
    /// than bots around the player and more than nine in all.
    /// </summary>
    public void RandomKillRerport()
    {
        if (isReport)
        {
            temp = Host.Random.Range(10, 29);
            isReport = false;
        }
        if (!(temp < reportTimer && aliveCount > ReportFloor && aliveCount > enemyList.Count)) return;
        var names = NameLibrarySystem.Instance;
        var killer = names?.GetNameBySystemLanguage() ?? "";
        var victim = names?.GetNameBySystemLanguage() ?? "";
        GamingUI.Instance?.SetKillReport(killer, victim, 0);
        AliveCount = aliveCount - 1f;
        reportTimer = 0f;
        isReport = true;
    }

    /// <summary>A real bot death: the kill report, one fewer alive, and the invented reports' clock restarts.</summary>
    public void ReportBotDeath(string killer, string victim, int killType)
    {
        GamingUI.Instance?.SetKillReport(killer, victim, killType);
        var next = aliveCount - 1f;
        // The living player is one of those left: two bots falling in one frame must not skip past the last one,
        // which would leave the survivor without a victory.
        if (next < 1f && aliveCount >= 1f && PlayerAlive) next = 1f;
        AliveCount = next;
        reportTimer = 0f;
    }

    private bool PlayerAlive => (playingCharacter != null && SceneObject.Exists(playingCharacter) && playingCharacter.health > 0f)
        || Legacy.PlayerMoveControlOffline.Instance is { isDeath: false };

    /// <summary>Victory: one contestant left and it is the living player. Checked every frame.</summary>
    public void EndGame()
    {
        if (aliveCount == 1f && PlayerAlive) StartRoutine(EndWait());
    }

    private IEnumerator EndWait()
    {
        yield return Wait.Seconds(VictoryDelay);
        GamingUI.Instance?.SetDeathpanel();
        if (Legacy.PlayerMoveControlOffline.Instance is { isDeath: false } legacy) legacy.EndPanel();
        if (playingCharacter == null || !SceneObject.Exists(playingCharacter)) yield break;
        // The results accounting lives with the character's results.
        playingCharacter.SceneObject.SendMessage(InRoom ? nameof(Character.CharacterControl.EndPanel) : nameof(Character.CharacterControl.EndPanelOffline));
    }

    /// <summary>Offline matches never run in a room; the online controller stands in when one is joined.</summary>
    private static bool InRoom => false;

    /// <summary>Puts the player out of the plane.</summary>
    public void JumpFromPlane()
    {
        if (playerPrefabs.Length > 0 && playerPos != null)
            Host.Instantiate(playerPrefabs[0], playerPos.Position, Quaternion.Identity);
        HandCamerasToJumper();
        GamingUI.Instance?.SetplayerPanelOn();
        isLeave = true;
        isFly = true;
        bgmAudio?.Play();
        GamingUI.Instance?.SetLeaveButtonOff();
        Host.Resources.ReleaseUnused();
    }

    /// <summary>A bot from the pool of dead ones, or a new one when the pool is empty.</summary>
    public SceneObject? OnGetEnemy(Vector3 position, Quaternion rotation)
    {
        if (dieEnemyList.Count == 0)
            return enemyPrefabs.Length == 0 ? null : Host.Instantiate(Host.Random.Pick(enemyPrefabs), position, rotation);
        var bot = dieEnemyList[0];
        dieEnemyList.RemoveAt(0);
        bot.SetActive(true);
        bot.Transform.SetPositionAndRotation(position, rotation);
        return bot;
    }

    /// <summary>Flies the plane along its course (the plane's own file).</summary>
    partial void PlaneFly();

    /// <summary>Releases and replaces parachuting bots (the bot population's file).</summary>
    partial void DownCreat();

    /// <summary>Bombing raids (the raids' file).</summary>
    partial void Bomb();

    /// <summary>Air drops (the drops' file).</summary>
    partial void ParadropDown();

    /// <summary>The plane camera hands over to the jumper; the map cameras follow it (the cameras' file).</summary>
    partial void HandCamerasToJumper();
}
