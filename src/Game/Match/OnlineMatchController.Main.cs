using System.Collections;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>Seconds between victory and the results panel.</summary>
    public const float VictoryDelay = 2f;

    /// <summary>With this many contestants or fewer no random kill is ordered.</summary>
    public const byte RandomKillFloor = 15;

    /// <summary>The damage of a random kill: more than anyone has.</summary>
    public const int PenaltyDamage = 1000000;

    private bool _zoneStarted;
    private bool _ended;

    private void BeginMainPhase()
    {
        isWait = false;
        playerConvas?.SetActive(false);
        bombCanvas?.SetActive(false);
        GamingUI.Instance?.SetWaitTimeOff();
        if (duQuanPos.Length > 0)
        {
            randomDuQuan = Host.Random.Range(0, duQuanPos.Length - 1);
            if (IsMasterClient) GameControlReceiver.instance?.SendDuQuan(randomDuQuan);
        }
        bgmAudio?.Stop();
        duQuan?.SetActive(false);
        // Everyone of the room is a contestant; the online bots add theirs when they come.
        if (IsMasterClient && Link is { InRoom: true } link)
        {
            AliveCount = (byte)Math.Clamp(link.Room!.Actors.Count, 1, byte.MaxValue);
            SendAliveCount();
        }
    }

    private void UpdateMain()
    {
        if (isBegin)
        {
            var dt = Time.DeltaTime;
            gameTimer += dt;
            reportTimer += dt;
            bombTimer += dt;
            if (!_zoneStarted) StartZone();
        }
        UpdateSafeArea();
        CountWaves();
        var shrinking = ShrinkWaves();
        UpdatePoisonAlarm(shrinking);
        PlaneFly();
        if (IsMasterClient)
        {
            DownCreat();
            Bomb();
            RandomKillRerport();
            ParadropDown();
            if (Host.Input.KeyPressed(Key.K)) DeathPenalty();
        }
        // The count is the master's; every peer shows its own end once it reads one left.
        EndGame();
        if (spectating && !Watching) SetDeathViewCamera();
    }

    /// <summary>On the master client only: the others take the counter.</summary>
    public void SendAliveCount()
    {
        if (IsMasterClient) RPCSender.CallRPC(netView, nameof(SetAliveCount), RpcTarget.Others, aliveCount);
    }

    /// <summary>One fewer alive; the master tells the others.</summary>
    public void LowerAliveCount()
    {
        if (aliveCount > 0) AliveCount = (byte)(aliveCount - 1);
        // Every caller has just written the dead into the deaths list.
        aliveLog.Add("-" + (deaths.Count > 0 ? deaths[^1] : string.Empty));
        SendAliveCount();
    }

    /// <summary>Sends the kill report to every peer.</summary>
    public void SetKillReport(string killer, string victim, int killType) =>
        RPCSender.CallRPC(netView, nameof(ReportDeathInfo), RpcTarget.All, killer, victim, killType);

    /// <summary>Kills of random bots ordered by the master while many are alive.</summary>
    public void RandomKillRerport()
    {
        if (isReport)
        {
            temp = Host.Random.Range(10, 29);
            isReport = false;
        }
        if (temp < reportTimer && aliveCount > RandomKillFloor)
        {
            DeathPenalty();
            SendAliveCount();
        }
    }

    /// <summary>A random contestant is drawn; a bot among them is killed by another bot. A human draw does nothing.</summary>
    public void DeathPenalty()
    {
        if (!IsMasterClient || playerObjList.Count == 0) return;
        var drawn = Host.Random.Pick(playerObjList);
        if (!SceneObject.Exists(drawn) || drawn.GetComponent<CharacterControl>() != null) return;
        // Another bot is the killer: a bot drawn as its own killer would be reported killing itself.
        var others = ViewIDFindAI.Where(e => SceneObject.Exists(e.Value) && e.Value.SceneObject != drawn).Select(e => e.Key).ToList();
        if (others.Count == 0) return;
        var killer = Host.Random.Pick(others);
        drawn.SendMessage(MessageNames.OnHit, new DamagePackage(drawn.Transform.Position, Vector3.Zero, Vector3.Zero, PenaltyDamage, killer, (int)Team.AI));
    }

    /// <summary>
    /// The last contestant's name once the match has ended: the one living character this peer holds (the
    /// count may arrive a moment before the last death itself).
    /// </summary>
    public string? Winner
    {
        get
        {
            if (!_ended) return null;
            var left = playerObjList.Where(SceneObject.Exists).Select(o => o.GetComponent<CharacterControl>()).Where(c => c is { alive: true }).ToList();
            return left.Count == 1 ? left[0]!.playerName ?? string.Empty : null;
        }
    }

    /// <summary>One contestant left: the end sequence, once.</summary>
    public void EndGame()
    {
        if (aliveCount != 1 || _ended || !isBegin) return;
        _ended = true;
        Host.Log.Info($"The online match is over: {(Winner is { } w ? "won by " + w : "the last death is still on its way")}.");
        StartRoutine(EndWait());
    }

    private IEnumerator EndWait()
    {
        yield return Wait.Seconds(VictoryDelay);
        ShowResults();
    }

    /// <summary>The results panel filled by the local character (the winner's, or the fallen player's on a lone survivor).</summary>
    private void ShowResults()
    {
        GamingUI.Instance?.SetDeathpanel();
        if (playingCharacter != null && SceneObject.Exists(playingCharacter)) playingCharacter.EndPanel();
        resultsShown = true;
    }

    /// <summary>True once this peer's results panel shows.</summary>
    public bool resultsShown;

    /// <summary>The online jump: the networked character appears in the plane; the maps follow it.</summary>
    public void JumpFromPlane()
    {
        if (isLeave || playerPrefabs.Length == 0 || playerPos == null) return;
        var template = playerPrefabs[Math.Clamp(characterIndex, 0, playerPrefabs.Length - 1)];
        var path = PlayerPrefabFolder + template.Name;
        if (Link is { } link) link.Instantiate(path, playerPos.Position, Quaternion.Identity);
        else Host.Instantiate(template, playerPos.Position, Quaternion.Identity);
        Fx.Cameras.PlayerCamera.Instance?.SceneObject.SetActive(false);
        GamingUI.Instance?.SetplayerPanelOn();
        isLeave = true;
        isFly = true;
        bgmAudio?.Play();
        GamingUI.Instance?.SetLeaveButtonOff();
    }

    /// <summary>
    /// The zone's starting centre as the master distributed it. Every peer draws its own index at the main
    /// phase and only the first master's is sent, so a master that took over measures from the sent one.
    /// </summary>
    internal Transform? ZoneStart()
    {
        var index = GameControlReceiver.instance?.duQuanIndex ?? randomDuQuan;
        return index >= 0 && index < duQuanPos.Length ? duQuanPos[index] : null;
    }

    /// <summary>The parachuting bots, released from the plane by the master.</summary>
    partial void DownCreat();

    /// <summary>Air drops ordered by the master (the drops' online half).</summary>
    partial void ParadropDown();

    /// <summary>Bombing raids ordered by the master (the raids' online half).</summary>
    partial void Bomb();
}
