using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>The calls the master client (and, for reports and the start, any peer) makes on the controller's view.</summary>
public sealed partial class OnlineMatchController
{
    [RPC]
    public void SetWaitTime(byte seconds)
    {
        if (IsMasterClient || !FromMaster(nameof(SetWaitTime))) return;
        waitSeconds = seconds;
    }

    /// <summary>The counter from the master; below 2 it reads 1, so a last survivor is never shown none.</summary>
    [RPC]
    public void SetAliveCount(byte count)
    {
        if (!FromMaster(nameof(SetAliveCount))) return;
        AliveCount = count < 2 ? (byte)1 : count;
    }

    [RPC]
    public void SetSafeAreaPos(Vector3 position)
    {
        if (!FromMaster(nameof(SetSafeAreaPos)) || !IsFinite(position)) return;
        var marker = SafeArea.Instance;
        if (marker == null) return;
        marker.Transform.Position = position;
        // Wave 1's speeds come from each peer's own values at the moment the first marker is known.
        if (_zoneStarted && !_1Done) ComputeWave(1, marker);
    }

    [RPC]
    public void SetSpeed(float wave2Speed, float wave2MoveSpeed, float wave3Speed, float wave3MoveSpeed, float wave4Speed, float wave4MoveSpeed)
    {
        if (!FromMaster(nameof(SetSpeed))) return;
        float[] all = [wave2Speed, wave2MoveSpeed, wave3Speed, wave3MoveSpeed, wave4Speed, wave4MoveSpeed];
        if (all.Any(v => !float.IsFinite(v)))
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(SetSpeed)} with a value that is not a number");
            return;
        }
        (Wave2Speed, Wave2MoveSpeed, Wave3Speed, Wave3MoveSpeed, Wave4Speed, Wave4MoveSpeed) = (wave2Speed, wave2MoveSpeed, wave3Speed, wave3MoveSpeed, wave4Speed, wave4MoveSpeed);
    }

    /// <summary>The first landing character starts the match for everyone.</summary>
    [RPC]
    public void SetBegin(bool begin)
    {
        isBegin = begin;
        if (begin) duQuan?.SetActive(true);
    }

    [RPC]
    public void SetBombUIOn(int index, Vector3 position)
    {
        if (!FromMaster(nameof(SetBombUIOn)) || !IsFinite(position)) return;
        bombIndex = index;
        RaidAnnounced(position);
        GamingUI.Instance?.SetBombTextOn();
        if (bombCanvas != null)
        {
            bombCanvas.Transform.Position = position;
            bombCanvas.SetActive(true);
        }
    }

    [RPC]
    public void CreateBomb(Vector3 position)
    {
        if (!FromMaster(nameof(CreateBomb)) || !IsFinite(position)) return;
        CreateBombHere(position);
    }

    [RPC]
    public void BombClear()
    {
        if (!FromMaster(nameof(BombClear))) return;
        bombCanvas?.SetActive(false);
        useBombPos.Clear();
        bombReady = false;
        bombCentre = null;
        bombTimer = 0f;
        bombCreatCount = 0;
    }

    [RPC]
    public void SetDownPosIndex(int index)
    {
        if (FromMaster(nameof(SetDownPosIndex))) downPosIndex = index;
    }

    /// <summary>A kill report: the HUD line; the random kills' clock restarts. Each victim is counted once in the list of deaths.</summary>
    [RPC]
    public void ReportDeathInfo(string killer, string victim, int killType)
    {
        if (!KillReportAllowed(ref killer, ref victim)) return;
        killReports.Add(killer + " > " + victim);
        GamingUI.Instance?.SetKillReport(killer, victim, killType);
        isReport = true;
        reportTimer = 0f;
    }

    [RPC]
    public void RandomReportDeathInfo(string killer, string victim, int killType) => ReportDeathInfo(killer, victim, killType);

    [RPC]
    public void SetCanBomb(bool value)
    {
        if (FromMaster(nameof(SetCanBomb))) canBomb = value;
    }

    /// <summary>A bot of the pool comes back at a point: active, weapons off, unrotated.</summary>
    [RPC]
    public void SetAIActive(int viewId, Vector3 position)
    {
        if (!FromMaster(nameof(SetAIActive)) || !IsFinite(position)) return;
        var bot = deathAIObjList.FirstOrDefault(o => SceneObject.Exists(o) && o.GetComponent<NetView>()?.viewID == viewId);
        if (bot == null) return;
        bot.SetActive(true);
        bot.Transform.SetPositionAndRotation(position, Quaternion.Identity);
    }

    /// <summary>A falling bomb here (the raids' online half).</summary>
    partial void CreateBombHere(Vector3 position);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
