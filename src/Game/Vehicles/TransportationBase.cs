using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// What cars and motorbikes share: hit points, the drive model (throttle from the stick, heading from the
/// driver's camera), the tilt clamp, the fall-out-of-the-world guard, taking a driver on and off, running bots
/// over, the poison rule for the driver and the explosion. Split by concern: drive, damage.
/// </summary>
public abstract partial class TransportationBase : Component
{
    /// <summary>Smoothing time of the throttle, seconds.</summary>
    public const float ThrottleSmoothTime = 2f;

    /// <summary>Tilt limits, degrees.</summary>
    public const float PitchLimit = 25f, RollLimit = 15f;

    /// <summary>Below this height the driver has fallen out of the world.</summary>
    public const float FallHeight = -110f;

    /// <summary>Damage of falling out of the world.</summary>
    public const float FallDamage = 100000f;

    /// <summary>Seconds a freshly placed vehicle settles before it parks (turns kinematic).</summary>
    public const float SettleTime = 6f;

    public float HP;
    public float HPMax = 100f;

    /// <summary>Acceleration at full throttle.</summary>
    public float moveSpeed = 20f;

    /// <summary>Smoothed throttle × <see cref="moveSpeed"/>.</summary>
    public float realSpeed;

    /// <summary>Length of the ground ray.</summary>
    public float disToFloor = 1f;

    /// <summary>A driver is aboard.</summary>
    public bool drived;

    /// <summary>Created where the vehicle explodes; it deals no damage.</summary>
    public Template? explosionFX;

    public CharacterControl? m_Player;
    public NetVehicleView? m_netView;
    public RigidBody? m_Rigidbody;
    public AudioSource? m_Audio;

    /// <summary>Last throttle input, −1..1.</summary>
    public float vertical;

    /// <summary>Smoothing velocities of heading and throttle.</summary>
    public float a, b;

    /// <summary>Current heading, degrees.</summary>
    public float y;

    /// <summary>Heading smoothing time at standstill, seconds.</summary>
    public float turnSpeed = 1.2f;

    /// <summary>Smoothed throttle, −1..1.</summary>
    public float tempSpeed;

    /// <summary>Pitch and roll after clamping, degrees.</summary>
    public float tempX, tempZ;

    /// <summary>Linear drag while nobody drives: the hand brake that keeps a settling vehicle from rolling away downhill.</summary>
    public float parkingDrag = 6f;

    private float _drivingDrag = -1f;

    /// <summary>The local driver: this peer's own character.</summary>
    protected bool LocalDriver => m_Player != null && m_Player.IsMine;

    /// <summary>The vehicle's view id: the room's, or outside a room the object's own.</summary>
    public int ViewId => GetComponent<NetView>() is { viewID: not 0 } net ? net.viewID : m_netView?.viewID ?? GetComponent<NetVehicleView>()?.viewID ?? SceneObject.Id;

    /// <summary>This peer decides for the vehicle: outside a room always, in a room its owner.</summary>
    public bool IsMineVehicle => (m_netView ?? GetComponent<NetVehicleView>())?.IsMine ?? true;

    /// <summary>Looks up the body, the engine source and the view; full hit points.</summary>
    public void TransportationStart()
    {
        m_Rigidbody = GetComponent<RigidBody>();
        m_Audio = GetComponent<AudioSource>();
        m_netView = GetComponent<NetVehicleView>();
        HP = HPMax;
        y = MathEx.ToEuler(Transform.Rotation).Y;
        HandBrake(true);
    }

    /// <summary>On: the parking drag; off: the body's own drag, which sets the top speed.</summary>
    private void HandBrake(bool on)
    {
        if (m_Rigidbody == null) return;
        if (_drivingDrag < 0f) _drivingDrag = m_Rigidbody.Drag;
        m_Rigidbody.Drag = on ? MathF.Max(parkingDrag, _drivingDrag) : _drivingDrag;
    }

    /// <summary>Parks: the body turns kinematic.</summary>
    public void SetIsIK()
    {
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
    }

    /// <summary>Settles for <see cref="SettleTime"/> seconds, then parks.</summary>
    protected void ParkAfterSettling() => Schedule(nameof(SetIsIK), SettleTime);

    /// <summary>Takes a driver: the body wakes; the local driver's HUD switches to the drive panel.</summary>
    public void GetOnTransportation(CharacterControl player)
    {
        drived = true;
        // A vehicle taken before it settled must not park under its driver.
        CancelScheduled(nameof(SetIsIK));
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = false;
        HandBrake(false);
        // A copy owned elsewhere follows the owner's pose; its body stays still.
        if (!IsMineVehicle && m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        m_Player = player;
        y = MathEx.ToEuler(Transform.Rotation).Y;
        UpdateHP();
        if (!player.IsMine) return;
        var hud = GamingUI.Instance;
        if (hud == null) return;
        hud.SetDrivePanelOn();
        hud.SetplayerPanelOff();
        hud.SetAimOff();
        hud.horseRun?.SetActive(false);
    }

    /// <summary>Lets the driver go: the body parks; the local driver is detached and gets the foot HUD back.</summary>
    public void GetOffTransportation()
    {
        drived = false;
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        HandBrake(true);
        if (!LocalDriver) return;
        if (m_Player!.Transform.Parent != null) m_Player.Transform.SetParent(null);
        m_netView?.ReleaseSeat(m_Player);
        m_Player = null;
        var hud = GamingUI.Instance;
        if (hud == null) return;
        hud.SetDangerOff();
        hud.SetDrivePanelOff();
        hud.SetplayerPanelOn();
        hud.SetAimOn();
        hud.horseRun?.SetActive(true);
    }

    /// <summary>True when the ground ray of <see cref="disToFloor"/> hits anything.</summary>
    public bool IsGround() => Host.Physics.Raycast(Transform.Position, -Transform.Up, disToFloor);

    /// <summary>
    /// Clamps an Euler angle of 0..360 to a range about 0: angles near 0 are read as −180..180 first. The
    /// result is again 0..360 (pitch 350 stays 350; 40 becomes 25 for ±25).
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < 90f || angle > 270f)
        {
            if (max > 180f) max -= 360f;
            if (min > 180f) min -= 360f;
            if (angle > 180f) angle -= 360f;
        }
        angle = Math.Clamp(angle, min, max);
        return angle < 0f ? angle + 360f : angle;
    }

    // ---- the poison rule for the driver ----

    protected override void OnTriggerEnter(Collider other)
    {
        CrossZone(other, DuQuanTrigger.InsideTimer);
        BreakGlass(other);
    }

    /// <summary>A moving vehicle shatters a pane of glass it drives into.</summary>
    private void BreakGlass(Collider other)
    {
        var pane = other.GetComponent<glassBreaker>();
        if (pane == null || m_Rigidbody == null || m_Rigidbody.Velocity.Length() < GlassBreakSpeed) return;
        pane.BreakerGlass();
    }

    /// <summary>Slower than this a vehicle only touches glass.</summary>
    public const float GlassBreakSpeed = 2f;

    protected override void OnTriggerExit(Collider other) => CrossZone(other, DuQuanTrigger.OutsideTimer);

    /// <summary>The seated driver's capsule is off, so the vehicle crossing the zone's rim arms the driver's poison.</summary>
    private void CrossZone(Collider other, float timer)
    {
        var zone = other.GetComponent<DuQuanTrigger>();
        if (zone != null && m_Player != null) m_Player.SetPosionTimer(timer, zone.damage);
    }

    /// <summary>Online: whether a room is joined.</summary>
    protected bool InRoom => m_netView?.Online ?? GetComponent<NetVehicleView>()?.Online ?? false;

    /// <summary>Online: the owner destroys the networked object for the room; the other copies only their own.</summary>
    private void DestroyOnline(ref bool handled)
    {
        if (!InRoom || m_netView?.View is not { } view) return;
        handled = true;
        if (view.IsMine && Host.Instances.Get<LinkManager>() is { } link && link.Destroy(view)) return;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// A copy owned elsewhere learns from the owner's state whether the vehicle is driven and by whom, so a late
    /// joiner sees the driver aboard.
    /// </summary>
    internal void RemoteDriven(bool driven, int holder)
    {
        if (IsMineVehicle) return;
        if (!driven)
        {
            LetGoOfRemoteDriver();
            return;
        }
        if (driven && m_Player == null && holder != 0
            && Host.Instances.Get<LinkManager>()?.FindView(holder)?.GetComponent<CharacterControl>() is { } rider)
        {
            m_Player = rider;
            drived = true;
        }
    }

    /// <summary>The seat is free: a copy whose driver is another peer's character lets it go (that peer got it out).</summary>
    internal void LetGoOfRemoteDriver()
    {
        if (!drived || m_Player is { IsMine: true }) return;
        drived = false;
        m_Player = null;
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        HandBrake(true);
    }

    /// <summary>The position a bot's damage package names.</summary>
    protected static Vector3 PositionOf(SceneObject o) => o.Transform.Position;
}
