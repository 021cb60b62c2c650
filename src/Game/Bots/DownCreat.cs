using System.Numerics;
using Islefall.Game.Bots.Online;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// An online parachuting decoy, a room object released by the master from the plane. Every copy glides to the
/// landing point the master names in 15 s; the owner's copy, on arrival, puts a real bot of the same look there
/// and removes the decoy for everyone. A master that leaves mid-glide hands the decoy to the next one.
/// </summary>
public sealed class DownCreat : Component
{
    /// <summary>Seconds the glide lasts; metres to the target count as arrived.</summary>
    public const float GlideSeconds = 15f, ArriveDistance = 1f;

    /// <summary>The canopy's turn against the figure, in degrees about the vertical.</summary>
    public const float CanopyYaw = 90f;

    public Template? parachute;
    public int index_;
    public Vector3 moveTo;
    public Component? enemyCreatTrigger;
    public Material[] parachuteMaterial = Array.Empty<Material>();
    public SceneObject? parachuteTemp;
    public bool hasParachute;
    public bool isDestory;
    public bool downCreated;
    public float downFlyTimer;
    public Transform? parachutePos;
    public NetView? view;

    /// <summary>The bot this decoy became (the owner's copy only).</summary>
    public SceneObject? landedBot;

    private Vector3 _from;
    private float _glide = -1f;

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    protected override void Awake()
    {
        view = GetComponent<NetView>();
        if (view != null) view.isTransferable = true;
        if (Host.Scenes.Active.Name == SceneNames.Begin)
        {
            Enabled = false;
            return;
        }
        if (OnlineMatchController.Instance?.playerPos is { } from && SceneObject.Exists(from.SceneObject)) Transform.Position = from.Position;
    }

    protected override void Start()
    {
        if (hasParachute || parachuteTemp != null || parachute == null) return;
        var canopy = Host.Instantiate(parachute, (parachutePos ?? Transform).Position, Transform.Rotation);
        canopy.Transform.SetParent(Transform);
        canopy.Transform.LocalPosition = Vector3.Zero;
        canopy.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(CanopyYaw * MathF.PI / 180f, 0f, 0f);
        if (parachuteMaterial.Length > 0 && canopy.Transform.ChildCount > 0 && canopy.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>() is { } cloth)
            cloth.Material = Host.Random.Pick(parachuteMaterial);
        parachuteTemp = canopy;
        hasParachute = true;
    }

    /// <summary>The landing point and look, from the master, on every copy; the glide starts.</summary>
    [RPC]
    public void GetMoveToAndIndex(Vector3 moveTo, int index)
    {
        if (Link is { InRemoteCall: true } link && view != null && !link.SenderControls(view))
        {
            link.Refuse(DropReasons.NotOwner, $"{nameof(GetMoveToAndIndex)} on decoy view {view.viewID}");
            return;
        }
        if (!float.IsFinite(moveTo.X) || !float.IsFinite(moveTo.Y) || !float.IsFinite(moveTo.Z) || index < 0)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(GetMoveToAndIndex)} with look {index}");
            return;
        }
        this.moveTo = moveTo;
        index_ = index;
        _from = Transform.Position;
        _glide = 0f;
    }

    protected override void Update()
    {
        if (_glide < 0f || isDestory) return;
        _glide += Time.DeltaTime;
        Transform.Position = Vector3.Lerp(_from, moveTo, MathF.Min(1f, _glide / GlideSeconds));
        var flat = moveTo - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-4f) Transform.LookAt(Transform.Position + flat);
        if (view is { IsMine: false } || Vector3.Distance(Transform.Position, moveTo) > ArriveDistance) return;
        isDestory = true;
        Land();
    }

    /// <summary>The owner's copy has landed: the bot of the same look stands there, armed after a while, and the decoy goes.</summary>
    private void Land()
    {
        var match = OnlineMatchController.Instance;
        var link = Link;
        if (match is { IsMasterClient: true } && match.BotPathOf(index_) is { } path)
        {
            landedBot = link is { InRoom: true }
                ? link.InstantiateRoomObject(path, moveTo, Quaternion.Identity, transferable: true)
                : Host.Instantiate(path, moveTo, Quaternion.Identity);
            landedBot?.GetComponent<AIMotor>()?.SetWeaponOnActive(true);
        }
        if (link is { InRoom: true } && view is { viewID: not 0 }) link.Destroy(view);
        else SceneObject.Destroy(SceneObject);
    }
}
