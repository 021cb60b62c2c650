using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

/// <summary>
/// The tank of the older offline mode, driven by the legacy player: "Drive" in its trigger volume seats the
/// player shrunk inside the hull, the stick steers the hull, the camera turns the turret, "TankFire" fires
/// shells with a cool-down, a moving hull crushes bots, "EndDrive" puts the player out at <see cref="playerPos"/>.
/// Split into the driving and the gun and damage concerns.
/// </summary>
public sealed partial class TankControlOffline : Component
{
    /// <summary>Damage a moving hull does to a bot it runs into.</summary>
    public const float CrushDamage = 10000f;

    /// <summary>Hit points at or below which the danger warning shows.</summary>
    public const float DangerHp = 50f;

    public const float GroundRay = 1.5f, FallLimit = -35f, FallDamage = 1000f, DestroyDamage = 100f;
    public const float TurnSmoothing = 0.5f, TurretSmoothing = 0.5f, ThrottleSmoothing = 2f, TurnRate = 0.5f, DominantAxis = 0.8f;
    public const float DrivenScale = 0.1f, ExitScale = 0.8f, CollisionsBackDelay = 0.1f;
    public static readonly Vector3 SeatPosition = new(0f, 1f, 0f);

    public float tankHp, tankMaxHp = 500f;
    public float carSpeed = 8f;
    public float tankFireTime = 3f;
    public float tankBulletCount = 30f;
    public float tankFireDistance = 300f;
    public Template? tankBullet;
    public Transform? playerPos;
    public Transform? cameraLookPos;
    public bool drived;
    public Ray tankFireRay;
    public RaycastHit tankFireHit;
    public Vector3 tankFireRayDir;
    public float nextTankFire;
    public RigidBody? rb;
    public float vertical, horizontal;
    public bool getIn;
    public float x, y;
    public Transform? lookPos;
    public float b, c, d;
    public float tempSpeed, realSpeed;
    public float volumValue = 1f;
    public AudioSource? tankAudio;

    /// <summary>The turret: the hull's first child unless the scene names one.</summary>
    public Transform? turret;

    /// <summary>Shells fired and shells whose blast reached a bot (for the state dump).</summary>
    public int shellsFired, shellHits;

    /// <summary>Hit points; setting them fills the HUD's vehicle bar.</summary>
    public float TankHp
    {
        get => tankHp;
        set
        {
            tankHp = value;
            var bar = GamingUI.Instance?.carHP;
            if (bar != null) bar.FillAmount = tankMaxHp > 0f ? Math.Clamp(tankHp / tankMaxHp, 0f, 1f) : 0f;
        }
    }

    private static PlayerMoveControlOffline? Player => PlayerMoveControlOffline.Instance;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        volumValue = Host.Settings.GetFloat(ProfileKeys.Volum, ProfileKeys.DefaultVolum);
        tankAudio ??= GetComponent<AudioSource>();
        if (tankAudio != null)
        {
            tankAudio.Volume = volumValue;
            tankAudio.Loop = true;
            tankAudio.Enabled = false;
        }
        if (turret == null && Transform.ChildCount > 0) turret = Transform.GetChild(0);
        TankHp = tankMaxHp;
        var match = OfflineMatchController.Instance;
        if (match != null)
        {
            match.pauseEvent += TankPause;
            match.goOnEvent += TankGoOn;
        }
    }

    protected override void OnDestroy()
    {
        var match = OfflineMatchController.Instance;
        if (match == null) return;
        match.pauseEvent -= TankPause;
        match.goOnEvent -= TankGoOn;
    }

    public void TankPause()
    {
        if (drived && tankAudio != null) tankAudio.Enabled = false;
    }

    public void TankGoOn()
    {
        if (drived && tankAudio != null) tankAudio.Enabled = true;
    }

    /// <summary>Something stands under <see cref="playerPos"/>.</summary>
    public bool IsGround()
    {
        var from = playerPos?.Position ?? Transform.Position;
        return Host.Physics.Raycast(from, -Vector3.UnitY, GroundRay, LayerMask.All.Without(LegacyNames.TankLayer));
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        var velocity = Transform.Forward * realSpeed;
        if (!IsGround()) velocity += new Vector3(0f, -PlayerMoveControlOffline.Gravity, 0f);
        rb.Velocity = velocity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Player) return;
        getIn = true;
        GamingUI.Instance?.SetDriveButtonOn();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Player) return;
        getIn = false;
        GamingUI.Instance?.SetDriveButtonOff();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.SceneObject.Tag;
        if (tag == GameTags.Enemy && rb != null && rb.Velocity.LengthSquared() > 1e-6f)
        {
            var bot = collision.SceneObject.GetComponentInParent<Enemy>();
            bot?.TakeDamage(CrushDamage, Player?.SceneObject);
        }
        else if (tag == LegacyNames.EnvironmentTag && !drived) Freeze();
    }

    private void Freeze()
    {
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.Constraints = BodyConstraints.FreezeAll;
    }
}
