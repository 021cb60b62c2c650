using System.Numerics;
using Islefall.Game.Bots.Online;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// A car's or motorbike's network view: carries hit points, the door animation and the explosion to every
/// copy, and damage from any peer to the owner that decides it. The owner's pose, drive value, door, hit points
/// and seat travel in the view's synchronised state, so copies (late joiners too) follow. Outside a room this
/// vehicle is the only copy, so each sender runs its handler here at once. Only the owner's copy is believed:
/// hit points, doors and the explosion from any other peer are dropped and counted; a shot's damage only from
/// the peer that controls the shooter, alive and within reach.
/// </summary>
public sealed class NetVehicleView : NetMountView
{
    /// <summary>Call names on the wire, which are the handlers' names.</summary>
    public const string UpdateHPCall = nameof(UpdateHP), UpdateCarDoorAnimCall = nameof(UpdateCarDoorAnim), ExplosionCall = nameof(Explosion), UpdatePosCall = nameof(UpdatePos);

    /// <summary>More damage than anything deals a vehicle in one blow (a bomb's included).</summary>
    public const float MaxClaimDamage = 100000f;

    /// <summary>Metres from the vehicle beyond which no shooter's shot is believed (as for shots at characters).</summary>
    public const float MaxShotDistance = NetCharacterView.MaxClaimDistance;

    public TransportationBase? _transportation;
    public Animator? _anim;

    /// <summary>The room's view id; outside a room the object's own id, unique in the game.</summary>
    public int viewID;

    protected override bool LocalRiderAboard => _transportation is { drived: true, m_Player.IsMine: true };

    protected override void SeatFreed() => _transportation?.LetGoOfRemoteDriver();

    protected override bool Occupied => _transportation is { drived: true } or { HP: <= 0f };

    protected override void Awake()
    {
        _transportation = GetComponent<TransportationBase>();
        _anim = GetComponent<Animator>();
        if (viewID == 0) viewID = SceneObject.Id;
        ReadViewId();
    }

    protected override void Start()
    {
        ReadViewId();
        if (View is { } view)
        {
            view.syncTransform = true;
            view.stateSource ??= new VehicleNetState(this);
        }
        AskForSeat();
    }

    private void ReadViewId()
    {
        if (View is { viewID: not 0 } v) viewID = v.viewID;
    }

    // ---- senders ----

    /// <summary>The owner shares the vehicle's hit points.</summary>
    public void NetUpdateHP()
    {
        if (!IsMine || _transportation == null) return;
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateHP), RpcTarget.All, _transportation.HP);
        else UpdateHP(_transportation.HP);
    }

    /// <summary>The owner shares the door state; its own animator is already set.</summary>
    public void NetCarDoorStatus(bool IsOpen)
    {
        if (!IsMine) return;
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateCarDoorAnim), RpcTarget.All, IsOpen);
        else UpdateCarDoorAnim(IsOpen);
    }

    /// <summary>Every copy explodes.</summary>
    public void NetExplosion()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(Explosion), RpcTarget.All);
        else Explosion();
    }

    /// <summary>Every copy takes this pose (nothing sends it: the synchronised state carries movement).</summary>
    public void NetUpdatePos()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdatePos), RpcTarget.All, Transform.Position, Transform.Rotation);
        else UpdatePos(Transform.Position, Transform.Rotation);
    }

    /// <summary>
    /// Damage of a shot by the character or bot with view <paramref name="shooterViewId"/>, dealt on a copy the
    /// peer does not own: the owner decides it.
    /// </summary>
    public void NetClaimDamage(float damage, int shooterViewId)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(ClaimDamage), RpcTarget.All, damage, shooterViewId);
    }

    // ---- handlers ----

    /// <summary>The copy stores the value; the HUD's bar follows only the vehicle this peer's own character rides.</summary>
    [RPC]
    public void UpdateHP(float HP)
    {
        var t = _transportation;
        if (t == null || !FromOwner(nameof(UpdateHP))) return;
        if (!float.IsFinite(HP) || HP < 0f || HP > t.HPMax)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(UpdateHP)} of {HP} on '{Name}'");
            return;
        }
        t.HP = HP;
        ShowBar();
    }

    /// <summary>Copies that are not the owner follow the door.</summary>
    [RPC]
    public void UpdateCarDoorAnim(bool IsOpen)
    {
        if (FromOwner(nameof(UpdateCarDoorAnim)) && !IsMine) _anim?.SetBool(VehicleNames.Open, IsOpen);
    }

    /// <summary>The vehicle explodes on this copy; only its owner (or the master) may say so.</summary>
    [RPC]
    public void Explosion()
    {
        if (Link is { InRemoteCall: true } link && View is { } v && !(link.SenderControls(v) && OwnerEntitled) && link.CurrentSender != link.Room?.MasterActor)
        {
            link.Refuse(DropReasons.NotOwner, $"{nameof(Explosion)} of '{Name}' owned by actor {v.ownerActor}");
            return;
        }
        _transportation?.Explosion();
    }

    /// <summary>The copy takes the pose.</summary>
    [RPC]
    public void UpdatePos(Vector3 position, Quaternion rotation)
    {
        if (!FromOwner(nameof(UpdatePos))) return;
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-6f)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(UpdatePos)} on '{Name}'");
            return;
        }
        Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
    }

    /// <summary>
    /// A shot's damage claimed by another peer: only the owner's copy applies it, and only when the sender
    /// controls the shooter (its owner, or the master for its bots), the shooter lives and stands within
    /// <see cref="MaxShotDistance"/>, and the blow is finite and in range on a vehicle that still stands; the
    /// hit points then reach every copy from the owner.
    /// </summary>
    [RPC]
    public void ClaimDamage(float damage, int shooterViewId)
    {
        var t = _transportation;
        if (t == null || !IsMine) return;
        if (Link is { InRemoteCall: true } link && !ShooterVouched(link, shooterViewId)) return;
        if (!float.IsFinite(damage) || damage <= 0f || damage > MaxClaimDamage)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"damage of {damage} on '{Name}'");
            return;
        }
        if (t.HP <= 0f)
        {
            Link?.Refuse(DropReasons.BadTarget, $"damage on the wreck of '{Name}'");
            return;
        }
        t.TakeDamage(damage);
    }

    /// <summary>Whether the running call may speak for the shooter and the shooter could have fired this shot.</summary>
    private bool ShooterVouched(LinkManager link, int shooterViewId)
    {
        if (link.FindView(shooterViewId) is not { } shooter)
        {
            link.Refuse(DropReasons.BadTarget, $"damage on '{Name}' by unknown view {shooterViewId}");
            return false;
        }
        if (!link.SenderControls(shooter))
        {
            link.Refuse(DropReasons.NotOwner, $"damage on '{Name}' for view {shooterViewId} of actor {shooter.ownerActor}");
            return false;
        }
        var alive = shooter.GetComponent<CharacterControl>() is { } c ? c.alive && c.health > 0f : shooter.GetComponent<AIMotor>() is { HP: > 0 };
        if (!alive)
        {
            link.Refuse(DropReasons.BadTarget, $"damage on '{Name}' by dead or unknown shooter {shooterViewId}");
            return false;
        }
        if (Vector3.Distance(shooter.Transform.Position, Transform.Position) > MaxShotDistance)
        {
            link.Refuse(DropReasons.OutOfRange, $"damage on '{Name}' by view {shooterViewId} {Vector3.Distance(shooter.Transform.Position, Transform.Position):0} m away");
            return false;
        }
        return true;
    }

    private bool FromOwner(string call)
    {
        if (Link is not { InRemoteCall: true } link || View is not { } v || link.SenderControls(v) && OwnerEntitled) return true;
        link.Refuse(DropReasons.NotOwner, $"{call} on '{Name}' owned by actor {v.ownerActor}");
        return false;
    }

    internal void ShowBar()
    {
        var t = _transportation;
        if (t?.m_Player != null && t.m_Player.IsMine && GamingUI.Instance?.carHP is { } bar)
            bar.FillAmount = t.HPMax > 0f ? t.HP / t.HPMax : 0f;
    }
}
