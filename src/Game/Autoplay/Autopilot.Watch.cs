using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Bots.Online;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Autoplay;

/// <summary>
/// The bot watcher, for pictures of an online match's bots: under the parachute it steers for the landing point
/// of the nearest gliding decoy (every copy knows it), and on the ground it keeps its camera on a living bot,
/// walking up to it when far, never firing. A bot seen firing lately is preferred to the nearest one, and the
/// watcher stands beside its line of fire so the muzzle shows. With a picture folder, the watcher or the playing
/// pilot keeps a picture of each frame in which the bot it looks at shows a shot. It plays only through the same
/// input as the pilot.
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

    /// <summary>Seconds a bot counts as firing after its last shot seen here.</summary>
    public const float FiringMemory = 8f;

    /// <summary>Metres within which a firing bot is preferred to the nearest one.</summary>
    public const float FiringReach = 150f;

    /// <summary>Metres the watcher stands off the bot's line of fire.</summary>
    public const float SideDistance = 7f;

    /// <summary>Metres within which a shot of the watched bot is worth a picture (farther, its flash is a speck).</summary>
    public const float PictureDistance = 40f;

    /// <summary>At most this many pictures of shots are kept.</summary>
    public const int MaxShotPictures = 40;

    /// <summary>The folder for pictures of the shots of the bot in view (watched or fought); none kept when null.</summary>
    public string? shotFolder;

    /// <summary>Shots of the watched bot this watcher saw, and pictures kept of them.</summary>
    public int watchedShots, shotPictures;

    private readonly Dictionary<AIMotor, (int Seen, float At)> _lastShot = new();
    private int _watchedSeen;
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
            NoteShots();
            // A bot still firing is kept past its time; else one firing lately, else the nearest not yet watched.
            if (!(_watched != null && Living(_watched) && Firing(_watched)))
                _watched = FiringBot(at, me.SceneObject) ?? NearestBot(at, _watchedBefore) ?? NearestBot(at, null);
            if (_watched != null && _watched != previous) _watchedSeen = _watched.shotsSeen;
            if (_watched != null && _watched != previous) _watchUntil = Time.Time + WatchSeconds;
            if (_watched != null && _watched != previous)
                Host.Log.Info($"autopilot: watching bot {_watched.AIID} ({(Firing(_watched) ? "firing" : "quiet")}) {Flat(_watched.Transform.Position - at):F0} m away at frame {Time.FrameCount}");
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
        var bot = _watched.Transform.Position;
        var chest = bot + Vector3.UnitY * ChestHeight;
        var line = bot - at;
        if (Flat(line) > 1e-3f) chest += new Vector3(line.Z, 0f, -line.X) / Flat(line) * WatchAside;
        // Beside a firing bot's line of fire, so the muzzle is not hidden behind its body.
        var beside = SideSpot(_watched, at);
        var far = beside is { } s ? Flat(s - at) > ReachDistance * 2f : Flat(line) > WatchDistance;
        activity = far ? "to a bot" : "watching a bot";
        if (far && beside is { } side && Flat(line) < WatchDistance * 2f)
        {
            // Near the bot: walk sideways to the spot with the camera kept on the bot.
            Steer(cam, chest, null);
            var local = Vector3.Transform(new Vector3(side.X - at.X, 0f, side.Z - at.Z), Quaternion.Inverse(me.Transform.Rotation));
            var n = MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z));
            Axis(InputAxes.Vertical, n > 1e-3f ? local.Z / n : 0f);
            Axis(InputAxes.Horizontal, n > 1e-3f ? local.X / n : 0f);
        }
        else
        {
            Steer(cam, far ? beside ?? chest : chest, far ? WalkPitch : null);
            Axis(InputAxes.Vertical, far ? 1f : 0f);
        }
        if (far) UnStick(at);
        WatchShots(me);
    }

    /// <summary>Where the watcher sees a firing bot from the side: off the line to its target; null for a bot without one.</summary>
    private static Vector3? SideSpot(AIMotor bot, Vector3 at)
    {
        if (!SceneObject.Exists(bot.attackTarget)) return null;
        var fire = bot.attackTarget.Transform.Position - bot.Transform.Position;
        if (Flat(fire) < 1e-3f) return null;
        var side = new Vector3(fire.Z, 0f, -fire.X) / Flat(fire);
        // The side the watcher is already on.
        if (Vector3.Dot(side, at - bot.Transform.Position) < 0f) side = -side;
        return bot.Transform.Position + side * SideDistance + new Vector3(fire.X, 0f, fire.Z) / Flat(fire) * 2f;
    }

    /// <summary>Each shot of the watched bot seen here goes to the log.</summary>
    private void WatchShots(CharacterControl me)
    {
        if (_watched == null || _watched.shotsSeen == _watchedSeen) return;
        _watchedSeen = _watched.shotsSeen;
        watchedShots++;
        var d = Flat(_watched.Transform.Position - me.Transform.Position);
        var target = _watched.attackTarget;
        var aim = SceneObject.Exists(target) ? $"{target.Name} {Flat(target.Transform.Position - _watched.Transform.Position):F0} m off" : "no target";
        Host.Log.Info($"autopilot: watched bot {_watched.AIID} fired ({aim}), {d:F0} m from the watcher, at frame {Time.FrameCount}");
    }

    /// <summary>
    /// With a picture folder, after all updates: a picture of this frame when the bot in view (the watched one, or
    /// the one the pilot fights) shows a shot, near enough and on the screen.
    /// </summary>
    private void PictureShots()
    {
        if (shotFolder == null || shotPictures >= MaxShotPictures || MatchGlance.PlayingCharacter is not { } me) return;
        var bot = watchBots ? _watched : _target as AIMotor;
        if (bot == null || !SceneObject.Exists(bot))
        {
            _pictured = null;
            return;
        }
        if (bot != _pictured)
        {
            _pictured = bot;
            _picturedSeen = bot.shotsSeen;
            return;
        }
        if (bot.shotsSeen == _picturedSeen) return;
        _picturedSeen = bot.shotsSeen;
        if (Flat(bot.Transform.Position - me.Transform.Position) > PictureDistance) return;
        var view = me._camControl?._Cam ?? Islefall.Platform.Rendering.Camera.Main;
        if (view == null) return;
        var onScreen = view.WorldToScreenPoint(bot.Transform.Position + Vector3.UnitY * ChestHeight);
        if (onScreen.Z <= 0.1f || onScreen.X < 0f || onScreen.Y < 0f || onScreen.X > view.PixelWidth || onScreen.Y > view.PixelHeight) return;
        var path = System.IO.Path.Combine(shotFolder, $"shot-{shotPictures:D3}-{bot.AIID}.png");
        if (!Host.Backend.Renderer.RequestScreenshot(path)) return;
        shotPictures++;
        Host.Log.Info($"autopilot: picture of {bot.AIID} firing, {Flat(bot.Transform.Position - me.Transform.Position):F0} m away: {path}");
    }

    private AIMotor? _pictured;
    private int _picturedSeen;

    /// <summary>The shots every bot showed here, with when its last one came.</summary>
    private void NoteShots()
    {
        foreach (var o in Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<AIMotor>() != null))
        {
            var bot = o.GetComponent<AIMotor>()!;
            if (!_lastShot.TryGetValue(bot, out var seen)) _lastShot[bot] = (bot.shotsSeen, float.NegativeInfinity);
            else if (bot.shotsSeen != seen.Seen) _lastShot[bot] = (bot.shotsSeen, Time.Time);
        }
        foreach (var gone in _lastShot.Keys.Where(b => !Living(b)).ToList()) _lastShot.Remove(gone);
    }

    private bool Firing(AIMotor bot) => _lastShot.TryGetValue(bot, out var s) && Time.Time - s.At < FiringMemory;

    /// <summary>The nearest bot within reach that fired lately; one fighting someone else before one firing at the watcher.</summary>
    private AIMotor? FiringBot(Vector3 at, SceneObject me)
    {
        AIMotor? best = null;
        var bestD = float.MaxValue;
        foreach (var bot in _lastShot.Keys)
        {
            if (!Living(bot) || !Firing(bot)) continue;
            var d = Flat(bot.Transform.Position - at);
            if (d > FiringReach) continue;
            // A bystander walks up to a fight unharmed; a bot firing at the watcher would end the watch.
            if (bot.attackTarget == me) d += FiringReach;
            if (d < bestD) { bestD = d; best = bot; }
        }
        return best;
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
