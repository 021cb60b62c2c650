using System.Collections;
using Islefall.Game.Bots;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Seconds between waves of decoys, and decoys per wave.</summary>
    public const float DownCreatInterval = 5f;
    public const int DownCreatPerWave = 4;

    /// <summary>At most this many decoys leave the plane in a match, one per landing target from the last down.</summary>
    public const int MaxDownIndex = 44;

    /// <summary>Each decoy of a wave leaves after a whole number of seconds in this range.</summary>
    public const int DownWaitMin = 1, DownWaitMax = 7;

    /// <summary>Decoys counted since the match began (for the dump and tests).</summary>
    public int downCreatCount;

    /// <summary>While the plane is over land, a wave of four decoys every five seconds.</summary>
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
        yield return Wait.Seconds(0f);
        for (var i = 0; i < DownCreatPerWave; i++) StartRoutine(DownCreatWait());
    }

    public IEnumerator DownCreatWait()
    {
        yield return Wait.Seconds(Host.Random.Range(DownWaitMin, DownWaitMax));
        downPosIndex++;
        if (playerPos == null || !SceneObject.Exists(playerPos.SceneObject) || downPosIndex > MaxDownIndex) yield break;
        if (downPlayerPrefabs.Length == 0) yield break;
        var target = MaxDownIndex - downPosIndex;
        if (target < 0 || target >= downMovePos.Count) yield break;
        var b = Host.Random.Range(0, downPlayerPrefabs.Length - 1);
        var decoy = Host.Instantiate(downPlayerPrefabs[b], playerPos.Position, System.Numerics.Quaternion.Identity);
        var glide = decoy.GetComponent<DownCreatOffline>() ?? decoy.AddComponent<DownCreatOffline>();
        glide.Enabled = true;
        glide.index_ = b;
        glide.moveTo = downMovePos[target];
        downCreatCount++;
    }
}
