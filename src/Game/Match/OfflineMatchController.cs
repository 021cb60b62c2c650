using System.Globalization;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Services;
using Islefall.Platform.Audio;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Match;

/// <summary>
/// Runs one offline match from the waiting area to the results. The same component serves both offline
/// scenes: in "MainScene_Offline" it runs the main phase (plane, jump, zone, drops, raids, reports, the end),
/// anywhere else the waiting phase (a countdown while the main scene loads in the background). Split by
/// concern into partial files; the plane, the parachuting bots, the drops and the raids add theirs.
/// </summary>
public sealed partial class OfflineMatchController : Component, IMatchButtons
{
    public static OfflineMatchController? Instance => Instances.Get<OfflineMatchController>();

    /// <summary>The local player's character; the character writes itself here when it starts.</summary>
    public CharacterControl? playingCharacter;

    public Pause? pauseEvent;
    public GoOn? goOnEvent;
    public PlayerParachuteDelegate? playerParachuteEvent;

    // ----- scene values -----
    public Transform? seaLevel;
    public Transform[] rightWayPoints = Array.Empty<Transform>();
    public Transform[] leftWayPoints = Array.Empty<Transform>();
    public SceneObject? plane;
    public float SoundSpeed = 0.06f;
    public SceneObject? poisonAlarm;
    public float planeFlySpeed;
    public List<Transform> paradropPos = new();
    public List<Transform> useParadropPos = new();
    public Template? paradropPre;
    public Template? bombPre;
    public List<Transform> bombPos = new();
    public List<Transform> useBombPos = new();
    public float bombCreatTime;
    public int bombCount;
    public SceneObject? bombCanvas;
    public int bombCreatCount;
    public float bombTime;
    public int bombIndex;
    public bool bombReady;
    public bool canBomb = true;
    public Template[] playerPrefabs = Array.Empty<Template>();
    public Template[] enemyPrefabs = Array.Empty<Template>();
    public Template[] enemyDeathPrefabs = Array.Empty<Template>();
    public Template[] downPlayerPrefabs = Array.Empty<Template>();
    public bool canLeave;
    public float downTimer;
    public List<SceneObject> downMovePos = new();
    public Transform[] waitEnemyCreatPos = Array.Empty<Transform>();
    public bool isFirst;
    public float killSource;
    public float getMoney;
    public SceneObject? playerConvas;
    public List<SceneObject> enemyList = new();
    public List<SceneObject> dieEnemyList = new();
    public Transform? playerPos;
    public Transform? waitPlayerPos;
    public Camera? targetCamera;
    public Camera? mapCamera;

    // ----- match state -----
    public bool isBegin;
    public float waitSeconds = 30f;
    public bool isPause;
    public bool isLeave;
    public bool isFly;
    public bool isWait = true;
    public float gameTimer;
    public SceneObject? duQuan;
    public float reportTimer;
    public Transform[] duQuanPos = Array.Empty<Transform>();
    public int randomDuQuan;
    public EnemyCreatTriggerOffline? enemyCreatTrigger;
    public float triggerID;
    private float aliveCount = 100f;
    public bool isReport = true;
    public int downPosIndex = -1;
    public AudioSource? mainAudio;
    public AudioSource? planeAudio;
    public AudioSource? poisonAudio;
    public AudioSource? bgmAudio;
    public float waitTimer;
    public Transform? lookPos;
    public System.Numerics.Vector3 left;
    public System.Numerics.Vector3 right;
    public float temp;
    public SceneLoadOperation? operation;
    public SceneObject? audioManager;
    public float paraDistance = 2400f;
    public float bombTimer;
    public bool poisonTextOn;
    public List<Component> AttackingAI = new();
    public List<Template> WeaponList = new();
    public List<Template> PropList = new();

    /// <summary>The alive counter: starts at 100 and is only ever lowered. Setting it shows it on the HUD.</summary>
    public float AliveCount
    {
        get => aliveCount;
        set
        {
            aliveCount = value;
            GamingUI.Instance?.SetAliveText(aliveCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Minutes, ":", then seconds with two digits: 39 s reads 0:39, 75 s reads 1:15.</summary>
    public static string settimefarmat(float seconds)
    {
        var whole = (int)seconds;
        var minutes = whole / 60;
        var rest = whole % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        FlyPoint();
        Host.Instances.Set(this);
        Host.Instances.Set<IMatchButtons>(this);
        isLeave = false;
        isFly = false;
        bgmAudio = GetComponent<AudioSource>();
        poisonAlarm?.SetActive(false);
    }

    protected override void Start()
    {
        if (Host.Scenes.Active.Name is SceneNames.MainOffline or SceneNames.Classic) BeginMainPhase();
        mainAudio = GetComponent<AudioSource>();
        planeAudio = plane?.GetComponent<AudioSource>();
        poisonAudio = poisonAlarm?.GetComponent<AudioSource>();
        pauseEvent += PauseGame;
        goOnEvent += GoOnGame;
        if (isWait) BeginWaitingPhase();
        HostReports.Report(isWait ? HostReports.OptionScreen : HostReports.GameScreen);
        GamingUI.Instance?.SetAliveText(aliveCount.ToString(CultureInfo.InvariantCulture));
        GamingUI.Instance?.SetKillText("0");
        RegisterDump();
    }

    protected override void Update()
    {
        if (isWait) UpdateWaiting();
        else UpdateMain();
    }

    protected override void OnDestroy()
    {
        Host.Instances.Clear(this);
        Host.Instances.Clear<IMatchButtons>(this);
        Host.State.Unregister(StateSection);
    }

    /// <summary>Chooses the plane's course and places the plane at its start (the plane's own file).</summary>
    partial void FlyPoint();
}
