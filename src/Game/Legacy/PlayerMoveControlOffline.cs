using System.Globalization;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

/// <summary>
/// The older offline player: parachute descent, walking and sprinting, jumping, two guns and a melee weapon,
/// a scope, automatic fire on a bot under the crosshair, medical kits, armour and heart protection, poison,
/// death and the score panel. The tank, the offline zone and the offline bombing reach it through
/// <see cref="Instance"/>. Split by concern into partial files.
/// </summary>
public sealed partial class PlayerMoveControlOffline : Component
{
    /// <summary>Slots: two guns and the melee weapon.</summary>
    public const int SlotCount = 3, MeleeSlot = 2;

    /// <summary>"WeaponType_int" with nothing in hand, and with the melee weapon.</summary>
    public const int NoWeapon = -1, MeleeType = 10;

    /// <summary>Weapon ids with rules of their own: scoped rifles and the rocket launcher.</summary>
    public const int ScopeId1 = 5, ScopeId2 = 6, RocketId = 8;

    public const float DefaultFireDistance = 1000f, DefaultPoisonTime = 1f, DefaultPoisonDamage = 1f;
    public const float MedicalCold = 15f, FallGrace = 0.5f, SprintFactor = 1.2f;

    public static PlayerMoveControlOffline? Instance => Instances.Get<PlayerMoveControlOffline>();

    public float aimOffsetValue;
    public string playerName = "";
    public float moveSpeed = 4f, jumpSpeed = 0.12f, fallSpeed = 5f;
    public float pickDistance = 4f, meleeAttackDis = 2f, fireDistance = DefaultFireDistance;
    public float maxHp = 100f, hp;
    public bool inTank, isDrive;
    public bool isDeath;
    public Material[] parachuteMaterials = Array.Empty<Material>();
    public Template? parachute;
    public SceneObject? parachuteTemp;
    public bool hasParachute;
    public Transform? hurtPos;
    public Template? shootBloodFX;
    public Template? rpgBullet;

    /// <summary>Weapon models in hand, indexed by weapon id (index 0 unused).</summary>
    public SceneObject?[] weapons = Array.Empty<SceneObject?>();

    public int[] weaponIDs = new int[SlotCount];
    public float[] damage = new float[SlotCount];
    public float[] fireTime = new float[SlotCount];
    public float[] realUseBullet = new float[SlotCount];
    public float[] useBullet = new float[SlotCount];
    public float[] weaponBulletCount = new float[SlotCount];
    public int useWeaponID;
    public bool weapon01IsUse, weapon02IsUse, weapon03IsUse;

    /// <summary>The last bot that hurt the player.</summary>
    public SceneObject? hurtTarget;

    public Camera? playerCamera;
    public float poisonTime = DefaultPoisonTime, posionDamage = DefaultPoisonDamage, nextPoison;
    public bool inPoison;
    public bool isGround = true;
    public float fallTimer;
    public bool isShoot, canShoot, isReload, isAim, isMeleeAttack, isRPGShoot, autoFire, isAimEnemy, ifAutoFire = true;
    public int killCount;
    public int medical;
    public float medicalColdTime = MedicalCold, medicalTimer = MedicalCold;
    public bool isMedicalCold;
    public bool hasArmour;
    public float arHp, armourMaxHP;
    public int armourLevel;
    public bool hasHeart;
    public float heartHP, heartMaxHP;
    public int heartLevel;
    public string killerName = "";
    public float nextFire;
    public float cameraTurnspeed;
    public float fastMoveSpeed, tempMoveSpeed;
    public float y, a, horizontal, vertical;
    public Vector3 moveDirection;
    public bool isJump, isStandJump, lookAround;

    /// <summary>The body's collider and animator (read by the tank).</summary>
    public CharacterMover? player;
    public Animator? playerAni;

    /// <summary>The model child turned to the body's heading on landing.</summary>
    public Transform? model;

    public AudioSource? clickAudio;
    public AudioClip? clickSound, shootSound;

    private float _gravityVelocity;

    /// <summary>Health; setting it fills the HUD bar.</summary>
    public float Hp
    {
        get => hp;
        set
        {
            hp = value;
            var bar = GamingUI.Instance?.playerHpSlider;
            if (bar != null) bar.FillAmount = maxHp > 0f ? Math.Clamp(hp / maxHp, 0f, 1f) : 0f;
        }
    }

    /// <summary>Inside the poison; setting it switches the HUD's poison display.</summary>
    public bool InPoison
    {
        get => inPoison;
        set
        {
            inPoison = value;
            if (value) GamingUI.Instance?.SetPosionOn();
            else GamingUI.Instance?.SetPosionOff();
        }
    }

    public int KillCount
    {
        get => killCount;
        set
        {
            killCount = value;
            GamingUI.Instance?.SetKillText(killCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int Medical
    {
        get => medical;
        set
        {
            medical = value;
            GamingUI.Instance?.SetMedicalText(medical.ToString(CultureInfo.InvariantCulture));
        }
    }

    public float ArHp
    {
        get => arHp;
        set
        {
            arHp = value;
            GamingUI.Instance?.SetArHpText(GamingUI.Number(arHp), armourMaxHP);
        }
    }

    public float HeartHP
    {
        get => heartHP;
        set
        {
            heartHP = value;
            GamingUI.Instance?.SetHeartHPText(GamingUI.Number(heartHP), heartMaxHP);
        }
    }

    /// <summary>The match is in its flight phase (the player still in the air after the jump).</summary>
    private static bool Flying => OfflineMatchController.Instance is { isFly: true };

    protected override void Awake()
    {
        Host.Instances.Set(this);
        cameraTurnspeed = PlayerCamera.Instance?.turnSpeed ?? 0f;
    }

    protected override void Start()
    {
        playerName = Host.Settings.GetString(ProfileKeys.PlayerName, string.Empty);
        Hp = maxHp;
        weaponIDs = new int[SlotCount];
        damage = new float[SlotCount];
        fireTime = new float[SlotCount];
        realUseBullet = new float[SlotCount];
        useBullet = new float[SlotCount];
        weaponBulletCount = new float[SlotCount];
        playerCamera ??= PlayerCamera.Instance?.GetComponent<Camera>();
        player = GetComponent<CharacterMover>();
        playerAni = GetComponent<Animator>();
        clickAudio ??= GetComponent<AudioSource>();
        tempMoveSpeed = moveSpeed;
        fastMoveSpeed = SprintFactor * moveSpeed;
        RegisterDump();
    }

    protected override void OnDestroy()
    {
        Host.Instances.Clear(this);
        UnregisterDump();
    }

    /// <summary>The frame's work, in its fixed order.</summary>
    protected override void Update()
    {
        medicalTimer += Time.DeltaTime;
        GroundTest();
        PickupStep();
        SlotButtons();
        ReloadStep();
        MagazineTexts();
        AimStep();
        MedicalStep();
        FreeLookStep();
        PoisonStep();
        FiringStep();
        SpreadStep();
        var hud = GamingUI.Instance;
        if (hud == null) return;
        hud.SpreadArms(aimOffsetValue);
        hud.AimColorChange(isAimEnemy);
    }

    private void GroundTest()
    {
        var grounded = player?.IsGrounded ?? true;
        if (!grounded && !Flying)
        {
            fallTimer += Time.DeltaTime;
            isGround = fallTimer < FallGrace;
        }
        else if (grounded)
        {
            isGround = true;
            fallTimer = 0f;
        }
    }

    private void PlayClick()
    {
        var pool = Pools.AudioClipManager.Instance;
        if (pool != null) pool.PlayClick();
        else if (clickAudio != null && clickSound != null) clickAudio.PlayOneShot(clickSound);
    }

    /// <summary>The ray from the player camera through the centre of the screen.</summary>
    private Ray CentreRay()
    {
        var cam = playerCamera;
        if (cam == null) return new Ray(Transform.Position + Vector3.UnitY * 1.5f, Transform.Forward);
        return cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2, cam.PixelHeight / 2));
    }
}
