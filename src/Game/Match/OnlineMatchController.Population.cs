using System.Collections;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Match;

/// <summary>
/// The online population: while the plane is over land the master releases parachuting decoys, six in a wave
/// every four seconds, each becoming a real bot where it lands, until the room's players and the released bots
/// make up <see cref="planeCreateAILimit"/> contestants. Every release is a contestant from that moment: the
/// master counts it among the living, so the counter falls only through deaths once the field is full.
/// </summary>
public sealed partial class OnlineMatchController
{
    /// <summary>Seconds between waves of decoys, and decoys per wave.</summary>
    public const float DownCreatInterval = 4f;
    public const int DownCreatPerWave = 6;

    /// <summary>Each decoy of a wave leaves after a whole number of seconds in this range.</summary>
    public const int DownWaitMin = 1, DownWaitMax = 7;

    /// <summary>The decoy and bot templates in matching order (the same index is the same look), and the bots' corpses.</summary>
    public Template[] downPlayerPrefabs = Array.Empty<Template>();
    public Template[] enemyDeathPrefabs = Array.Empty<Template>();

    /// <summary>Landing targets, used upward from the first.</summary>
    public List<Transform> downMovePos = new();

    public float downTimer;

    /// <summary>Decoys this peer released as master (for the dump and tests).</summary>
    public int releasedBots;

    /// <summary>Every change of the counter on this peer with its cause, oldest first: "+name" a release, "-name" a death.</summary>
    public List<string> aliveLog = new();

    /// <summary>The kill reports this peer showed, "killer > victim", oldest first.</summary>
    public List<string> killReports = new();

    private object PopulationDump()
    {
        var bots = ViewIDFindAI.Values.OfType<Bots.Online.AIMotor>().Where(b => SceneObject.Exists(b) && b.HP > 0).ToList();
        return new
        {
            limit = planeCreateAILimit,
            released = releasedBots,
            downPosIndex,
            botsAlive = bots.Count,
            botNamesUnique = bots.Select(b => b.AIID).Distinct().Count() == bots.Count,
            botsArmed = bots.Count(b => b.weapon != null),
            botsWithTarget = bots.Count(b => SceneObject.Exists(b.attackTarget)),
            botsOnPlayers = bots.Count(b => SceneObject.Exists(b.attackTarget) && b.attackTarget.GetComponent<Character.CharacterControl>() != null),
            botShotsFired = bots.Sum(b => b.shotsFired),
            botShotsSeen = bots.Sum(b => b.shotsSeen),
            decoysGliding = Host.FindObjects(o => o.GetComponent<Bots.DownCreat>() != null).Count,
            aliveLog = aliveLog.ToArray(),
            killReports = killReports.ToArray(),
        };
    }

    partial void DownCreat()
    {
        if (!canLeave) return;
        downTimer += Time.DeltaTime;
        if (downTimer <= DownCreatInterval) return;
        downTimer = 0f;
        StartRoutine(DownCreatWaitTime());
    }

    public IEnumerator DownCreatWaitTime()
    {
        hasDownCreat = true;
        yield return Wait.Seconds(0f);
        for (var i = 0; i < DownCreatPerWave; i++) StartRoutine(DownCreatWait());
    }

    public IEnumerator DownCreatWait()
    {
        yield return Wait.Seconds(Host.Random.Range(DownWaitMin, DownWaitMax));
        // A master that handed over mid-wave leaves the rest of the wave to the new one.
        if (!IsMasterClient) yield break;
        downPosIndex++;
        if (downPosIndex <= planeCreateAILimit) RPCSender.CallRPC(netView, nameof(SetDownPosIndex), RpcTarget.Others, downPosIndex);
        if (playerPos == null || !SceneObject.Exists(playerPos.SceneObject) || Link is not { InRoom: true } link) yield break;
        if (planeCreateAILimit < downPosIndex + link.Room!.Actors.Count + 1 || downPosIndex > downMovePos.Count - 1) yield break;
        if (downPlayerPrefabs.Length == 0 || enemyPrefabs.Length == 0) yield break;
        var b = Host.Random.Range(0, Math.Min(downPlayerPrefabs.Length, enemyPrefabs.Length) - 1);
        var decoy = link.InstantiateRoomObject(BotNames.DecoyFolder + downPlayerPrefabs[b].Name, playerPos.Position, Quaternion.Identity, transferable: true);
        if (decoy?.GetComponent<Bots.DownCreat>() is not { } glide || glide.view == null) yield break;
        var moveTo = downMovePos[downPosIndex].Position;
        glide.index_ = b;
        glide.moveTo = moveTo;
        RPCSender.CallRPC(glide.view, nameof(Bots.DownCreat.GetMoveToAndIndex), RpcTarget.All, moveTo, b);
        releasedBots++;
        RaiseAliveCount(decoy.Name);
    }

    /// <summary>The bot template a landed decoy of look <paramref name="index"/> becomes; null for a look the match lacks.</summary>
    public string? BotPathOf(int index) =>
        index >= 0 && index < enemyPrefabs.Length ? BotNames.EnemyFolder + enemyPrefabs[index].Name : null;

    /// <summary>
    /// Whether a kill report may stand: the master reports the bots' deaths, and a player's peer only the death
    /// of its own character. Another peer's report is refused (it would restart the random kills' clock and put
    /// a made-up line in every feed); the names a player's peer sends are cleaned as every shown name is.
    /// </summary>
    private bool KillReportAllowed(ref string killer, ref string victim)
    {
        if (Link is not { InRemoteCall: true } link || link.CurrentSender == link.Room?.MasterActor) return true;
        killer = PeerNames.Clean(killer);
        victim = PeerNames.Clean(victim);
        var sender = link.CurrentSender;
        var name = victim;
        if (ViewIDFindPlayer.Values.Any(c => SceneObject.Exists(c) && c.GetComponent<NetView>() is { } v && v.ownerActor == sender && c.playerName == name))
            return true;
        link.Refuse(DropReasons.NotOwner, $"{nameof(ReportDeathInfo)} for '{victim}' from actor {sender}");
        return false;
    }

    /// <summary>One more contestant (a release); the master tells the others.</summary>
    private void RaiseAliveCount(string who)
    {
        if (aliveCount < byte.MaxValue) AliveCount = (byte)(aliveCount + 1);
        aliveLog.Add("+" + who);
        SendAliveCount();
    }
}
