using System.Numerics;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Net;

/// <summary>
/// Match-wide values the master client hands to every peer (zone centre, plane corridor) and the call that
/// pulls every peer into the main scene. It lives across scene changes on a scene view of the same id on
/// every peer.
/// </summary>
public sealed class GameControlReceiver : Component
{
    /// <summary>Names of the online bots now alive, so that no two share one.</summary>
    public List<string> useNameList = new();

    /// <summary>The room's player count when last asked.</summary>
    public int connectPlayer;

    public NetView? netView;

    /// <summary>The receiver of the game running on this thread, or null.</summary>
    public static GameControlReceiver? instance => Instances.Get<GameControlReceiver>();

    public int duQuanIndex { get; set; }

    public Vector3 planePos { get; set; }

    public Vector3 planeLeft { get; set; }

    public Vector3 planeRight { get; set; }

    public float TriggerID { get; set; }

    protected override void Awake()
    {
        Host.Instances.Set(this);
        netView = GetComponent<NetView>();
        TriggerID = -1f;
        Host.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Host.Scenes.Loaded -= OnSceneLoaded;

    public void SendDuQuan(int DuQuanIndex) => RPCSender.CallRPC(netView, nameof(OnGetDuQuan), RpcTarget.All, DuQuanIndex);

    public void SendTriggerID(float TriggerIndex) => RPCSender.CallRPC(netView, nameof(OnGetTriggerID), RpcTarget.All, TriggerIndex);

    public void SendPlanePos(Vector3 PlanePos) => RPCSender.CallRPC(netView, nameof(OnGetPlanePos), RpcTarget.All, PlanePos);

    public void SendPlaneLeftRight(Vector3 LeftPos, Vector3 RightPos) =>
        RPCSender.CallRPC(netView, nameof(OnGetPlaneLeftRight), RpcTarget.AllBuffered, LeftPos, RightPos);

    public void SendGoToMainScene() => RPCSender.CallRPC(netView, nameof(GoToMainScene), RpcTarget.All);

    public bool IsCurNameRepeat(string CurName) => useNameList.Contains(CurName);

    [RPC]
    public void OnGetDuQuan(int DuQuanIndex) => duQuanIndex = DuQuanIndex;

    [RPC]
    public void OnGetTriggerID(float TriggerIndex) => TriggerID = TriggerIndex;

    [RPC]
    public void OnGetPlanePos(Vector3 PlanePos) => planePos = PlanePos;

    [RPC]
    public void OnGetPlaneLeftRight(Vector3 LeftPos, Vector3 RightPos)
    {
        planeLeft = LeftPos;
        planeRight = RightPos;
    }

    [RPC]
    public void GoToMainScene()
    {
        if (Host.Instances.Get<IOnlineWaitingMatch>() is { isWait: true } match) match.GoToMainScene();
    }

    [RPC]
    public void GetConnectPlayer() => connectPlayer = Host.Instances.Get<LinkManager>()?.Room?.CurrentRoom?.PlayerCount ?? 0;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == SceneNames.Main && Host.Instances.Get<LinkManager>() is { IsMasterClient: true }) SendGoToMainScene();
        if (scene.Name is SceneNames.Begin or SceneNames.Loading) useNameList.Clear();
    }
}
