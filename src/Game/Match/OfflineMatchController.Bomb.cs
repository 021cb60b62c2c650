using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Seconds of running match (or since the last raid) before a raid is announced.</summary>
    public const float BombAnnounceTime = 230f;

    /// <summary>Seconds of running match (or since the last raid) before its bombs fall.</summary>
    public const float BombStartTime = 240f;

    /// <summary>Shortest and longest wait between two bombs.</summary>
    public const float BombIntervalMin = 0.5f, BombIntervalMax = 1.5f;

    /// <summary>Bombs fall this far at most from the raid centre along each ground axis.</summary>
    public const int BombSpread = 200;

    /// <summary>The raid centre chosen by the current announcement, if one stands.</summary>
    public Transform? CurrentBombCentre => bombReady && bombIndex >= 0 && bombIndex < useBombPos.Count ? useBombPos[bombIndex] : null;

    /// <summary>
    /// A raid: announced 230 s after landing (or after the last raid) over a candidate near the zone's centre, its
    /// bombs from 240 s on at random intervals around that centre; after <see cref="bombCount"/> bombs the marker
    /// hides and the clock restarts. The last zone stage stops raids for good.
    /// </summary>
    partial void Bomb()
    {
        if (!canBomb) return;
        if (bombTimer > BombAnnounceTime && !bombReady) AnnounceRaid();
        if (!bombReady || !(bombTimer > BombStartTime)) return;
        bombCreatTime = Host.Random.Range(BombIntervalMin, BombIntervalMax);
        var now = Time.Time;
        if (!(now > bombTime)) return;
        bombTime = now + bombCreatTime;
        if (CurrentBombCentre is { } centre && bombPre != null)
        {
            var dx = Host.Random.Range(-BombSpread, BombSpread);
            var dz = Host.Random.Range(-BombSpread, BombSpread);
            Host.Instantiate(bombPre, centre.Position + new Vector3(dx, 0f, dz), Quaternion.Identity);
        }
        bombCreatCount++;
        if (bombCreatCount >= bombCount) EndRaid();
    }

    private void AnnounceRaid()
    {
        if (ChosenZoneCentre() is not { } zone) return;
        for (var i = bombPos.Count - 1; i >= 0; i--)
        {
            var point = bombPos[i];
            if (point == null || !SceneObject.Exists(point.SceneObject)) continue;
            if (Vector3.Distance(point.Position, zone) < paraDistance) useBombPos.Add(point);
            else bombPos.RemoveAt(i);
        }
        if (useBombPos.Count == 0) return;
        bombIndex = Host.Random.Range(0, useBombPos.Count - 1);
        GamingUI.Instance?.SetBombTextOn();
        if (bombCanvas != null)
        {
            bombCanvas.Transform.Position = useBombPos[bombIndex].Position;
            bombCanvas.SetActive(true);
            bombCanvas.GetComponent<AudioSource>()?.Play();
        }
        bombReady = true;
    }

    private void EndRaid()
    {
        bombCanvas?.SetActive(false);
        useBombPos.Clear();
        bombTimer = 0f;
        bombCreatCount = 0;
        bombReady = false;
    }
}
