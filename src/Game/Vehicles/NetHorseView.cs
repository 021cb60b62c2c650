/*
 * Connects a horse to the seat arbitration of its base class and applies its pose and gait values.
 * Start hooks up the synchronised state and then asks the master for the seat. Each sender goes
 * through the view when there is one and otherwise calls its handler directly; the handlers check
 * who is calling before they touch the transform or the animator.
 */
using System.Numerics;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// A horse's network view: its pose and its gait's animation values. The owner (the rider's peer, else the
/// master) sends them with the view's synchronised state; the four calls below carry the same on demand.
/// Outside a room each sender runs its handler here at once; in a room only the owner is believed.
/// </summary>
public sealed class NetHorseView : NetMountView
{
    public const string UpdatePosCall = nameof(UpdatePos), UpdateAnimSpeedCall = nameof(UpdateAnimSpeed),
        UpdateAnimStrafeCall = nameof(UpdateAnimStrafe), UpdateAnimRunCall = nameof(UpdateAnimRun);

    public HorseControl? _horse;

    /// <summary>
    /// Lets the base class wake a kinematic body on the owner's copy; without a horse or rider it
    /// is false.
    /// </summary>
    protected override bool LocalRiderAboard => _horse is { _charCon.IsMine: true };

    /// <summary>
    /// Either sign of a rider blocks the master's grant, even while seatHolder is still 0.
    /// </summary>
    protected override bool Occupied => _horse is { canControll: true } or { _charCon: not null };

    protected override void Awake() => _horse = GetComponent<HorseControl>();

    protected override void Start()
    {
        // Looks again only if Awake found no horse.
        _horse ??= GetComponent<HorseControl>();
        if (View is { } view)
        {
            view.syncTransform = true;
            view.stateSource ??= new HorseNetState(this);
        }
        AskForSeat();
    }

    public void NetUpdatePos()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdatePos), RpcTarget.All, Transform.Position, Transform.Rotation);
        else UpdatePos(Transform.Position, Transform.Rotation);
    }

    public void NetUpdateSpeed(float Speed)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateAnimSpeed), RpcTarget.All, Speed);
        else UpdateAnimSpeed(Speed);
    }

    public void NetUpdateStrafe(float Strafe)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateAnimStrafe), RpcTarget.All, Strafe);
        else UpdateAnimStrafe(Strafe);
    }

    public void NetUpdateRun(bool Run)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateAnimRun), RpcTarget.All, Run);
        else UpdateAnimRun(Run);
    }

    [RPC]
    public void UpdatePos(Vector3 position, Quaternion rotation)
    {
        if (!FromOwner(nameof(UpdatePos))) return;
        // One sum tests all components, since a NaN or infinity in any of them makes it
        // non-finite. A near-zero quaternion is refused because normalising it would divide by
        // almost nothing.
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-6f)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(UpdatePos)} on '{Name}'");
            return;
        }
        Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
    }

    [RPC]
    public void UpdateAnimSpeed(float Speed)
    {
        // Ownership is tested first, so a stranger's call is refused once, whatever its value.
        if (FromOwner(nameof(UpdateAnimSpeed)) && Finite(Speed)) _horse?._animator?.SetFloat(VehicleNames.Speed, Speed);
    }

    [RPC]
    public void UpdateAnimStrafe(float Strafe)
    {
        if (FromOwner(nameof(UpdateAnimStrafe)) && Finite(Strafe)) _horse?._animator?.SetFloat(VehicleNames.Strafe, Strafe);
    }

    [RPC]
    public void UpdateAnimRun(bool Run)
    {
        if (FromOwner(nameof(UpdateAnimRun))) _horse?._animator?.SetBool(VehicleNames.Running, Run);
    }

    /// <summary>
    /// Also enforces the range −1..1: 1 passes, while 1.2 is refused and the animator keeps its
    /// previous value rather than a clamped one.
    /// </summary>
    private bool Finite(float value)
    {
        if (float.IsFinite(value) && MathF.Abs(value) <= 1f) return true;
        Link?.Refuse(DropReasons.OutOfRange, $"an animation value of {value} on '{Name}'");
        return false;
    }

    private bool FromOwner(string call)
    {
        // && binds before ||: local calls and objects without a view pass, while a remote sender
        // must both control the view and be entitled by the seat or as master.
        if (Link is not { InRemoteCall: true } link || View is not { } v || link.SenderControls(v) && OwnerEntitled) return true;
        link.Refuse(DropReasons.NotOwner, $"{call} on '{Name}' owned by actor {v.ownerActor}");
        return false;
    }
}
