using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// What the networked vehicles and horses share: the seat and who holds it. In a room the master client
/// arbitrates: a peer whose character wants to get on claims the seat from the master, the first claim to reach
/// the master while the seat is free wins, and the master tells every copy who holds it. The winner's peer then
/// takes the object over and mounts through its character as offline; the others stay on foot. Getting off gives
/// the seat back and the master takes the object back. Outside a room every claim is granted at once.
/// </summary>
public abstract class NetMountView : Component
{
    /// <summary>Seconds a claim waits for the master's answer before the character gives up (a master that left).</summary>
    public const float ClaimTimeout = 3f;

    /// <summary>Seconds between the master's look at seats and owners that left the room.</summary>
    public const float UpkeepInterval = 0.5f;

    /// <summary>The view id of the character that holds the seat, 0 when free; the same on every copy.</summary>
    public int seatHolder;

    private NetView? _netView;
    private CharacterControl? _claimant;
    private float _claimedAt;
    private float _nextUpkeep;

    /// <summary>The object's network view (created with the object in a room; id 0 offline).</summary>
    public NetView? View => _netView != null && !_netView.IsDestroyed ? _netView : _netView = GetComponent<NetView>();

    protected LinkManager? Link => Host.Instances.Get<LinkManager>();

    /// <summary>True in a room with a networked view.</summary>
    public bool Online => Link is { InRoom: true } && View is { viewID: not 0 };

    /// <summary>Owned by this peer, or not in a room.</summary>
    public bool IsMine => View?.IsMine ?? true;

    /// <summary>The character waiting for this peer's claim, or null.</summary>
    public CharacterControl? Claimant => _claimant;

    /// <summary>True when <paramref name="character"/> may take the seat on this copy: offline always; in a room only its holder.</summary>
    public bool SeatAllows(CharacterControl character) => !Online || (seatHolder != 0 && seatHolder == character.viewID);

    /// <summary>Every copy, when the seat is given back: a rider of another peer is let go.</summary>
    protected virtual void SeatFreed() { }

    /// <summary>This peer's own character drives or rides it.</summary>
    protected abstract bool LocalRiderAboard { get; }

    /// <summary>Whether nobody rides; the master grants only a free seat.</summary>
    protected abstract bool Occupied { get; }

    /// <summary>The character, on the peer that owns it, asks for the seat; offline the answer is yes at once.</summary>
    public void Claim(CharacterControl character)
    {
        if (!Online)
        {
            character.SeatGranted(this);
            return;
        }
        _claimant = character;
        _claimedAt = Host.Time.UnscaledTime;
        RPCSender.CallRPC(View, nameof(ClaimSeat), RpcTarget.MasterClient, character.viewID);
    }

    /// <summary>The local rider is off: the seat is free again for everyone.</summary>
    public void ReleaseSeat(CharacterControl rider)
    {
        if (!Online || !rider.IsMine || seatHolder != rider.viewID) return;
        RPCSender.CallRPC(View, nameof(LeaveSeat), RpcTarget.MasterClient, rider.viewID);
    }

    /// <summary>On the master: a claim for the seat. Granted to a living character of the sender while the seat is free.</summary>
    [RPC]
    public void ClaimSeat(int characterViewId)
    {
        var link = Link;
        if (link == null || !link.IsMasterClient) return;
        if (!SenderCharacters.TryGet(link, characterViewId, nameof(ClaimSeat), out var character)) return;
        var free = seatHolder == 0 && !Occupied && character.alive;
        if (!free && seatHolder != characterViewId)
            link.Refuse(DropReasons.BadTarget, $"a seat on '{Name}' held by view {seatHolder}");
        // Recorded at once: the master's own copy of the answer comes back only in a later poll, and a second
        // claim handled in this one must already find the seat taken.
        if (free) seatHolder = characterViewId;
        // The answer goes to everyone: the winner mounts, a refused claimant learns the seat is taken.
        RPCSender.CallRPC(View, nameof(SetSeatHolder), RpcTarget.All, seatHolder);
    }

    /// <summary>On the master: the holder got off.</summary>
    [RPC]
    public void LeaveSeat(int characterViewId)
    {
        var link = Link;
        if (link == null || !link.IsMasterClient || !SenderCharacters.TryGet(link, characterViewId, nameof(LeaveSeat), out _)) return;
        if (seatHolder != characterViewId) return;
        RPCSender.CallRPC(View, nameof(SetSeatHolder), RpcTarget.All, 0);
    }

    /// <summary>Every copy: who holds the seat, as the master decided.</summary>
    [RPC]
    public void SetSeatHolder(int characterViewId)
    {
        var link = Link;
        if (link is { InRemoteCall: true } && link.CurrentSender != link.Room?.MasterActor)
        {
            link.Refuse(DropReasons.NotMaster, $"{nameof(SetSeatHolder)} on '{Name}'");
            return;
        }
        seatHolder = characterViewId;
        if (characterViewId == 0) SeatFreed();
        if (characterViewId == 0 && link is { IsMasterClient: true } && View is { IsMine: false } view) view.RequestOwnership();
        var claimant = _claimant;
        if (claimant == null) return;
        _claimant = null;
        if (!SceneObject.Exists(claimant)) return;
        if (characterViewId == claimant.viewID)
        {
            // Driving needs the object: its pose and its hit points come from the driver's peer.
            View?.RequestOwnership();
            claimant.SeatGranted(this);
        }
        else claimant.SeatRefused(this);
    }

    /// <summary>
    /// Each frame: a copy owned elsewhere is moved by the synchronised pose, not by its body; the owner's copy
    /// wakes its body for a driver. A claim without an answer runs out. The master frees seats whose holder is gone
    /// and takes back objects whose owner left the room.
    /// </summary>
    protected override void Update()
    {
        if (!Online) return;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            if (!IsMine) body.IsKinematic = true;
            // The driver's peer got the vehicle after its driver got on: its body wakes now.
            else if (LocalRiderAboard && body.IsKinematic) body.IsKinematic = false;
        }
        if (_claimant != null && Host.Time.UnscaledTime - _claimedAt > ClaimTimeout)
        {
            var c = _claimant;
            _claimant = null;
            if (SceneObject.Exists(c)) c.SeatRefused(this);
        }
        var link = Link!;
        if (!link.IsMasterClient || Host.Time.UnscaledTime < _nextUpkeep) return;
        _nextUpkeep = Host.Time.UnscaledTime + UpkeepInterval;
        var view = View!;
        // An owner that left, or one that took the object over without holding its seat, loses it to the master.
        if (view.ownerActor != 0 && !view.IsMine && (!link.Room!.IsActorInRoom(view.ownerActor) || !OwnerEntitled))
        {
            if (link.Room!.IsActorInRoom(view.ownerActor)) link.Refuse(DropReasons.NotOwner, $"'{Name}' taken over by actor {view.ownerActor} without its seat");
            view.RequestOwnership();
        }
        if (seatHolder != 0 && link.FindView(seatHolder)?.GetComponent<CharacterControl>() is not { alive: true })
            RPCSender.CallRPC(view, nameof(SetSeatHolder), RpcTarget.All, 0);
    }

    /// <summary>
    /// Whether the current owner may move and describe this object: outside a room always; in a room the master
    /// (room objects included) and the peer whose character holds the seat. Anyone may take a transferable object
    /// over, so any other owner is a peer that took a vehicle it has no seat on: its pose and state are not believed.
    /// </summary>
    public bool OwnerEntitled
    {
        get
        {
            if (!Online || Link is not { Room: { } room } link || View is not { } view) return true;
            if (view.ownerActor == 0 || view.ownerActor == room.MasterActor) return true;
            return seatHolder != 0 && link.FindView(seatHolder) is { } holder && holder.ownerActor == view.ownerActor;
        }
    }

    private System.Numerics.Vector3 _trustedPosition;
    private System.Numerics.Quaternion _trustedRotation = System.Numerics.Quaternion.Identity;
    private bool _hasTrustedPose;

    /// <summary>After the room's poses are applied: a copy owned by a peer without the seat keeps the last pose an entitled owner gave it.</summary>
    protected override void LateUpdate()
    {
        if (!Online) return;
        if (IsMine || OwnerEntitled)
        {
            _trustedPosition = Transform.Position;
            _trustedRotation = Transform.Rotation;
            _hasTrustedPose = true;
        }
        else if (_hasTrustedPose) Transform.SetPositionAndRotation(_trustedPosition, _trustedRotation);
    }

    /// <summary>The seat as the synchronised state gives it: believed only from the master's (or the room's) copy.</summary>
    internal void ReadSeat(int holder)
    {
        // The master arbitrates from its own record; a driver's state could name anyone.
        if (IsMine || Link is not { Room: { } room, IsMasterClient: false } || View is not { } view) return;
        if (view.ownerActor == 0 || view.ownerActor == room.MasterActor) seatHolder = holder;
    }

    /// <summary>A copy made in a room asks the master who holds the seat (a late joiner meets vehicles already ridden).</summary>
    protected void AskForSeat()
    {
        if (Online && Link is { IsMasterClient: false }) RPCSender.CallRPC(View, nameof(AskSeat), RpcTarget.MasterClient);
    }

    /// <summary>On the master: a new copy asks for the seat; a held seat is told to every copy (a free one needs no word).</summary>
    [RPC]
    public void AskSeat()
    {
        if (Link is { IsMasterClient: true } && seatHolder != 0) RPCSender.CallRPC(View, nameof(SetSeatHolder), RpcTarget.All, seatHolder);
    }
}
