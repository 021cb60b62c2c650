using System.Collections;
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Net;
using Islefall.Game.Services;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>Delay before the waiting-area bot appears.</summary>
    public const float WaitingBotsDelay = 3f;

    /// <summary>From this many seconds before the end of the countdown nobody else may join.</summary>
    public const byte CloseRoomSeconds = 12;

    /// <summary>From this many seconds before the end of the countdown the plane exists.</summary>
    public const byte PlaneSeconds = 6;

    /// <summary>The waiting character this peer created over the network; it goes when the main scene comes.</summary>
    private Platform.SceneGraph.SceneObject? _waitingCharacter;

    private void BeginWaitingPhase()
    {
        Schedule(nameof(CreatEnemy), WaitingBotsDelay);
        GamingUI.Instance?.SetWaitTimeCount(settimefarmat(waitSeconds));
        if (playerPrefabs.Length > 0 && waitEnemyCreatPos.Length > 0)
        {
            var template = playerPrefabs[Math.Clamp(characterIndex, 0, playerPrefabs.Length - 1)];
            var at = Host.Random.Pick(waitEnemyCreatPos);
            _waitingCharacter = Link is { } link
                ? link.Instantiate(PlayerPrefabFolder + template.Name, at.Position, Quaternion.Identity)
                : Host.Instantiate(template, at.Position, Quaternion.Identity);
        }
        GamingUI.Instance?.SetplayerPanelOn();
        GamingUI.Instance?.SetAimOn();
        StartRoutine(LoadMain());
    }

    /// <summary>The folder of the playable characters' templates.</summary>
    public const string PlayerPrefabFolder = "PlayerPrefab/";

    /// <summary>Starts the background load of the main scene with its activation held back.</summary>
    private IEnumerator LoadMain()
    {
        operation = Host.Scenes.LoadAsync(SceneNames.Main);
        if (operation == null) yield break;
        operation.AllowActivation = false;
        yield return operation;
    }

    /// <summary>The master client's waiting-area bot. The online bots come with their own work; until then nothing is created.</summary>
    public void CreatEnemy()
    {
        if (!IsMasterClient) return;
        CreateWaitingBot();
    }

    private void UpdateWaiting()
    {
        if (IsMasterClient)
        {
            waitTimer += Time.DeltaTime;
            if (waitTimer >= 1f)
            {
                waitTimer = 0f;
                if (waitSeconds > 0) waitSeconds--;
                RPCSender.CallRPC(netView, nameof(SetWaitTime), RpcTarget.Others, waitSeconds);
            }
            if (waitSeconds <= CloseRoomSeconds) Link?.CloseGameRoom();
            if (waitSeconds <= PlaneSeconds && !Platform.SceneGraph.SceneObject.Exists(Plane.Instance)) CreatePlane();
        }
        if (waitSeconds != 0) GamingUI.Instance?.SetWaitTimeCount(settimefarmat(waitSeconds));
        else
        {
            GamingUI.Instance?.SetWaitTimeCount(OfflineMatchController.LoadingText);
            if (IsMasterClient) AllowMainScene();
        }
    }

    /// <summary>The master client creates the plane and deals its course: start and end paired by one index.</summary>
    private void CreatePlane()
    {
        if (leftWayPoints.Length == 0 || rightWayPoints.Length == 0 || string.IsNullOrEmpty(planeResource)) return;
        var created = Link is { } link
            ? link.InstantiateRoomObject(planeResource, left, Quaternion.Identity)
            : Host.Instantiate(planeResource, left, Quaternion.Identity);
        var p = created?.GetComponent<Plane>();
        if (p == null) return;
        var i = Host.Random.Range(0, Math.Min(leftWayPoints.Length, rightWayPoints.Length) - 1);
        left = leftWayPoints[i].Position;
        right = rightWayPoints[i].Position;
        RPCSender.CallRPC(p.GetComponent<NetView>(), nameof(Plane.SetFlyPointa), RpcTarget.AllBuffered, left, right);
    }

    /// <summary>The main scene may come in as soon as its load stands at 0.9; received messages wait for it.</summary>
    private void AllowMainScene()
    {
        if (operation is not { Progress: 0.9f } || operation.AllowActivation) return;
        operation.AllowActivation = true;
        Link?.HoldIncomingUntil(SceneNames.Main);
        if (_waitingCharacter?.GetComponent<NetView>() is { } view && Link is { } link) link.Destroy(view);
    }

    /// <summary>The master client has loaded the main scene: a peer that is not the master follows.</summary>
    public void GoToMainScene()
    {
        if (IsMasterClient || operation == null) return;
        StartRoutine(FollowMaster());
    }

    /// <summary>Follows as soon as this peer's own load stands at 0.9.</summary>
    private IEnumerator FollowMaster()
    {
        while (operation is { Progress: < 0.9f }) yield return null;
        AllowMainScene();
    }

    /// <summary>The online bots' waiting-area bot (filled with the online bots).</summary>
    [OnlineHook]
    partial void CreateWaitingBot();
}
