using System.Numerics;
using Islefall.Game.AirDrops;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// The crate watcher: crates land on one of the drop points within the next zone's radius of the zone's starting
/// centre, 25 s after they appear, anywhere in a circle kilometres wide. So it leaves the plane by the car
/// nearest the place with the least worst distance to those points, drives it to that place (kept inside the
/// zone, away from the poison) and waits; shortly before the next crate is due (the drop interval after the
/// last one) it drives out among the drop points, and once a crate appears it drives toward the landing point
/// with its camera up on the crate, stops short of it and watches it land beside the car.
/// </summary>
public sealed partial class DrivePilot
{
    /// <summary>How far inside the zone's rim the watcher waits.</summary>
    public const float SafeMargin = 250f;

    /// <summary>How near the wait spot the watcher parks.</summary>
    public const float WaitReach = 25f;

    /// <summary>How near a crate's landing point the watcher's car stops: near enough to see it, far enough to see it whole.</summary>
    public const float CrateDriveStop = 60f;

    /// <summary>Degrees the stopped watcher's camera looks beside the crate, so the car it sits behind does not hide it.</summary>
    public const float SightAside = 22f;

    /// <summary>Seconds with the throttle held and hardly any speed before the driver backs away from what holds it.</summary>
    public const float StuckSeconds = 2.5f;

    /// <summary>Seconds a stuck driver reverses, turned off its line, and then drives off to that side.</summary>
    public const float BackOffSeconds = 1.8f, DetourSeconds = 3f;

    /// <summary>Farther than this from its car, a watcher goes to a crate on foot.</summary>
    public const float FootInstead = 120f;

    private Vector3? _waitSpot;
    private float _slowSince = -1f, _backUntil = -1f;
    private int _backSide = 1;
    private float _nextSpot;
    private Paradrop? _stoppedBy;

    /// <summary>
    /// The place with the least worst flat distance to <paramref name="points"/> (the centre of the smallest
    /// circle round them, approached by repeated steps toward the farthest), pulled to within
    /// <paramref name="safeRadius"/> − <paramref name="margin"/> of <paramref name="safeCentre"/>. Null without points.
    /// </summary>
    public static Vector3? WaitSpot(IReadOnlyList<Vector3> points, Vector3 safeCentre, float safeRadius, float margin)
    {
        if (points.Count == 0) return null;
        var c = new Vector2(points.Average(p => p.X), points.Average(p => p.Z));
        for (var i = 1; i <= 2000; i++)
        {
            var far = points.Select(p => new Vector2(p.X, p.Z)).MaxBy(p => Vector2.DistanceSquared(p, c));
            c += (far - c) / (i + 1);
        }
        var safe = new Vector2(safeCentre.X, safeCentre.Z);
        var room = MathF.Max(0f, safeRadius - margin);
        var off = c - safe;
        if (off.Length() > room) c = safe + (off.Length() < 1e-3f ? Vector2.Zero : Vector2.Normalize(off) * room);
        return new Vector3(c.X, safeCentre.Y, c.Y);
    }

    /// <summary>
    /// The place from which most of <paramref name="points"/> lie within <paramref name="reach"/> (flat), with
    /// the least worst distance among equals: tried are the points themselves, the middles of pairs and the
    /// place of <see cref="WaitSpot"/>. Null without points.
    /// </summary>
    public static Vector3? OutSpot(IReadOnlyList<Vector3> points, float reach)
    {
        if (WaitSpot(points, Vector3.Zero, float.MaxValue, 0f) is not { } middle) return null;
        var tried = new List<Vector3> { middle };
        for (var i = 0; i < points.Count; i++)
        {
            tried.Add(points[i]);
            for (var j = i + 1; j < points.Count; j++) tried.Add((points[i] + points[j]) * 0.5f);
        }
        return tried.Select(t => (Spot: t, Near: points.Count(p => Flat(p - t) <= reach), Worst: points.Max(p => Flat(p - t))))
            .OrderByDescending(x => x.Near).ThenBy(x => x.Worst).First().Spot;
    }

    /// <summary>The drop points a crate may come down on now, by the master's own test.</summary>
    private static List<Vector3> DropPoints()
    {
        var match = OnlineMatchController.Instance;
        var start = match?.ZoneStart();
        var radius = SafeArea.Instance?.SafeAreaRadius ?? 0f;
        if (match == null || start == null || !SceneObject.Exists(start.SceneObject)) return new();
        return match.paradropPos.Where(t => t != null && SceneObject.Exists(t.SceneObject) && Vector3.Distance(t.Position, start.Position) < radius)
            .Select(t => t.Position).ToList();
    }

    /// <summary>
    /// The wait spot for the drop points of now, inside the zone as it stands (it is found afresh as the zone
    /// closes in); in the plane the zone has not started, so no pull.
    /// </summary>
    private Vector3? CurrentWaitSpot(bool pull)
    {
        var zone = DuQuanTrigger.Instance;
        var points = DropPoints();
        if (zone?.centerPoint == null || !pull || zone.duQuanRadius <= 0f) return WaitSpot(points, Vector3.Zero, float.MaxValue, 0f);
        return WaitSpot(points, zone.centerPoint.Position, zone.duQuanRadius, SafeMargin);
    }

    /// <summary>The free car nearest the wait spot; the same choice on every game.</summary>
    private SceneObject? ChooseCrateCar()
    {
        if (CurrentWaitSpot(pull: false) is not { } spot) return null;
        var points = DropPoints();
        var worst = points.Count == 0 ? 0f : points.Max(p => Flat(p - spot));
        var car = Candidates().OrderBy(o => Flat(o.Transform.Position - spot)).ThenBy(o => o.Name, StringComparer.Ordinal).FirstOrDefault();
        if (car == null) return null;
        Say($"{points.Count} drop points in range, the farthest {worst:0} m from the wait spot {Fmt(spot)}");
        Say($"the car nearest it is {car.Name}, {Flat(car.Transform.Position - spot):0} m away");
        return car;
    }

    /// <summary>The crate watcher's turn once landed; false leaves the walk to its car to the common steps.</summary>
    private bool CrateWatchStep(CharacterControl me)
    {
        var crate = FallingOrLandedCrate(me);
        var mounted = Mounted(me);
        if (!mounted)
        {
            var carFar = _target == null || !SceneObject.Exists(_target) || Flat(_target.Transform.Position - me.Transform.Position) > FootInstead;
            // Without a car at hand a crate is watched on foot.
            return crate != null && carFar && CrateStep(me);
        }
        if (crate != null)
        {
            var ground = CrateGround(crate);
            var stopped = DriveToward(me, ground, CrateDriveStop, crate.Transform.Position);
            SetPhase(crate.particleActive ? "watching the landed crate" : stopped ? "watching the crate" : "driving to the crate");
            if (stopped && crate.particleActive && _stoppedBy != crate)
            {
                _stoppedBy = crate;
                Say($"stopped {Flat(ground - me.Transform.Position):0} m from the landed crate");
            }
            return true;
        }
        if (Time.Time >= _nextSpot || _waitSpot == null)
        {
            // The ring moves with the waves, and a used drop point is gone: the spots are found afresh now and then.
            _nextSpot = Time.Time + 5f;
            var was = _waitSpot;
            _waitSpot = CurrentWaitSpot(pull: true) ?? _waitSpot;
            _outSpot = OutSpot(DropPoints(), OutReach) ?? _outSpot;
            if (_waitSpot is { } now && (was == null || Flat(now - was.Value) > 50f))
            {
                var points = DropPoints();
                Say($"waits at {Fmt(now)} for {points.Count} drop points, the farthest {(points.Count == 0 ? 0f : points.Max(p => Flat(p - now))):0} m away");
            }
        }
        if (_waitSpot is not { } spot)
        {
            Axis(InputAxes.Vertical, 0f);
            SetPhase("waiting in the car");
            return true;
        }
        // Shortly before the next crate is due it goes out to the spot among the drop points, poison or not.
        var due = NextDropDue();
        if (_outSpot is { } outSpot && due is { } d && (Time.Time < _outUntil || d - Time.Time <= Flat(outSpot - me.Transform.Position) / OutSpeed + OutLead))
        {
            if (!(Time.Time < _outUntil))
            {
                // Out there until the crate comes, and a while longer if it is late.
                _outUntil = d + OutStay;
                Say($"the next crate is due in {d - Time.Time:0} s: out to {Fmt(outSpot)}, {Flat(outSpot - me.Transform.Position):0} m");
            }
            DriveToward(me, outSpot, WaitReach, null);
            SetPhase(GoingOut);
            return true;
        }
        var parked = DriveToward(me, spot, WaitReach, null);
        SetPhase(parked ? "waiting for a crate" : "driving to the wait spot");
        return true;
    }

    /// <summary>
    /// Speed, metres a second, the watcher reckons its car makes across country; seconds to spare; and seconds it
    /// stays out past the time a crate was due.
    /// </summary>
    public const float OutSpeed = 12f, OutLead = 6f, OutStay = 30f;

    private float _outUntil = -1f;

    /// <summary>How far from where it waits out a crate's landing point may lie for the car to be near it by touchdown.</summary>
    public const float OutReach = 650f;

    private const string GoingOut = "going out for the crate";

    private Vector3? _outSpot;
    private float _lastCrateSeen = -1f;

    /// <summary>
    /// When the next crate should come, by this game's clock: the drop interval after the last crate seen, or
    /// after the match began (every copy's match clock started with the first landing, as the master's did).
    /// </summary>
    private float? NextDropDue()
    {
        if (_lastCrateSeen >= 0f) return _lastCrateSeen + OfflineMatchController.ParadropInterval;
        if (OnlineMatchController.Instance is not { isBegin: true } match) return null;
        return Time.Time + MathF.Max(0f, OfflineMatchController.ParadropInterval - match.gameTimer);
    }

    /// <summary>The crate being watched: one still falling is taken up, one landed is kept for <see cref="CrateLinger"/> seconds.</summary>
    private Paradrop? FallingOrLandedCrate(CharacterControl me)
    {
        if ((_crate == null || !SceneObject.Exists(_crate)) && Time.Time >= _nextCrateLook)
        {
            _nextCrateLook = Time.Time + 1f;
            _crate = Host.FindObject(o => o.GetComponent<Paradrop>() is { particleActive: false })?.GetComponent<Paradrop>();
            _crateLanded = -1f;
            if (_crate != null) _lastCrateSeen = Time.Time;
            if (_crate != null) Say($"a crate falls at {Fmt(_crate.Transform.Position)} toward {Fmt(CrateGround(_crate))}, {Flat(CrateGround(_crate) - me.Transform.Position):0} m away");
        }
        if (_crate == null || !SceneObject.Exists(_crate)) return null;
        if (_crate.particleActive && _crateLanded < 0f)
        {
            _crateLanded = Time.Time;
            Say($"the crate is down at {Fmt(_crate.Transform.Position)}, {Flat(_crate.Transform.Position - me.Transform.Position):0} m away");
        }
        if (!_crate.Opened && (_crateLanded < 0f || Time.Time - _crateLanded <= CrateLinger)) return _crate;
        _crate = null;
        return null;
    }

    /// <summary>
    /// Drives the mounted car toward <paramref name="goal"/> by the camera's yaw, as a person steers it, looking
    /// at <paramref name="lookAt"/> (pitched up to it) once within <paramref name="stop"/>, and brakes there. A
    /// car held fast by a wall or a tree backs away, turned to one side, and tries again. True once stopped there.
    /// </summary>
    private bool DriveToward(CharacterControl me, Vector3 goal, float stop, Vector3? lookAt)
    {
        var v = Mount(me);
        if (v == null) return false;
        var at = v.Transform.Position;
        var far = Flat(goal - at);
        var speed = v.m_Rigidbody?.Velocity.Length() ?? 0f;
        if (far <= stop)
        {
            _slowSince = -1f;
            if (lookAt is { } seen)
            {
                // The camera sits behind the car: the sight is turned a little to one side, or the car hides it.
                var turned = at + Vector3.Transform(seen - at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, SightAside * MathF.PI / 180f));
                Look(me, turned, pitchTo: true);
            }
            else Look(me, goal);
            Axis(InputAxes.Vertical, speed > 3f ? -1f : 0f);
            return speed < 1.5f;
        }
        var now = Time.Time;
        var toGoal = Vector3.Normalize(new Vector3(goal.X - at.X, 0f, goal.Z - at.Z));
        var aside = new Vector3(-toGoal.Z, 0f, toGoal.X) * _backSide;
        if (now < _backUntil)
        {
            Look(me, at + (toGoal + aside * 2f) * 20f);
            Axis(InputAxes.Vertical, -1f);
            return false;
        }
        if (now < _backUntil + DetourSeconds)
        {
            // Then off to that side for a while, round what held it.
            Look(me, at + (aside * 2f + toGoal * 0.5f) * 20f);
            Axis(InputAxes.Vertical, 1f);
            return false;
        }
        if (speed < 2f)
        {
            if (_slowSince < 0f) _slowSince = now;
            else if (now - _slowSince > StuckSeconds)
            {
                _backUntil = now + BackOffSeconds;
                _backSide = -_backSide;
                _slowSince = -1f;
                Say($"held fast at {Fmt(at)}, {far:0} m short; backing away");
            }
        }
        else _slowSince = -1f;
        // On the way the camera is up on the crate already, which lies the same way as its landing point.
        if (lookAt is { } sight) Look(me, sight, pitchTo: true);
        else Look(me, goal);
        // Slower on the last stretch, so it stops short.
        Axis(InputAxes.Vertical, far > stop + 40f || speed < 6f ? 1f : 0f);
        return false;
    }
}
