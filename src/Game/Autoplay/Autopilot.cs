using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Autoplay;

/// <summary>
/// Plays the local player's character the way a person would, only through the named input (the same virtual
/// buttons and axes the on-screen controls hold) and the on-screen jump button: leaves the plane over land,
/// lands, walks to loot and presses "Pick", heads for the safe zone, and turns to and fires at the bots it sees.
/// It reads the game's state to decide, and never calls game code to act. Lives across scene switches.
/// </summary>
public sealed partial class Autopilot : Component
{
    public const string ObjectName = "Autopilot";

    /// <summary>A bot nearer than this with a clear line of sight is engaged.</summary>
    public const float EngageRange = 70f;

    /// <summary>Loot points farther than this from the landing spot are not visited.</summary>
    public const float LootRange = 70f;

    /// <summary>At most this many loot points are visited before heading for the zone.</summary>
    public const int MaxLootVisits = 6;

    /// <summary>Within this distance of a loot point it counts as reached.</summary>
    public const float ReachDistance = 1.8f;

    /// <summary>Aim error in degrees below which the trigger is held.</summary>
    public const float FireCone = 4f;

    /// <summary>Seconds between two reads of the surroundings (bots in sight).</summary>
    public const float ScanInterval = 0.25f;

    /// <summary>Less than this many metres in <see cref="StuckWindow"/> seconds while walking counts as stuck.</summary>
    public const float StuckDistance = 0.6f, StuckWindow = 2f, DetourSeconds = 1.5f;

    /// <summary>Health below which a medical kit is used.</summary>
    public const float HealBelow = 55f;

    /// <summary>Seconds over land before the jump, drawn between these.</summary>
    public const float JumpDelayMin = 2f, JumpDelayMax = 12f;

    /// <summary>The largest axis value sent in one frame, so turns look like a thumb's drag.</summary>
    public const float MaxTurnAxis = 25f;

    /// <summary>Finds the loot points of the running match scene (content supplies it).</summary>
    public Func<GameHost, IReadOnlyList<Vector3>>? findLoot;

    /// <summary>What the pilot does now, for the state dump and screenshots.</summary>
    public string activity = "idle";

    /// <summary>Times the trigger was held while a bot was in the sights.</summary>
    public int engagements;

    /// <summary>The player's kill counter as last seen, for the state dump and the log.</summary>
    public int kills;

    private Rng _rng = new(0);
    private readonly HashSet<string> _tappedLastFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tapsThisFrame = new(StringComparer.Ordinal);
    private readonly List<Vector3> _lootPlan = new();
    private readonly List<RaycastHit> _hits = new();
    private float _jumpAt = -1f;
    private float _nextScan;
    private Component? _target;
    private Vector3 _stuckFrom;
    private float _stuckClock;
    private float _detourUntil;
    private float _detourSide = 1f;
    private bool _planned;
    private CharacterControl? _planFor;
    private float _nextAimToggle;

    /// <summary>The magazine when a semi-automatic weapon's trigger was last looked at: a drop means a shot left.</summary>
    private int _semiMagazine = -1;

    /// <summary>Makes the pilot for <paramref name="host"/>; it stays through scene loads.</summary>
    public static Autopilot Attach(GameHost host, int seed, Func<GameHost, IReadOnlyList<Vector3>>? findLoot = null)
    {
        var o = host.CreateObject(ObjectName);
        o.KeepAcrossScenes();
        var pilot = o.AddComponent<Autopilot>();
        pilot._rng = new Rng(seed);
        pilot.findLoot = findLoot;
        host.State.Register(ObjectName.ToLowerInvariant(), () => new { pilot.activity, pilot.engagements, pilot.kills, plannedLoot = pilot._lootPlan.Count });
        return pilot;
    }

    protected override void OnDestroy() => Host.State.Unregister(ObjectName.ToLowerInvariant());

    private string _reported = "";

    /// <summary>Each change of activity goes to the log with its frame, so a demo run can be found again.</summary>
    protected override void LateUpdate()
    {
        PictureShots();
        if (MatchGlance.PlayingCharacter is { } me && me.KillCount != kills)
        {
            kills = me.KillCount;
            Host.Log.Info($"autopilot: kill {kills} at frame {Time.FrameCount}");
        }
        if (activity == _reported) return;
        _reported = activity;
        Host.Log.Info($"autopilot: {activity} at frame {Time.FrameCount}");
    }

    protected override void Update()
    {
        _tappedLastFrame.Clear();
        _tappedLastFrame.UnionWith(_tapsThisFrame);
        _tapsThisFrame.Clear();
        if (MatchGlance.Current is not { IsWait: false } match)
        {
            activity = "waiting";
            if (MatchGlance.Current == null) LeaveAfterALostMatch();
            return;
        }
        if (match.Online) _wasOnline = true;
        if (match.Online && match.IsLeave && match.IsBegin) LeaveAfterTheEnd();
        if (!match.IsLeave)
        {
            PlaneStep(match);
            return;
        }
        var me = match.Player;
        if (me == null) return;
        if (!me.Enabled || me.health <= 0f)
        {
            activity = me.health <= 0f ? "dead" : "results";
            return;
        }
        // Online the match begins at the first landing of anyone; each pilot waits for its own.
        if (match.Online ? !me.hasLanded : !match.IsBegin)
        {
            if (watchBots) WatchDescent(me);
            else DescentStep(me);
            return;
        }
        if (watchBots) WatchGround(me);
        else GroundStep(me);
    }

    /// <summary>Over land, after a random while, the pilot presses the on-screen jump button.</summary>
    private void PlaneStep(MatchGlance match)
    {
        activity = "plane";
        if (!match.CanLeave) return;
        if (_jumpAt < 0f) _jumpAt = Time.Time + _rng.Range(JumpDelayMin, JumpDelayMax);
        if (Time.Time < _jumpAt) return;
        var button = GamingUI.Instance?.leaveButton;
        if (button != null && button.ActiveInHierarchy) button.GetComponent<UiButton>()?.Click();
    }

    /// <summary>Holds <paramref name="button"/> for one frame; a tap needs a frame without it in between.</summary>
    private void Tap(string button)
    {
        if (_tappedLastFrame.Contains(button)) return;
        _tapsThisFrame.Add(button);
        Host.Input.HoldVirtual(button);
    }

    private void Hold(string button) => Host.Input.HoldVirtual(button);

    private void Axis(string axis, float value) => Host.Input.SetVirtualAxis(axis, value);
}
