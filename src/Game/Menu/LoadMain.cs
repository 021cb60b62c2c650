using System.Collections;
using System.Globalization;
using Islefall.Game.Languages;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>
/// The loading scene's controller: decides between an online and an offline match a second after the scene
/// opens, falls back to offline play when no room is joined in time, and shows the load's progress. The
/// waiting scene loads with its activation held until the bar shows 100 %.
/// </summary>
public sealed class LoadMain : Component
{
    /// <summary>The mode text that enables online play.</summary>
    public const string MultipleMode = "multiple";

    public const float DecisionDelay = 1f;
    public const float ConnectTimeOut = 10f;
    public const float DotInterval = 0.5f;

    /// <summary>Below this distance from its target the bar jumps there.</summary>
    public const float SnapDistance = 0.02f;

    /// <summary>The load reports this while it waits for activation.</summary>
    public const float HeldProgress = 0.9f;

    /// <summary>The status line once the scene has started loading; the same in every language.</summary>
    public const string LoadingSuccessText = "LOADING SUCCESS";

    private const string Dot = ".";
    private const int MaxDots = 4;

    public UiSlider? loadSlider;
    public UiText? loadText;
    public UiText? loadNumText;
    public SceneLoadOperation? operation;
    public float targetValue;
    public float refreshTextTimer;
    public string searchRoomStr = "";

    /// <summary>"multiple" enables online play; anything else, also empty, plays offline.</summary>
    public string GameModeStr = "";

    private ILinkManager? _subscribed;

    private ILinkManager? Link => Host.Instances.Get<ILinkManager>();

    private INativeHost? _nativeHost;

    protected override void Awake()
    {
        _nativeHost = Host.Instances.Get<INativeHost>();
        _nativeHost?.Report(HostReports.OptionScreen);
        if (_nativeHost != null) _nativeHost.Called += OnHostCall;
        if (Host.App.IsDebugBuild) GameModeStr = MultipleMode;
    }

    /// <summary>The native host hands over the mode text by calling <see cref="ToGetSetingMode"/> on this object.</summary>
    private void OnHostCall(HostCall call)
    {
        if (call.Method == nameof(ToGetSetingMode) && (call.TargetObject.Length == 0 || call.TargetObject == Name)) ToGetSetingMode(call.Argument ?? "");
    }

    protected override void Start()
    {
        loadSlider?.SetValueWithoutNotify(0f);
        Schedule(nameof(delayActiveFun), DecisionDelay);
    }

    protected override void OnDestroy()
    {
        if (_nativeHost != null) _nativeHost.Called -= OnHostCall;
        _nativeHost = null;
        if (_subscribed != null) _subscribed.OnJoinedRoomEvent -= StartLoadScence;
        _subscribed = null;
    }

    /// <summary>Called by the native host with the mode text.</summary>
    public void ToGetSetingMode(string strmode) => GameModeStr = strmode ?? "";

    /// <summary>The start decision.</summary>
    public void delayActiveFun()
    {
        if (GameModeStr != MultipleMode)
        {
            AsyncLoading(SceneNames.WaitOffline);
            StartRoutine(CheckConnnectTimeOut());
            return;
        }
        var link = Link;
        if (link == null)
        {
            StartRoutine(CheckConnnectTimeOut());
            return;
        }
        if (link.soloMode)
        {
            ToSoloMode();
            return;
        }
        link.OnJoinedRoomEvent += StartLoadScence;
        _subscribed = link;
        link.StartConnectToRoomService();
        searchRoomStr = Localization.Translate(Host, LocalizationKeys.SearchRoom);
        if (loadText != null) loadText.Text = searchRoomStr;
        StartRoutine(CheckConnnectTimeOut());
    }

    public void ToSoloMode()
    {
        Link?.LeaveAndDisconnect();
        AsyncLoading(SceneNames.WaitOffline);
    }

    /// <summary>A room was joined: the online waiting scene loads, unless a load has started already.</summary>
    public void StartLoadScence()
    {
        if (operation == null) AsyncLoading(SceneNames.Wait);
    }

    /// <summary>Ten seconds after the decision without a load under way, the connection is dropped and the match is offline.</summary>
    public IEnumerator CheckConnnectTimeOut()
    {
        yield return Wait.Seconds(ConnectTimeOut);
        if (operation != null) yield break;
        if (_subscribed != null)
        {
            var why = _subscribed.LastProblem is { } problem ? $" ({problem})" : "";
            Host.Log.Warn($"Online play: no room was joined within {ConnectTimeOut.ToString(CultureInfo.InvariantCulture)} s{why}; playing offline.");
        }
        Link?.LeaveAndDisconnect();
        AsyncLoading(SceneNames.WaitOffline);
    }

    /// <summary>Starts loading <paramref name="SceneName"/> in the background, held back until the bar is full.</summary>
    public void AsyncLoading(string SceneName)
    {
        operation = Host.Scenes.LoadAsync(SceneName);
        if (operation != null) operation.AllowActivation = false;
    }

    protected override void Update()
    {
        if (operation != null) ShowProgress();
        else ShowSearching();
    }

    private void ShowProgress()
    {
        targetValue = operation!.Progress >= HeldProgress ? 1f : operation.Progress;
        var bar = loadSlider?.Value ?? 0f;
        if (bar != targetValue)
        {
            bar += (targetValue - bar) * Math.Clamp(Time.DeltaTime, 0f, 1f);
            if (MathF.Abs(targetValue - bar) < SnapDistance) bar = targetValue;
            loadSlider?.SetValueWithoutNotify(bar);
        }
        var percent = (int)(bar * 100f);
        // The success line only once the bar is full; until then the scene's own caption stays.
        if (loadText != null && percent >= 100) loadText.Text = LoadingSuccessText;
        if (loadNumText != null) loadNumText.Text = "[ " + percent.ToString(CultureInfo.InvariantCulture) + "% ]";
        if (percent >= 100) operation.AllowActivation = true;
    }

    private void ShowSearching()
    {
        // Dots count only while a room is being searched for; before the decision the scene's own text stays.
        if (searchRoomStr.Length == 0 || loadText == null) return;
        refreshTextTimer -= Time.DeltaTime;
        if (refreshTextTimer > 0f) return;
        refreshTextTimer = DotInterval;
        var next = loadText.Text + Dot;
        loadText.Text = next == searchRoomStr + new string('.', MaxDots) ? searchRoomStr : next;
    }
}
