using System.Globalization;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// The rideable horse: moved by its own capsule (walk, run, turn, back up, gravity), with hoof sounds from its
/// gait's events and its model tilted to the slope under it. It has no hit points: damage meant for a mounted
/// horse goes to its rider.
/// </summary>
public sealed class HorseControl : Component
{
    /// <summary>Forward speeds walking and running, metres per second.</summary>
    public const float WalkSpeed = 12f, RunSpeed = 20f;

    /// <summary>Most the turn input moves toward the stick per frame.</summary>
    public const float TurnInputStep = 0.12f;

    /// <summary>Without a rider the horse only falls, every this many frames.</summary>
    public const int IdleFallEvery = 30;

    /// <summary>The tilt ray: start above the horse and length.</summary>
    public const float TiltRayHeight = 1f, TiltRayLength = 2f;

    public Animator? _animator;
    public CharacterMover? _charCtrl;

    /// <summary>Holds the fall velocity in y.</summary>
    public Vector3 moveDirection;

    public bool _run;

    /// <summary>A rider is in the saddle; the character sets it.</summary>
    public bool canControll;

    public float _speed, _strafe;
    public float _walkSpeed = WalkSpeed;
    public float rotationSpeed = 80f;
    public float gravity = 10f;
    public float speed = 20f;
    public float horizontal, vertical;

    /// <summary>The rider; the character sets it.</summary>
    public CharacterControl? _charCon;

    public Transform? backBone, horseSaddle, horseRoot;

    /// <summary>The camera point while riding.</summary>
    public Transform? camPoint;

    public AudioSource? m_AudioSource;
    public AudioClip[] gallopSounds = Array.Empty<AudioClip>();
    public AudioClip[] walkSounds = Array.Empty<AudioClip>();

    /// <summary>The horse's view id: the room's, or outside a room the object's own.</summary>
    public int viewID;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _charCtrl = GetComponent<CharacterMover>();
        m_AudioSource = GetComponent<AudioSource>();
        if (m_AudioSource != null) m_AudioSource.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 0f);
        if (GetComponent<Net.NetView>() is { viewID: not 0 } net) viewID = net.viewID;
        if (viewID == 0) viewID = SceneObject.Id;
        var registry = TransportationManager.Instance;
        if (registry == null) return;
        SceneObject.Name = VehicleNames.HorsePrefix + viewID.ToString(CultureInfo.InvariantCulture);
        TransportationManager.AddOnce(registry.horseList, SceneObject);
    }

    protected override void OnDestroy() => TransportationManager.Instance?.horseList.Remove(SceneObject);

    /// <summary>The rider is this peer's own character.</summary>
    private bool LocalRider => _charCon != null && _charCon.IsMine;

    protected override void Update()
    {
        if (!canControll)
        {
            _speed = 0f;
            _strafe = 0f;
            if (Time.FrameCount % IdleFallEvery != 0) return;
        }
        else if (LocalRider) Ride();
        // A copy owned elsewhere stands where the owner's pose puts it.
        if (GetComponent<NetHorseView>() is { Online: true, IsMine: false }) return;
        Fall();
    }

    private void Ride()
    {
        var input = Host.Input;
        var dt = Time.DeltaTime;
        vertical = input.Axis(InputAxes.Vertical);
        horizontal = Math.Clamp(MathEx.MoveTowards(horizontal, input.Axis(InputAxes.TouchHorizontal), TurnInputStep), -1f, 1f);
        _run = input.Held(InputButtons.Run);
        if (_run) vertical = 1f;
        _speed = vertical;
        _strafe = horizontal;
        if (vertical > 0f) Walk(Transform.Forward * _walkSpeed * dt);
        else if (vertical < 0f) Walk(-Transform.Forward * (_walkSpeed / 2f) * dt);
        if (horizontal != 0f) Transform.Rotate(Vector3.UnitY, horizontal * rotationSpeed * dt, Space.World);
        // The new speed counts from the next frame.
        _walkSpeed = _run ? RunSpeed : WalkSpeed;
        if (_animator == null) return;
        _animator.SetFloat(VehicleNames.Speed, _speed);
        _animator.SetFloat(VehicleNames.Strafe, _strafe);
        _animator.SetBool(VehicleNames.Running, _run);
    }

    private void Walk(Vector3 motion)
    {
        if (_charCtrl != null && _charCtrl.Enabled) _charCtrl.Move(motion);
        else Transform.Position += motion;
    }

    /// <summary>
    /// The fall move. The fall speed starts again once the horse stands on ground: a speed that only grew would
    /// after some minutes move the horse through the ground in one step.
    /// </summary>
    private void Fall()
    {
        var dt = Time.DeltaTime;
        if (_charCtrl != null && _charCtrl.Enabled)
        {
            _charCtrl.Move(moveDirection * speed * dt);
            if (_charCtrl.IsGrounded) moveDirection.Y = 0f;
        }
        moveDirection.Y -= gravity * dt;
    }

    /// <summary>While ridden, the model leans with the slope under the horse, never to the side.</summary>
    protected override void LateUpdate()
    {
        if (!canControll || horseRoot == null) return;
        var from = Transform.Position + Transform.Up * TiltRayHeight;
        if (!Host.Physics.Raycast(from, -Transform.Up, out var hit, TiltRayLength, LayerMask.All)) return;
        if (hit.Collider.SceneObject == SceneObject) return;
        var forward = Transform.Forward;
        var along = forward - hit.Normal * Vector3.Dot(forward, hit.Normal);
        if (along.LengthSquared() < 1e-6f) return;
        var pitch = -MathF.Asin(Math.Clamp(Vector3.Normalize(along).Y, -1f, 1f)) * 180f / MathF.PI;
        horseRoot.Rotation = MathEx.Euler(pitch, MathEx.ToEuler(Transform.Rotation).Y, 0f);
    }

    protected override void OnTriggerEnter(Collider other) => CrossZone(other, DuQuanTrigger.InsideTimer);

    protected override void OnTriggerExit(Collider other) => CrossZone(other, DuQuanTrigger.OutsideTimer);

    /// <summary>The rider's capsule is off in the saddle, so the horse crossing the zone's rim arms the rider's poison.</summary>
    private void CrossZone(Collider other, float timer)
    {
        var zone = other.GetComponent<DuQuanTrigger>();
        if (zone != null && _charCon != null) _charCon.SetPosionTimer(timer, zone.damage);
    }

    /// <summary>Animation event: a hoof sound, never the clip just played.</summary>
    public void Gallop()
    {
        var set = _walkSpeed != RunSpeed ? walkSounds : gallopSounds;
        if (set.Length < 2 || m_AudioSource == null) return;
        var n = Host.Random.Range(1, set.Length - 1);
        m_AudioSource.PlayOneShot(set[n]);
        (set[n], set[0]) = (set[0], set[n]);
    }
}
