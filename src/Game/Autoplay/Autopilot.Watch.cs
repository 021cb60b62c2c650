using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Bots.Online;
using Islefall.Game.Character;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Autoplay;

/// <summary>
/// The bot watcher, for pictures of an online match's bots: under the parachute it steers for the landing point
/// of the nearest gliding decoy (every copy knows it), and on the ground it keeps its camera on the nearest living
/// bot, walking up to it when far, never firing. It plays only through the same input as the pilot.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Whether the pilot watches bots instead of playing the match.</summary>
    public bool watchBots;

    /// <summary>The watcher walks toward its bot while farther than this, and stands once nearer.</summary>
    public const float WatchDistance = 9f;

    /// <summary>Metres beside the bot the camera aims at, so the watcher's own character does not hide it.</summary>
    public const float WatchAside = 2.5f;

    /// <summary>Seconds between two looks for the nearest bot.</summary>
    public const float WatchScanInterval = 0.5f;

    /// <summary>Seconds one bot is watched before the nearest one not yet watched is taken (a bot may have no fight in it).</summary>
    public const float WatchSeconds = 20f;

    private readonly HashSet<AIMotor> _watchedBefore = new();
    private float _watchUntil;
    private Vector3? _watchLanding;
    private AIMotor? _watched;
    private float _nextWatchScan;

    /// <summary>Under the parachute: toward the nearest decoy's landing point, kept once chosen while it glides.</summary>
    private void WatchDescent(CharacterControl me)
    {
        activity = "descending to bots";
        var at = me.Transform.Position;
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var o in Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<DownCreat>() != null))
        {
            var target = o.GetComponent<DownCreat>()!.moveTo;
            if (target == Vector3.Zero) continue;
            var d = Flat(target - at);
            if (d < bestD) { bestD = d; best = target; }
        }
        if (best != null && (_watchLanding == null || Flat(_watchLanding.Value - at) > bestD + 50f))
        {
            _watchLanding = best;
            Host.Log.Info($"autopilot: watcher steering for a bot landing at {best.Value}");
        }
        if (_watchLanding is not { } goal) return;
        var dd = goal - at;
        var local = Vector3.Transform(new Vector3(dd.X, 0f, dd.Z), Quaternion.Inverse(me.Transform.Rotation));
        Axis(InputAxes.Vertical, Math.Clamp(local.Z * 0.5f / AirStickMetres, -1f, 1f));
        Axis(InputAxes.Horizontal, Math.Clamp(local.X * 0.5f / AirStickMetres, -1f, 1f));
    }

    /// <summary>On the ground: the camera on the nearest living bot; up to it when far; else toward the landing point.</summary>
    private void WatchGround(CharacterControl me)
    {
        if (!_landed)
        {
            _landed = true;
            Host.Log.Info($"autopilot: landed at {me.Transform.Position}");
        }
        var cam = me._camControl;
        var at = me.Transform.Position;
        if (_watched != null && Time.Time >= _watchUntil) _watchedBefore.Add(_watched);
        if (Time.Time >= _nextWatchScan || _watched == null || !Living(_watched) || _watchedBefore.Contains(_watched))
        {
            _nextWatchScan = Time.Time + WatchScanInterval;
            var previous = _watched;
            _watched = NearestBot(at, _watchedBefore) ?? NearestBot(at, null);
            if (_watched != null && _watched != previous) _watchUntil = Time.Time + WatchSeconds;
            if (_watched != null && _watched != previous)
                Host.Log.Info($"autopilot: watching bot {_watched.SceneObject.Name} {Flat(_watched.Transform.Position - at):F0} m away at frame {Time.FrameCount}");
        }
        if (_watched == null)
        {
            activity = "waiting for bots";
            if (_watchLanding is { } spot && Flat(spot - at) > ReachDistance * 2f)
            {
                Steer(cam, spot, WalkPitch);
                Axis(InputAxes.Vertical, 1f);
                UnStick(at);
            }
            else Axis(InputAxes.TouchHorizontal, 2f);
            return;
        }
        var chest = _watched.Transform.Position + Vector3.UnitY * ChestHeight;
        var line = _watched.Transform.Position - at;
        if (Flat(line) > 1e-3f) chest += new Vector3(line.Z, 0f, -line.X) / Flat(line) * WatchAside;
        var far = Flat(_watched.Transform.Position - at) > WatchDistance;
        activity = far ? "to a bot" : "watching a bot";
        Steer(cam, chest, far ? WalkPitch : null);
        Axis(InputAxes.Vertical, far ? 1f : 0f);
        if (far) UnStick(at);
    }

    private AIMotor? NearestBot(Vector3 at, HashSet<AIMotor>? skip)
    {
        AIMotor? best = null;
        var bestD = float.MaxValue;
        foreach (var o in Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<AIMotor>() != null))
        {
            var bot = o.GetComponent<AIMotor>()!;
            if (!Living(bot) || skip?.Contains(bot) == true) continue;
            var d = Flat(bot.Transform.Position - at);
            if (d < bestD) { bestD = d; best = bot; }
        }
        return best;
    }

    private static bool Living(AIMotor bot) => SceneObject.Exists(bot) && bot.SceneObject.ActiveInHierarchy && bot.HP > 0;
}
