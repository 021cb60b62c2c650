using System.Globalization;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Audio;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Match;

/// <summary>
/// Runs one online match in a room. The master client decides everything random and timed (countdown, plane,
/// zone centres and speeds, raids, drops, the end) and tells the others through calls on the controller's scene
/// view; every peer simulates the zone from those values. Master duties are tested every frame, so a peer the
/// room makes master carries the match on with the values it holds. One component serves both online scenes:
/// "MainScene" runs the main phase, anything else the waiting phase.
/// </summary>
public sealed partial class OnlineMatchController : Component, IOnlineWaitingMatch, IMatchButtons
{
    public static OnlineMatchController? Instance => Instances.Get<OnlineMatchController>();

    /// <summary>The local player's character; the character writes itself here when it starts.</summary>
    public CharacterControl? playingCharacter;

    public Pause? pauseEvent;
    public GoOn? goOnEvent;
    public PlayerParachuteDelegate? playerParachuteEvent;

    // ----- scene values -----
    public Transform? seaLevel;
    public Transform[] rightWayPoints = Array.Empty<Transform>();
    public Transform[] leftWayPoints = Array.Empty<Transform>();
    public SceneObject? poisonAlarm;
    public float SoundSpeed = 0.06f;
    public List<Transform> paradropPos = new();
    public List<Transform> bombPos = new();
    public List<Transform> useBombPos = new();
    public int bombCount;
    public SceneObject? bombCanvas;
    public int bombCreatCount;
    public float bombTime;
    public int bombIndex;
    public bool bombReady;
    public bool canBomb = true;
    public Template[] playerPrefabs = Array.Empty<Template>();

    /// <summary>The loot tables the master's spawners draw from (templates named under the weapon and prop folders).</summary>
    public List<Template> WeaponList = new();
    public List<Template> PropList = new();
    public Template[] enemyPrefabs = Array.Empty<Template>();
    public bool canLeave;
    public Transform[] waitEnemyCreatPos = Array.Empty<Transform>();
    public bool isFirst;
    public float killSource;
    public float getMoney;
    public SceneObject? playerConvas;
    public Transform? playerPos;
    public Camera? mapCamera;
    public SceneObject? planeObj;

    /// <summary>The resource path of the networked plane the master creates in the waiting scene.</summary>
    public string planeResource = "";

    // ----- match state -----
    public bool isBegin;
    public byte waitSeconds = 30;
    public bool isPause;
    public bool isLeave;
    public bool isFly;
    public bool isWait { get; private set; } = true;
    public float gameTimer;
    public SceneObject? duQuan;
    public float reportTimer;
    public Transform[] duQuanPos = Array.Empty<Transform>();
    public int randomDuQuan;
    public float triggerID = float.MaxValue;
    private byte aliveCount = 100;
    public bool isReport = true;
    public int downPosIndex = -1;
    public AudioSource? planeAudio;
    public AudioSource? bgmAudio;
    public AudioSource? poisonAudio;
    public float waitTimer;
    public System.Numerics.Vector3 left;
    public System.Numerics.Vector3 right;
    public float temp;
    public SceneLoadOperation? operation;
    public float paraDistance = 2400f;
    public float bombTimer;
    public bool poisonTextOn;
    public Plane? plane;

    /// <summary>Every living character (and, with the online bots, bot) of the match.</summary>
    public List<SceneObject> playerObjList = new();

    /// <summary>Disabled online bots, for reuse.</summary>
    public List<SceneObject> deathAIObjList = new();

    /// <summary>Online bots by network view id (filled by the online bots).</summary>
    public Dictionary<int, Component> ViewIDFindAI = new();

    /// <summary>Characters by network view id.</summary>
    public Dictionary<int, CharacterControl> ViewIDFindPlayer = new();

    public int characterIndex;
    public bool hasDownCreat;
    public int planeCreateAILimit = 100;

    /// <summary>The local player is dead and watches another player.</summary>
    public bool spectating;

    /// <summary>Name of the last attacker of the local player.</summary>
    public string? HurtTargetName;

    /// <summary>The view that carries the controller's calls.</summary>
    public NetView? netView;

    private int ping;

    /// <summary>Names of the characters that died, in the order this peer learnt of them.</summary>
    public List<string> deaths = new();

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    public bool IsMine => netView == null || netView.IsMine;

    /// <summary>The room's master client decides; outside a room this peer is its own master.</summary>
    public bool IsMasterClient => Link is not { InRoom: true } link || link.IsMasterClient;

    /// <summary>The alive counter; setting it shows it on the HUD.</summary>
    public byte AliveCount
    {
        get => aliveCount;
        set
        {
            aliveCount = value;
            GamingUI.Instance?.SetAliveText(aliveCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Last network latency in milliseconds; setting it shows it on the HUD.</summary>
    public int PingValue
    {
        get => ping;
        set
        {
            ping = value;
            GamingUI.Instance?.SetPingText(ping);
        }
    }

    /// <summary>Minutes, ":", then seconds with two digits.</summary>
    public static string settimefarmat(byte seconds) => OfflineMatchController.settimefarmat(seconds);

    protected override void Awake()
    {
        Host.Instances.Set(this);
        Host.Instances.Set<IOnlineWaitingMatch>(this);
        Host.Instances.Set<IMatchButtons>(this);
        netView = GetComponent<NetView>();
        bgmAudio = GetComponent<AudioSource>();
        poisonAudio = poisonAlarm?.GetComponent<AudioSource>();
        poisonAlarm?.SetActive(false);
        if (Link is { } link) link.MasterClientSwitched += OnMasterSwitched;
    }

    protected override void Start()
    {
        if (Host.Scenes.Active.Name == SceneNames.Main) BeginMainPhase();
        characterIndex = Host.Settings.GetInt(Account.ProfileKeys.Skin, 0);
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
        UpdatePing();
    }

    protected override void OnDestroy()
    {
        if (Link is { } link) link.MasterClientSwitched -= OnMasterSwitched;
        Host.Instances.Clear(this);
        Host.Instances.Clear<IOnlineWaitingMatch>(this);
        Host.Instances.Clear<IMatchButtons>(this);
        KeepLastDump();
        Host.State.Unregister(StateSection);
    }

    private void OnMasterSwitched(int actor)
    {
        if (actor == Link?.LocalActor) Host.Log.Info($"This peer carries the match on as master client (alive {aliveCount}, wave {DuQuanWave}).");
    }

    /// <summary>In a room the HUD shows the latency; outside one the text is empty.</summary>
    private void UpdatePing()
    {
        if (Link is { InRoom: true } link) PingValue = link.Room!.PingMs;
        else GamingUI.Instance?.SetPingText(GamingUI.NoPing);
    }

    /// <summary>Whether the running call came from the room's master client (a local call always passes).</summary>
    private bool FromMaster(string call)
    {
        if (Link is not { } link || !link.InRemoteCall) return true;
        if (link.CurrentSender == link.Room?.MasterActor) return true;
        link.Refuse(DropReasons.NotMaster, $"{call} is the master client's to send");
        return false;
    }
}
