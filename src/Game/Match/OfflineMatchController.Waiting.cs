using System.Collections;
using Islefall.Game.Hud;
using Islefall.Game.Menu;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Delay before the waiting-area bots appear.</summary>
    public const float WaitingBotsDelay = 3f;

    /// <summary>Countdown text once the counter has run below zero.</summary>
    public const string LoadingText = "LOADING...";

    private void BeginWaitingPhase()
    {
        Schedule(nameof(CreatEnemy), WaitingBotsDelay);
        waitSeconds = Host.Random.Range(20, 39);
        GamingUI.Instance?.SetWaitTimeCount(settimefarmat(waitSeconds));
        if (playerPrefabs.Length > 0 && waitEnemyCreatPos.Length > 0)
        {
            var at = Host.Random.Pick(waitEnemyCreatPos);
            Host.Instantiate(playerPrefabs[0], at.Position, System.Numerics.Quaternion.Identity);
        }
        GamingUI.Instance?.SetplayerPanelOn();
        GamingUI.Instance?.SetAimOn();
        StartRoutine(LoadMain());
    }

    /// <summary>Starts the background load of the island with its activation held back.</summary>
    private IEnumerator LoadMain()
    {
        operation = Host.Scenes.LoadAsync(SceneNames.MainOffline);
        if (operation == null) yield break;
        operation.AllowActivation = false;
        yield return operation;
    }

    /// <summary>Spawns a random bot at every spawn point of the waiting area (the player's own included).</summary>
    public void CreatEnemy()
    {
        if (enemyPrefabs.Length == 0) return;
        foreach (var point in waitEnemyCreatPos)
            Host.Instantiate(Host.Random.Pick(enemyPrefabs), point.Position, System.Numerics.Quaternion.Identity);
    }

    private void UpdateWaiting()
    {
        waitTimer += Time.DeltaTime;
        if (waitTimer >= 1f)
        {
            waitSeconds -= 1f;
            waitTimer = 0f;
        }
        // The load holds at exactly 0.9 until it may switch.
        if (waitSeconds < 1f && operation is { Progress: 0.9f }) operation.AllowActivation = true;
        GamingUI.Instance?.SetWaitTimeCount(waitSeconds < 0f ? LoadingText : settimefarmat(waitSeconds));
    }
}
