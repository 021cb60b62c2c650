using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.AirDrops;

/// <summary>
/// The online half of a crate. The master client creates the crate as a room object and tells every copy
/// (late joiners too) where it lands, so each copy sinks along the same path by itself. Only the master opens
/// it: its items become room objects, and the crate goes for the whole room. A peer whose own character
/// reaches its copy asks the master, which checks that this character stands at the crate.
/// </summary>
public sealed class NetParadropView : Component
{
    /// <summary>How far from the crate a claiming character may stand (its copy on the master lags a little).</summary>
    public const float OpenReach = 8f;

    private Paradrop? _drop;
    private SceneObject? _landing;
    /// <summary>Seconds between two asks of one peer, while its character's copy on the master may lag behind.</summary>
    public const float ClaimRetry = 0.5f;

    private bool _opened;
    private float _nextClaim = float.NegativeInfinity;

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    /// <summary>True in a room: the crate is decided by the master client.</summary>
    public bool Online => Link is { InRoom: true } && View is { viewID: not 0 };

    public NetView? View => GetComponent<NetView>();

    protected override void Awake() => _drop = GetComponent<Paradrop>();

    protected override void OnDestroy()
    {
        if (_landing != null && SceneObject.Exists(_landing)) SceneObject.Destroy(_landing);
    }

    /// <summary>On the master client: the landing point, for this copy and every other, now and later.</summary>
    public void SendLanding(Vector3 landing) => RPCSender.CallRPC(View, nameof(SetParadropLanding), RpcTarget.AllBuffered, landing);

    [RPC]
    public void SetParadropLanding(Vector3 landing)
    {
        if (!FromMaster(nameof(SetParadropLanding))) return;
        if (!(float.IsFinite(landing.X) && float.IsFinite(landing.Y) && float.IsFinite(landing.Z)))
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(SetParadropLanding)} with a value that is not a number");
            return;
        }
        if (_drop == null) return;
        _landing ??= Host.CreateObject(SceneObject.Name + "Landing");
        _landing.Transform.Position = landing;
        _drop.moveTo = _landing.Transform;
        // A copy that came before its landing point showed itself landed; it falls under its canopy again.
        if (_drop.particleActive && _drop.IsDescending)
        {
            _drop.particleActive = false;
            var children = Transform.ChildCount;
            if (children > Paradrop.CanopyChild) Transform.GetChild(Paradrop.CanopyChild).SceneObject.SetActive(true);
            if (children > Paradrop.LandedChild) Transform.GetChild(Paradrop.LandedChild).SceneObject.SetActive(false);
        }
    }

    /// <summary>The crate is opened here: on the master it bursts; elsewhere the master is asked once.</summary>
    public void OpenOnline()
    {
        if (Link is not { } link) return;
        if (link.IsMasterClient)
        {
            Burst();
            return;
        }
        // Another peer's character touching this copy is that peer's to claim.
        var own = OnlineMatchController.Instance?.playingCharacter;
        if (own == null || !SceneObject.Exists(own) || Vector3.Distance(own.Transform.Position, Transform.Position) > OpenReach) return;
        if (Time.Time < _nextClaim) return;
        _nextClaim = Time.Time + ClaimRetry;
        RPCSender.CallRPC(View, nameof(ClaimParadropOpen), RpcTarget.MasterClient);
    }

    /// <summary>A peer's claim that its character reached the crate; the master checks where that character stands.</summary>
    [RPC]
    public void ClaimParadropOpen()
    {
        if (Link is not { IsMasterClient: true } link || _drop == null) return;
        if (_drop.IsDescending)
        {
            link.Refuse(DropReasons.OutOfRange, $"{nameof(ClaimParadropOpen)} while the crate is still falling");
            return;
        }
        var sender = link.InRemoteCall ? link.CurrentSender : link.LocalActor;
        var near = OnlineMatchController.Instance?.ViewIDFindPlayer.Values.Any(c =>
            SceneObject.Exists(c) && c.GetComponent<NetView>() is { } v && v.ownerActor == sender &&
            c.health > 0f && Vector3.Distance(c.Transform.Position, Transform.Position) <= OpenReach) ?? false;
        if (!near)
        {
            link.Refuse(DropReasons.OutOfRange, $"{nameof(ClaimParadropOpen)} from a player away from the crate");
            return;
        }
        Burst();
    }

    /// <summary>Weapons in every place but the last, a prop in the last, all as room objects; the crate goes for everyone.</summary>
    private void Burst()
    {
        if (_opened || _drop == null || Link is not { } link) return;
        _opened = true;
        var places = _drop.weaponsPos;
        for (var i = 0; i < places.Length; i++)
        {
            var weapon = i < places.Length - 1;
            var pool = weapon ? _drop.weapons : _drop.props;
            if (pool.Length == 0 || places[i] == null) continue;
            var template = Host.Random.Pick(pool);
            var path = (weapon ? LootPaths.Weapons : LootPaths.Props) + template.Name;
            link.InstantiateRoomObject(path, places[i].Position, template.Rotation)?.AddComponent<PlantReset>();
        }
        if (View is { } view && view.IsMine) link.Destroy(view);
    }

    private bool FromMaster(string call)
    {
        if (Link is not { } link || !link.InRemoteCall) return true;
        if (link.CurrentSender == link.Room?.MasterActor) return true;
        link.Refuse(DropReasons.NotMaster, $"{call} is the master client's to send");
        return false;
    }
}
