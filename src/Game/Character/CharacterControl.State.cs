using System.Numerics;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    // ---- components and references ----

    /// <summary>The capsule that moves the character; disabled while it is attached to something.</summary>
    public CharacterMover? _charCtrl;

    /// <summary>The orbit camera logic on the character's camera.</summary>
    public MouseOrbitImproved? _camControl;

    /// <summary>The camera among the character's children.</summary>
    public Camera? m_mainCam;

    /// <summary>Hand IK (vehicles' file); any component of that name on the character.</summary>
    public Component? handScrpt;

    /// <summary>The character's own audio source; its volume is the profile's.</summary>
    public AudioSource? m_AudioSource;

    /// <summary>The ragdoll's bodies among the children.</summary>
    public RigidBody[] rigidBodies = Array.Empty<RigidBody>();

    public Collider[] ragDallColliders = Array.Empty<Collider>();

    /// <summary>The head hit box; off while seated.</summary>
    public Collider? headCollider;

    public SceneObject? PLayerSpine;
    public Template? bloodFX;
    public Transform? bloodPos;

    /// <summary>Near-miss effect (projectiles' file).</summary>
    public Component? RandomFakeImpact;

    /// <summary>The child named "remmington".</summary>
    public SceneObject? ShotGun;

    public Transform? axeHolster;
    public Transform? handGunHolster;
    public Transform? leftHolster;
    public Transform? rightHolster;

    /// <summary>The hand point that holds a fuel can.</summary>
    public SceneObject? jerrycanPosition;

    // ---- sounds ----

    public AudioClip[] m_FootstepSounds = Array.Empty<AudioClip>();
    public AudioClip[] m_GroundFootstepSounds = Array.Empty<AudioClip>();
    public AudioClip? landingSound;
    public AudioClip? openCarDoor;
    public AudioClip? closeCarDoor;
    public AudioClip? poringGasSound;
    public AudioClip? InjuredSound;
    public AudioClip? noenoughtSound;
    public AudioClip? PickUpSound;

    // ---- movement and pose ----

    /// <summary>False from death on; the handler then runs only its closing steps.</summary>
    public bool alive = true;

    /// <summary>The body may turn with the camera.</summary>
    public bool canRotate = true;

    public bool _crouch, _jump, _jumpOverObstcle, _jumpUpHigh, _kickDoor, _canSlideToCover;

    /// <summary>In cover at a wall; a rifle was drawn when cover was taken.</summary>
    public bool atWall, wallUsingRifle;

    /// <summary>The wall to take cover at; something in the world sets it.</summary>
    public SceneObject? currentWall;

    /// <summary>Heading of the wall when cover was taken.</summary>
    public float currentWallAngleY;

    /// <summary>1 = front, 2 = back of the door being kicked.</summary>
    public int doorSide = 1;

    /// <summary>This frame's ground test.</summary>
    public bool isGroundedTemp;

    /// <summary>This frame's move; y carries the fall speed between frames.</summary>
    public Vector3 moveDirection;

    /// <summary>Fall acceleration: 3 in the air, 0 while a device carries the character, 10 once landed.</summary>
    public float gravity = 3f;

    /// <summary>Fall speed while <see cref="gravity"/> is 0.</summary>
    public float _fallingSpeed = 1f;

    /// <summary>Twice the stick axes.</summary>
    public float vertical, horizontal;

    public float _speed, _strafe;

    /// <summary>Aim height, −1 to 1.</summary>
    public float rotY;

    /// <summary>Rate of <see cref="rotY"/> per unit of "TouchVertical" per second.</summary>
    public float AimYSpeed = 4f;

    public bool lookAround, lookaroundReturn;

    /// <summary>Camera angles saved when free look started, and the velocities of their return.</summary>
    public float TempX, TempY, a, b;

    public bool isAutoMove;

    // ---- weapons ----

    /// <summary>Slots: 0 and 1 firearms, 2 melee, 3 bare hands.</summary>
    public WeaponInfo[] backpackWeapons = { new() { weaponName = "" }, new() { weaponName = "" }, new() { weaponName = "" }, new() { weaponName = "" } };

    /// <summary>Every weapon model carried on the character.</summary>
    public List<WeaponInfo> WeaponList = new();

    /// <summary>The weapon in hand; the bare-hands entry when empty-handed.</summary>
    public WeaponInfo currentWeapon = new() { weaponName = "" };

    public int currWeaponArrayIndex = -1;
    public int tempWeaponArrayIndex = -1;

    /// <summary>Muzzle-flash controller of the weapon in hand.</summary>
    public Component? currentCom;

    public bool usingRifle, usingAxe, rifleAiming, sniperAim, shooting, reloading;
    public float shootTime;

    /// <summary>Crosshair spread, 0 to 15; the HUD spreads its arms by it.</summary>
    public float aimOffsetValue;

    /// <summary>Fires by itself while the aim rests on an enemy; the HUD's switch sets it.</summary>
    public bool autoFire;

    public float meleeAttackDis;
    public Ray fireRay;
    public Vector3 fireRayDir;
    public RaycastHit? fireHit;
    public SceneObject? bulletMark;

    // ---- health ----

    public float healthMax = 100f;
    public float armour, armourMaxHP, heart, heartMaxHP;
    public sbyte armourLevelNum, heartLevelNum;
    public float armourTempValue, heartTempValue;
    public sbyte medicalCount;
    public float medicalColdTimer;

    // ---- pickups ----

    /// <summary>Ground items the character stands in, in the order it walked into them.</summary>
    public List<WeaponData> pickItemList = new();

    /// <summary>The armour and helmet last dropped in exchange for a new one.</summary>
    public SceneObject? armourTempObj, heartTempObj;

    // ---- devices, vehicles and doors ----

    /// <summary>The last ragdoll landed face down (a ray from the spine along its up direction hit something).</summary>
    public bool faceDown;

    public bool _glider, gliding;
    public SceneObject? currGlide;
    public bool _getInCar, _getInLowCar, driving, cheakCar;
    public SceneObject? currCar;
    public Transform? carCamPoint;
    public bool _getOnBike;
    public SceneObject? currBike;
    public bool _getOnHorse, _ridingHorse;
    public SceneObject? currentHorse;
    public Transform? mountPoint;
    public SceneObject? currDoor, curJerrycan;
    public bool holdingJerry;

    // ---- look-at IK ----

    public float lookIKweight = 1f, bodyWeight = 0.2f, headWeight = 1f, eyesWeight = 1f, clampWeight = 1f;

    /// <summary>The last forward look-at point.</summary>
    public Vector3 templookAtPos;

    /// <summary>The room view id of the character.</summary>
    public int viewID;
}
