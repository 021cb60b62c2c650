using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>With this many contestants or fewer no raid is announced and no bomb falls.</summary>
    public const byte BombAliveFloor = 9;

    /// <summary>The falling bomb; every peer creates its own where the master says.</summary>
    public Template? bombPre;

    /// <summary>The wait before the current bomb, drawn every frame of a raid.</summary>
    public float bombCreatTime;

    /// <summary>The centre of the announced raid, on every peer, so a new master carries a running raid on.</summary>
    public Vector3? bombCentre;

    /// <summary>
    /// On the master client: a raid announced 230 s after the match began (or after the last raid) over a
    /// candidate within range of the zone's starting centre, its bombs from 240 s on at random intervals
    /// around that centre. The count of the cycle runs up even while too few are alive for bombs to fall,
    /// and its end is told to everyone.
    /// </summary>
    partial void Bomb()
    {
        if (!canBomb) return;
        if (bombTimer > OfflineMatchController.BombAnnounceTime && !bombReady && bombPos.Count > 0 && AliveCount > BombAliveFloor) AnnounceRaid();
        if (bombCreatCount >= bombCount && bombCanvas is { ActiveSelf: true }) SendBombClear();
        if (!bombReady || !(bombTimer > OfflineMatchController.BombStartTime) || bombPos.Count == 0) return;
        bombCreatTime = Host.Random.Range(OfflineMatchController.BombIntervalMin, OfflineMatchController.BombIntervalMax);
        var now = Time.Time;
        if (!(now > bombTime)) return;
        bombTime = now + bombCreatTime;
        if (AliveCount > BombAliveFloor && bombCentre is { } centre)
        {
            var dx = Host.Random.Range(-OfflineMatchController.BombSpread, OfflineMatchController.BombSpread);
            var dz = Host.Random.Range(-OfflineMatchController.BombSpread, OfflineMatchController.BombSpread);
            RPCSender.CallRPC(netView, nameof(CreateBomb), RpcTarget.All, centre + new Vector3(dx, 0f, dz));
        }
        bombCreatCount++;
        if (bombCreatCount >= bombCount) SendBombClear();
    }

    private void AnnounceRaid()
    {
        var start = ZoneStart();
        if (start == null || !SceneObject.Exists(start.SceneObject)) return;
        for (var i = bombPos.Count - 1; i >= 0; i--)
        {
            var point = bombPos[i];
            if (point == null || !SceneObject.Exists(point.SceneObject)) continue;
            if (Vector3.Distance(point.Position, start.Position) < paraDistance) useBombPos.Add(point);
            else bombPos.RemoveAt(i);
        }
        if (useBombPos.Count == 0) return;
        bombIndex = Host.Random.Range(0, useBombPos.Count - 1);
        bombCentre = useBombPos[bombIndex].Position;
        bombReady = true;
        // Buffered, with its end: a peer that joins during a raid sees its marker, one that joins later none.
        RPCSender.CallRPC(netView, nameof(SetBombUIOn), RpcTarget.AllBuffered, bombIndex, bombCentre.Value);
    }

    private void SendBombClear() => RPCSender.CallRPC(netView, nameof(BombClear), RpcTarget.AllBuffered);

    /// <summary>A falling bomb here on this peer; the others count it too, to carry the raid on as master.</summary>
    partial void CreateBombHere(Vector3 position)
    {
        if (!IsMasterClient) bombCreatCount++;
        if (bombPre != null) Host.Instantiate(bombPre, position, Quaternion.Identity);
    }

    /// <summary>Every peer knows the announced raid; the marker's alarm sounds with it.</summary>
    private void RaidAnnounced(Vector3 position)
    {
        bombCentre = position;
        bombReady = true;
        bombCanvas?.GetComponent<AudioSource>()?.Play();
    }
}
