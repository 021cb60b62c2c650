using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Descent;

/// <summary>
/// A glider. While its pilot is seated and gliding it is pushed along its nose by <see cref="moveSpeed"/>, turned
/// by the stick, levelled in roll and, from half a second into the flight, pulled down; its speed along the nose
/// is held at a steady glide. Touching anything but the player breaks it and throws the pilot off.
/// </summary>
public sealed partial class FlightScript : Component
{
    /// <summary>A glider's object name is this prefix and its room view id.</summary>
    public const string NamePrefix = Vehicles.VehicleNames.GliderPrefix;

    /// <summary>The pilot's seat among the glider's children.</summary>
    public const string SitPointName = Vehicles.VehicleNames.SitPoint;

    /// <summary>The object name a glider may touch without breaking.</summary>
    public const string PlayerName = "Player";

    /// <summary>The idle push: a glider at exactly this value (one parked on the ground) survives contacts.</summary>
    public const float IdleSpeed = 10f;

    /// <summary>Full push with the stick forward, and the least with it back.</summary>
    public const float FastSpeed = 500f, SlowSpeed = 1f;

    /// <summary>The downward pull once it is on.</summary>
    public const float GravityForce = 200f;

    /// <summary>Seconds of flight before the pull starts, and from the crash to the glider's removal.</summary>
    public const float GravityDelay = 0.5f, BrokenLifetime = 5f;

    /// <summary>Speed the glider keeps along its nose.</summary>
    public const float GlideSpeed = 10f;

    /// <summary>The far clip plane of a pilot thrown off.</summary>
    public const float CrashFarClip = 300f;

    /// <summary>Appearances; the pilot's own glider materials are used instead.</summary>
    public Material[] gliderMets = Array.Empty<Material>();

    /// <summary>Where the orbit camera looks from while flying.</summary>
    public Transform? camPoint;

    public SceneObject? objPlayer;
    public Transform? leftHandPos, rightHandPos;
    public float moveSpeed = IdleSpeed;
    public float rotSpeed = 20f;
    public bool gliderBroken;
    public bool applyGravity;
    public float deadZone = 0.1f;
    public CharacterControl? CharCtrlScript;
    public AudioSource? _Audio;
    public RigidBody? _Rigidbody;
    public float horizontal, vertical;

    protected override void Awake()
    {
        _Audio = GetComponent<AudioSource>();
        if (_Audio != null) _Audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 0f);
        Register();
    }

    protected override void Start()
    {
        _Audio = GetComponent<AudioSource>();
        _Rigidbody = GetComponent<RigidBody>();
        if (CharCtrlScript != null && CharCtrlScript.IsMine) CharCtrlScript.NetSetGliderMat(Host.Settings.GetInt(ProfileKeys.Glider, 0));
    }

    protected override void OnDestroy() => Unregister();

    /// <summary>Boards <paramref name="player"/>, or with none clears the pilot; a seated pilot is never replaced.</summary>
    public void OnGetPlayer(SceneObject? player)
    {
        var hud = GamingUI.Instance;
        if (player == null)
        {
            CharCtrlScript = null;
            objPlayer = null;
            hud?.SetplayerPanelOn();
            if (hud?.gliderPanel is { ActiveSelf: true }) hud.SetGliderPanelOff();
            return;
        }
        if (objPlayer != null) return;
        objPlayer = player;
        CharCtrlScript = player.GetComponent<CharacterControl>();
        // A glider pilot has no parachute to land with.
        if (CharCtrlScript != null) CharCtrlScript.parachuteTemp = null;
        hud?.SetplayerPanelOff();
        if (hud?.gliderPanel is not { ActiveSelf: true }) hud?.SetGliderPanelOn();
    }

    /// <summary>Flying: a pilot who glides on this very glider, and the glider whole.</summary>
    public bool Flying => !gliderBroken && CharCtrlScript != null && SceneObject.Exists(CharCtrlScript) && CharCtrlScript.gliding && CharCtrlScript.currGlide == SceneObject;

    protected override void FixedUpdate()
    {
        if (!Flying)
        {
            if (_Audio is { IsPlaying: true }) _Audio.Stop();
            return;
        }
        if (!applyGravity && !IsScheduled(nameof(ApplyGrav))) Schedule(nameof(ApplyGrav), GravityDelay);
        Steer(Time.FixedDeltaTime);
        if (_Audio is { IsPlaying: false }) _Audio.Play();
    }

    public void ApplyGrav() => applyGravity = true;

    private void Steer(float dt)
    {
        vertical = Host.Input.Axis(InputAxes.Vertical);
        horizontal = Math.Clamp(Host.Input.Axis(InputAxes.GliderHorizontal), -1f, 1f);
        var body = _Rigidbody;
        if (body == null) return;
        if (applyGravity) body.AddForce(Vector3.UnitY * -GravityForce);
        if (vertical > 0f)
        {
            moveSpeed = MathEx.Lerp(moveSpeed, FastSpeed, dt * 0.5f);
            SetPitch(2f, dt * 0.5f);
        }
        else if (vertical < 0f)
        {
            moveSpeed = MathEx.Lerp(moveSpeed, SlowSpeed, dt);
            SetPitch(0.5f, dt * 0.5f);
        }
        else moveSpeed = MathEx.Lerp(moveSpeed, IdleSpeed, dt * 0.1f);
        var forward = Transform.Forward;
        body.AddForce(forward * moveSpeed);
        if (MathF.Abs(horizontal) > deadZone)
        {
            body.AddRelativeTorque(Vector3.UnitZ * (-rotSpeed * 2f * horizontal));
            body.AddRelativeTorque(Vector3.UnitY * (rotSpeed * horizontal));
        }
        if (MathF.Abs(vertical) > deadZone) body.AddRelativeTorque(Vector3.UnitX * (rotSpeed / 4f * vertical));
        // Roll levels out by itself: the nose keeps its heading and pitch, the wings come back to the horizon.
        if (MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) < 0.999f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathEx.LookRotation(forward, Vector3.UnitY), Math.Clamp(2f * dt, 0f, 1f));
        body.Velocity = forward * GlideSpeed;
    }

    private void SetPitch(float goal, float t)
    {
        if (_Audio != null) _Audio.Pitch = MathEx.Lerp(_Audio.Pitch, goal, t);
    }

    /// <summary>Anything but the player breaks a glider in motion; the pilot is thrown off.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Name == PlayerName || moveSpeed == IdleSpeed) return;
        var pilot = CharCtrlScript;
        if (pilot != null && SceneObject.Exists(pilot) && pilot.IsMine)
        {
            pilot.NetOffGlider();
            if (pilot.m_mainCam != null) pilot.m_mainCam.FarClip = CrashFarClip;
            pilot.ShowLandedMapMarker();
        }
        gliderBroken = true;
        var handled = false;
        RemoveOnline(ref handled);
        if (!handled) SceneObject.Destroy(SceneObject, BrokenLifetime);
    }

    /// <summary>The owner removes a networked glider.</summary>
    public void DestroyThisThing() => SceneObject.Destroy(SceneObject);

    /// <summary>Joins the vehicle registry's glider list (the vehicles' own file).</summary>
    partial void Register();

    partial void Unregister();

    /// <summary>Online: the owner removes it for the room after <see cref="BrokenLifetime"/>.</summary>
    partial void RemoveOnline(ref bool handled);
}
