using Islefall.Game.Hud;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// A car's or motorbike's network view: carries hit points, the door animation and the explosion to every
/// copy. Outside a room this vehicle is the only copy, so each sender runs its handler here at once.
/// </summary>
public sealed partial class NetVehicleView : Component
{
    /// <summary>Call names on the wire, which are the handlers' names.</summary>
    public const string UpdateHPCall = "UpdateHP", UpdateCarDoorAnimCall = "UpdateCarDoorAnim", ExplosionCall = "Explosion", UpdatePosCall = "UpdatePos";

    public TransportationBase? _transportation;
    public Animator? _anim;

    /// <summary>The room's view id; outside a room the object's own id, unique in the game.</summary>
    public int viewID;

    /// <summary>Owned by this peer, or not in a room.</summary>
    public bool IsMine
    {
        get
        {
            var mine = true;
            ReadOnlineOwnership(ref mine);
            return mine;
        }
    }

    protected override void Awake()
    {
        _transportation = GetComponent<TransportationBase>();
        _anim = GetComponent<Animator>();
        if (viewID == 0) viewID = SceneObject.Id;
        ReadOnlineViewId();
    }

    /// <summary>The owner shares the vehicle's hit points.</summary>
    public void NetUpdateHP()
    {
        if (!IsMine || _transportation == null) return;
        if (!SendOnline(UpdateHPCall, _transportation.HP)) ApplyHP(_transportation.HP);
    }

    /// <summary>The owner shares the door state; its own animator is already set.</summary>
    public void NetCarDoorStatus(bool IsOpen)
    {
        if (!IsMine) return;
        if (!SendOnline(UpdateCarDoorAnimCall, IsOpen)) ApplyCarDoorAnim(IsOpen);
    }

    /// <summary>Every copy explodes.</summary>
    public void NetExplosion()
    {
        if (!SendOnline(ExplosionCall)) ApplyExplosion();
    }

    /// <summary>Every copy takes this pose (nothing sends it: the room's object sync carries movement).</summary>
    public void NetUpdatePos()
    {
        if (!SendOnline(UpdatePosCall, Transform.Position, Transform.Rotation)) ApplyPos(Transform.Position, Transform.Rotation);
    }

    /// <summary>Handler: the copy stores the value; the HUD's bar follows only the vehicle this peer's own character rides.</summary>
    public void ApplyHP(float hp)
    {
        var t = _transportation;
        if (t == null) return;
        t.HP = hp;
        if (t.m_Player != null && t.m_Player.IsMine && GamingUI.Instance?.carHP is { } bar)
            bar.FillAmount = t.HPMax > 0f ? t.HP / t.HPMax : 0f;
    }

    /// <summary>Handler: copies that are not the owner follow the door.</summary>
    public void ApplyCarDoorAnim(bool isOpen)
    {
        if (!IsMine) _anim?.SetBool(VehicleNames.Open, isOpen);
    }

    /// <summary>Handler: the vehicle explodes on this copy.</summary>
    public void ApplyExplosion() => _transportation?.Explosion();

    /// <summary>Handler: the copy takes the pose.</summary>
    public void ApplyPos(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    private bool SendOnline(string call, params object?[] args)
    {
        var sent = false;
        SendToRoom(call, args, ref sent);
        return sent;
    }

    /// <summary>Online: the room's answer for a vehicle owned elsewhere.</summary>
    [OnlineHook]
    partial void ReadOnlineOwnership(ref bool mine);

    /// <summary>Online: the view id the room gave this object.</summary>
    [OnlineHook]
    partial void ReadOnlineViewId();

    /// <summary>Online: sends the call to every copy (the room delivers it back here too) and sets <paramref name="sent"/>.</summary>
    [OnlineHook]
    partial void SendToRoom(string call, object?[] args, ref bool sent);
}
