using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Match;

/// <summary>
/// The transport plane of the running scene: its course and where jumpers appear. Online the master client
/// creates it in the waiting scene; it survives into the main scene, where every peer flies it from its start
/// to its end in <see cref="totalMoveTime"/> seconds and takes over the master's position once.
/// </summary>
public sealed class Plane : Component
{
    /// <summary>Child where the jumping characters appear.</summary>
    public const string PlayerCreatPosName = "PlayerCreatPos";

    public static Plane? Instance => Instances.Get<Plane>();

    /// <summary>Course start point.</summary>
    public Vector3 left;

    /// <summary>Course end point.</summary>
    public Vector3 right;

    /// <summary>Seconds the online flight takes from start to end.</summary>
    public int totalMoveTime = 120;

    /// <summary>This peer has taken over the master client's flight position once.</summary>
    public bool PosRevised;

    /// <summary>The flight's speed, units per second, once it has started; 0 while it waits.</summary>
    public float flySpeed;

    private NetView? _view;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        _view = GetComponent<NetView>();
        Host.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        _view ??= GetComponent<NetView>();
        if (Host.Scenes.Active.Name == SceneNames.Wait) SceneObject.KeepAcrossScenes();
        if (Host.Scenes.Active.Name != SceneNames.MainOffline) return;
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume);
    }

    protected override void OnDestroy()
    {
        Host.Scenes.Loaded -= OnSceneLoaded;
        Host.Instances.Clear(this);
    }

    /// <summary>The course, from the master client, buffered for late joiners.</summary>
    [RPC]
    public void SetFlyPointa(Vector3 start, Vector3 end)
    {
        if (!IsFinite(start) || !IsFinite(end)) return;
        left = start;
        right = end;
        if (flySpeed == 0f) Transform.Position = left;
    }

    /// <summary>Every peer's first main-scene frame with a plane: the cameras follow it, it starts at the start; the master's position is asked for.</summary>
    [RPC]
    public void Init()
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 0f);
        if (PlayerCamera.Instance is { } camera) camera.target = Transform;
        Transform.Position = left;
        Fly(left, totalMoveTime);
        if (!IsMaster) RPCSender.CallRPC(_view, nameof(RequestRevise), RpcTarget.MasterClient);
    }

    /// <summary>On the master client: the others take over its position and the seconds it has flown.</summary>
    [RPC]
    public void RequestRevise()
    {
        if (!IsMaster) return;
        RPCSender.CallRPC(_view, nameof(ToRevisePos), RpcTarget.Others, Transform.Position, Host.Time.TimeSinceSceneLoad);
    }

    /// <summary>Once: the plane jumps to the master's position and flies the rest of the time from there.</summary>
    [RPC]
    public void ToRevisePos(Vector3 position, float passTime)
    {
        if (PosRevised || IsMaster || !IsFinite(position) || !float.IsFinite(passTime)) return;
        PosRevised = true;
        Transform.Position = position;
        Fly(position, MathF.Max(0.01f, totalMoveTime - passTime));
    }

    private void Fly(Vector3 from, float seconds) => flySpeed = Vector3.Distance(from, right) / MathF.Max(0.01f, seconds);

    protected override void Update()
    {
        if (flySpeed <= 0f) return;
        Transform.Position = MathEx.MoveTowards(Transform.Position, right, flySpeed * Time.DeltaTime);
    }

    private bool IsMaster => Host.Instances.Get<LinkManager>() is not { InRoom: true } link || link.IsMasterClient;

    /// <summary>Back in the menu or the loading scene the kept plane goes.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name is SceneNames.Loading or SceneNames.Begin) SceneObject.Destroy(SceneObject);
        else if (scene.Name == SceneNames.Main && GetComponent<AudioSource>() is { } audio)
            audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 1f);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
