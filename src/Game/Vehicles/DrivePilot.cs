using System.Globalization;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Vehicles;

/// <summary>
/// A scripted player for one ride, only through the named input a person holds: leaves the plane where its
/// course passes nearest a vehicle that stands by a long enough road, steers the fall toward it, walks up,
/// presses "Action", rides <see cref="RideDistance"/> metres along the road, stops and gets off. The watching
/// forms leave the plane when the other player does, land beside it and keep the camera on it (a falling crate
/// takes over: they walk toward its landing point looking up at it, and watch it land). The crate watcher waits
/// in a car where crates come down and drives out to each one (DrivePilot.Crate.cs). Lives across scenes.
/// </summary>
public sealed partial class DrivePilot : Component
{
    public const string ObjectName = "DrivePilot";

    /// <summary>The dump section.</summary>
    public const string StateSection = "drivepilot";

    /// <summary>How far along the road the ride goes before the throttle is let go.</summary>
    public const float RideDistance = 200f;

    /// <summary>A vehicle counts as beside a road this near to its middle line; the road must run on this much further.</summary>
    public const float RoadReach = 8f, RoadRunOn = RideDistance + 30f;

    /// <summary>Metres ahead on the road the driver looks (and so the vehicle heads).</summary>
    public const float LookAhead = 14f;

    /// <summary>Degrees of camera yaw one unit of the look axis turns in a frame, at the default sensitivity.</summary>
    public const float YawPerAxis = 0.6f;

    /// <summary>Metres of fall offset one unit of the air stick is worth.</summary>
    public const float AirStick = 4f;

    /// <summary>Within this distance of the vehicle the walker presses "Action" at it.</summary>
    public const float ReachVehicle = 3.2f;

    /// <summary>Where a watcher stands from the player it watches.</summary>
    public const float WatchDistance = 9f;

    /// <summary>Seconds a boarding may take before the pilot walks up and tries again.</summary>
    public const float BoardTimeout = 12f;

    public enum Ride
    {
        Car,
        Bike,
        WatchCar,
        WatchBike,
        WatchCrate,
    }

    /// <summary>How a ride is named on the command line: "car", "bike", "watch-car", "watch-bike", "watch-crate".</summary>
    public static string OptionName(Ride r) => r switch
    {
        Ride.WatchCar => WatchPrefix + OptionName(Ride.Car),
        Ride.WatchBike => WatchPrefix + OptionName(Ride.Bike),
        Ride.WatchCrate => WatchPrefix + CrateOption,
        _ => r.ToString().ToLowerInvariant(),
    };

    public const string WatchPrefix = "watch-";

    private const string CrateOption = "crate";

    /// <summary>The forms that watch the rider: they leave the plane with it and only look.</summary>
    public bool Watching => ride is Ride.WatchCar or Ride.WatchBike;

    public Ride ride = Ride.Car;

    /// <summary>The roads' middle lines (content supplies them).</summary>
    public IReadOnlyList<IReadOnlyList<Vector3>> roads = Array.Empty<IReadOnlyList<Vector3>>();

    public string phase = "waiting";

    private SceneObject? _target;
    private string? _targetName;
    private float _planeBest = float.MaxValue;
    private readonly List<Vector3> _route = new();
    private Vector3? _rideStart, _rideEnd, _offAt;
    private float _ridden;
    private float _boardSince = -1f;
    private float _lastPress = -1f;
    private bool _pressedLastFrame;
    private float _nextReport;
    private float _nextCrateLook;
    private AirDrops.Paradrop? _crate;
    private float _crateLanded = -1f;

    /// <summary>How near a watcher walks up to a crate's landing point (short of touching, which would open it).</summary>
    public const float CrateWatchDistance = 14f;

    /// <summary>Seconds a watcher keeps looking at a crate after it has landed.</summary>
    public const float CrateLinger = 25f;

    /// <summary>Seconds between the pilot's lines in the log.</summary>
    public const float ReportInterval = 5f;

    public static DrivePilot Attach(GameHost host, Ride ride, IReadOnlyList<IReadOnlyList<Vector3>> roads)
    {
        var o = host.CreateObject(ObjectName);
        o.KeepAcrossScenes();
        var pilot = o.AddComponent<DrivePilot>();
        pilot.ride = ride;
        pilot.roads = roads;
        host.State.Register(StateSection, () => new
        {
            ride = pilot.ride.ToString(),
            pilot.phase,
            target = pilot._targetName,
            rideStart = Arr(pilot._rideStart),
            rideEnd = Arr(pilot._rideEnd),
            offAt = Arr(pilot._offAt),
            ridden = pilot._ridden,
            onFoot = MatchGlance.PlayingCharacter is { } me && !me.driving && me.currCar == null && me.currBike == null,
            at = Arr(MatchGlance.PlayingCharacter?.Transform.Position),
        });
        return pilot;
    }

    private static float[]? Arr(Vector3? v) => v is { } p ? new[] { p.X, p.Y, p.Z } : null;

    protected override void OnDestroy() => Host.State.Unregister(StateSection);

    private void Say(string what) => Host.Log.Info($"drive-pilot: {what} at frame {Time.FrameCount}");

    private void SetPhase(string p)
    {
        if (phase == p) return;
        phase = p;
        Say(p);
    }

    protected override void Update()
    {
        _pressedLastFrame = _pressedThisFrame;
        _pressedThisFrame = false;
        if (MatchGlance.Current is not { IsWait: false } match) return;
        if (!match.IsLeave)
        {
            PlaneStep(match);
            return;
        }
        var me = match.Player;
        if (me != null && Time.Time >= _nextReport)
        {
            _nextReport = Time.Time + ReportInterval;
            var to = _target != null && SceneObject.Exists(_target) ? $", {Flat(_target.Transform.Position - me.Transform.Position):0.0} m from {_target.Name}" : "";
            Say($"{phase} at {Fmt(me.Transform.Position)}{to}");
        }
        if (me == null || me.health <= 0f)
        {
            SetPhase("dead");
            return;
        }
        if (!me.hasLanded)
        {
            SetPhase("falling");
            FallStep(me);
            return;
        }
        if (Watching)
        {
            WatchStep(me);
            return;
        }
        if (ride == Ride.WatchCrate && CrateWatchStep(me)) return;
        switch (phase)
        {
            case "riding":
                RideStep(me);
                return;
            case "stopping":
                StopStep(me);
                return;
            case "done":
                Axis(InputAxes.Vertical, 0f);
                return;
        }
        if (Mounted(me))
        {
            BeginRide(me);
            return;
        }
        WalkStep(me);
    }

    // ---- the plane and the fall ----

    private List<SceneObject> Candidates()
    {
        var registry = TransportationManager.Instance;
        if (registry == null) return new();
        var list = ride is Ride.Car or Ride.WatchCrate ? registry.carList : registry.bikeList;
        return list.Where(SceneObject.Exists).ToList();
    }

    /// <summary>The vehicle nearest the plane's course line with a road to ride; the same choice on every game.</summary>
    private SceneObject? Choose(Vector3 planeAt, Vector3 heading)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        var dir = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        foreach (var v in Candidates().OrderBy(o => o.Name, StringComparer.Ordinal))
        {
            var p = v.Transform.Position;
            var d = new Vector3(p.X - planeAt.X, 0f, p.Z - planeAt.Z);
            // Only what still lies ahead, across the course.
            if (Vector3.Dot(d, dir) < 100f) continue;
            var across = (d - Vector3.Dot(d, dir) * dir).Length();
            if (across >= bestDistance || PlanRoute(p) == null) continue;
            best = v;
            bestDistance = across;
        }
        return best;
    }

    /// <summary>The nearest living character of another peer, or null.</summary>
    private static CharacterControl? Other(CharacterControl? me, Vector3 from) =>
        OnlineMatchController.Instance?.ViewIDFindPlayer.Values.Where(c => c != me && SceneObject.Exists(c) && c.alive && !c.IsMine)
            .OrderBy(c => Flat(c.Transform.Position - from)).FirstOrDefault();

    private void PlaneStep(MatchGlance match)
    {
        SetPhase("plane");
        if (Watching)
        {
            // A watcher goes when the rider goes: the rider's character appears as it jumps.
            if (Other(null, Vector3.Zero) == null || !match.CanLeave) return;
            var jump = GamingUI.Instance?.leaveButton;
            if (jump != null && jump.ActiveInHierarchy) jump.GetComponent<UiButton>()?.Click();
            return;
        }
        var plane = Match.Plane.Instance;
        if (plane == null || !SceneObject.Exists(plane)) return;
        var at = plane.Transform.Position;
        if (_target == null || !SceneObject.Exists(_target))
        {
            _target = ride == Ride.WatchCrate ? ChooseCrateCar() : Choose(at, plane.Transform.Forward);
            if (_target == null) return;
            _targetName = _target.Name;
            Say($"chose {_target.Name} at {Fmt(_target.Transform.Position)}");
        }
        var flat = Flat(_target.Transform.Position - at);
        // Out at the course's nearest pass: the distance stops shrinking.
        if (flat < _planeBest)
        {
            _planeBest = flat;
            return;
        }
        if (!match.CanLeave) return;
        var button = GamingUI.Instance?.leaveButton;
        if (button != null && button.ActiveInHierarchy) button.GetComponent<UiButton>()?.Click();
    }

    private void FallStep(CharacterControl me)
    {
        if (Watching)
        {
            // Down beside the rider, who steers for its vehicle.
            if (Other(me, me.Transform.Position) is { } rider) Steer(me, rider.Transform.Position + new Vector3(WatchDistance, 0f, 0f));
            return;
        }
        if (_target == null || !SceneObject.Exists(_target)) return;
        // Aim a little to the side the walker comes from, so it does not land on the roof.
        Steer(me, _target.Transform.Position - _target.Transform.Right * 6f);
    }

    /// <summary>The air stick toward <paramref name="goal"/>, relative to where the character faces.</summary>
    private void Steer(CharacterControl me, Vector3 goal)
    {
        var d = goal - me.Transform.Position;
        var local = Vector3.Transform(new Vector3(d.X, 0f, d.Z), Quaternion.Inverse(me.Transform.Rotation));
        Axis(InputAxes.Vertical, Math.Clamp(local.Z / AirStick, -1f, 1f));
        Axis(InputAxes.Horizontal, Math.Clamp(local.X / AirStick, -1f, 1f));
    }

    // ---- on foot ----

    private bool Mounted(CharacterControl me) => ride == Ride.Bike
        ? me.CurrentBike is { drived: true } bike && bike.m_Player == me && me.Hands is { handIk: true }
        : me.CurrentCar is { getInCarComplete: true } car && car.m_Player == me;

    private void WalkStep(CharacterControl me)
    {
        if (_target == null || !SceneObject.Exists(_target))
        {
            _target = Candidates().Where(v => PlanRoute(v.Transform.Position) != null).OrderBy(v => Flat(v.Transform.Position - me.Transform.Position)).FirstOrDefault();
            _targetName = _target?.Name;
            if (_target == null) return;
        }
        var at = me.Transform.Position;
        var vehicle = _target.Transform.Position;
        var boarding = me.currCar != null || me.currBike != null || me._getInCar || me._getInLowCar;
        if (boarding)
        {
            SetPhase("boarding");
            Axis(InputAxes.Vertical, 0f);
            Axis(InputAxes.TouchHorizontal, 0f);
            if (_boardSince < 0f) _boardSince = Time.Time;
            // A bike's rider takes hold of the bars after the claim; a car's sits down by its animation.
            if (Time.Time - _boardSince > BoardTimeout) Say("still boarding");
            return;
        }
        _boardSince = -1f;
        SetPhase("walking");
        var far = Flat(vehicle - at);
        if (_detour is { } side)
        {
            // Round to the vehicle's side, then up to it again.
            Look(me, side);
            Axis(InputAxes.Vertical, 1f);
            if (Flat(side - at) < 1.2f || Time.Time > _detourUntil) _detour = null;
            return;
        }
        Look(me, vehicle);
        Axis(InputAxes.Vertical, far > ReachVehicle ? 1f : 0f);
        if ((far <= ReachVehicle + 1.5f || me.cheakCar) && me.cheakCar && Time.Time - _lastPress > 0.5f) Press(InputButtons.Action);
        // Right beside it without a hit of the probe: on a little, and if that finds no door, round to its side.
        else if (far <= ReachVehicle)
        {
            Axis(InputAxes.Vertical, 0.4f);
            if (_closeSince < 0f) _closeSince = Time.Time;
            else if (Time.Time - _closeSince > DetourAfter)
            {
                _closeSince = -1f;
                _detourSide = -_detourSide;
                _detour = vehicle + _target.Transform.Right * (_detourSide * 5f);
                _detourUntil = Time.Time + 8f;
                Say($"no door within reach of {_target.Name}; round to its side");
            }
            return;
        }
        _closeSince = -1f;
    }

    /// <summary>Seconds right beside a vehicle without finding its door before the walker goes round to its side.</summary>
    public const float DetourAfter = 2f;

    private Vector3? _detour;
    private float _detourUntil, _closeSince = -1f;
    private int _detourSide = 1;

    // ---- riding ----

    private TransportationBase? Mount(CharacterControl me) => ride == Ride.Bike ? me.CurrentBike : me.CurrentCar;

    private void BeginRide(CharacterControl me)
    {
        var v = Mount(me)!;
        var route = PlanRoute(v.Transform.Position);
        if (route == null)
        {
            SetPhase("no road");
            return;
        }
        _route.Clear();
        _route.AddRange(route);
        _rideStart = v.Transform.Position;
        _ridden = 0f;
        Say($"riding {v.Name} from {Fmt(v.Transform.Position)} along {_route.Count} road points");
        SetPhase("riding");
    }

    private void RideStep(CharacterControl me)
    {
        var v = Mount(me);
        if (v == null)
        {
            SetPhase("thrown off");
            return;
        }
        var at = v.Transform.Position;
        var (along, _) = Project(_route, at);
        _ridden = along;
        Look(me, PointAt(_route, along + LookAhead));
        Axis(InputAxes.Vertical, 1f);
        if (along < RideDistance) return;
        _rideEnd = at;
        Say($"{RideDistance} m along the road at {Fmt(at)}, {Vector3.Distance(at, _rideStart!.Value):0.0} m from the start");
        SetPhase("stopping");
    }

    private void StopStep(CharacterControl me)
    {
        var v = Mount(me);
        if (v == null)
        {
            if (me.driving || me.currCar != null || me.currBike != null) return;
            _offAt = me.Transform.Position;
            Say($"off at {Fmt(me.Transform.Position)}");
            SetPhase("done");
            return;
        }
        var (along, _) = Project(_route, v.Transform.Position);
        _ridden = along;
        Look(me, PointAt(_route, along + LookAhead));
        var speed = v.m_Rigidbody?.Velocity.Length() ?? 0f;
        // Brake by reversing while it rolls, then let go and get off once it is slow enough.
        Axis(InputAxes.Vertical, speed > 3f ? -1f : 0f);
        if (v.realSpeed <= CharacterControl.LeaveSpeed && speed < 1.5f && Time.Time - _lastPress > 0.5f) Press(InputButtons.Action);
    }

    // ---- watching ----

    private void WatchStep(CharacterControl me)
    {
        if (CrateStep(me)) return;
        var other = Other(me, me.Transform.Position);
        if (other == null)
        {
            SetPhase("watching nobody");
            return;
        }
        SetPhase("watching");
        var d = Flat(other.Transform.Position - me.Transform.Position);
        Look(me, other.Transform.Position);
        Axis(InputAxes.Vertical, d > WatchDistance + 25f ? 1f : 0f);
    }

    /// <summary>
    /// A crate on its way down is the sight to see: the watcher turns its camera up at it and heads for where it
    /// lands (every copy knows the point) until within <see cref="CrateWatchDistance"/>, and keeps looking for
    /// <see cref="CrateLinger"/> seconds after touchdown. False when there is no crate to watch.
    /// </summary>
    private bool CrateStep(CharacterControl me)
    {
        if ((_crate == null || !SceneObject.Exists(_crate)) && Time.Time >= _nextCrateLook)
        {
            // A search of the whole scene: once a second is enough.
            _nextCrateLook = Time.Time + 1f;
            _crate = Host.FindObject(o => o.GetComponent<AirDrops.Paradrop>() is { particleActive: false })?.GetComponent<AirDrops.Paradrop>();
            _crateLanded = -1f;
            if (_crate != null) Say($"a crate falls at {Fmt(_crate.Transform.Position)} toward {Fmt(CrateGround(_crate))}, {Flat(CrateGround(_crate) - me.Transform.Position):0} m away");
        }
        if (_crate == null || !SceneObject.Exists(_crate)) return false;
        if (_crate.particleActive && _crateLanded < 0f) _crateLanded = Time.Time;
        if (_crate.Opened || _crateLanded >= 0f && Time.Time - _crateLanded > CrateLinger)
        {
            // Seen; the search finds only crates still falling, so the next one is watched afresh.
            _crate = null;
            return false;
        }
        SetPhase(_crateLanded < 0f ? "watching the crate" : "watching the landed crate");
        var far = Flat(CrateGround(_crate) - me.Transform.Position);
        Axis(InputAxes.Vertical, far > CrateWatchDistance ? 1f : 0f);
        Look(me, _crate.Transform.Position, pitchTo: true);
        return true;
    }

    private static Vector3 CrateGround(AirDrops.Paradrop crate) => crate.moveTo is { } to && SceneObject.Exists(to.SceneObject) ? to.Position : crate.Transform.Position;

    // ---- roads ----

    /// <summary>
    /// From the road point nearest <paramref name="from"/>, the road's points in the direction with room for the
    /// ride; null when no road is near or none runs on far enough.
    /// </summary>
    public List<Vector3>? PlanRoute(Vector3 from) => PlanRoute(roads, from);

    /// <inheritdoc cref="PlanRoute(Vector3)"/>
    public static List<Vector3>? PlanRoute(IReadOnlyList<IReadOnlyList<Vector3>> roads, Vector3 from)
    {
        List<Vector3>? best = null;
        var bestOff = float.MaxValue;
        foreach (var road in roads)
        {
            if (road.Count < 2) continue;
            var (along, off) = Project(road, from);
            if (off > RoadReach || off >= bestOff) continue;
            var length = Length(road);
            var start = PointAt(road, along);
            List<Vector3>? route = null;
            if (length - along >= RoadRunOn)
            {
                route = new List<Vector3> { start };
                route.AddRange(Points(road, along, forward: true));
            }
            else if (along >= RoadRunOn)
            {
                route = new List<Vector3> { start };
                route.AddRange(Points(road, along, forward: false));
            }
            if (route == null) continue;
            best = route;
            bestOff = off;
        }
        return best;
    }

    private static IEnumerable<Vector3> Points(IReadOnlyList<Vector3> road, float along, bool forward)
    {
        var run = 0f;
        var list = new List<(float At, Vector3 P)>();
        for (var i = 0; i < road.Count; i++)
        {
            if (i > 0) run += Flat(road[i] - road[i - 1]);
            list.Add((run, road[i]));
        }
        return forward ? list.Where(x => x.At > along).Select(x => x.P) : list.Where(x => x.At < along).Reverse().Select(x => x.P);
    }

    private static float Length(IReadOnlyList<Vector3> line)
    {
        var sum = 0f;
        for (var i = 1; i < line.Count; i++) sum += Flat(line[i] - line[i - 1]);
        return sum;
    }

    /// <summary>How far along <paramref name="line"/> the point nearest <paramref name="p"/> lies, and how far off it <paramref name="p"/> is (both flat).</summary>
    public static (float Along, float Off) Project(IReadOnlyList<Vector3> line, Vector3 p)
    {
        var bestOff = float.MaxValue;
        var bestAlong = 0f;
        var run = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var len = ab.Length();
            if (len < 1e-4f) continue;
            var t = Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), ab) / (len * len), 0f, 1f);
            var off = (new Vector2(a.X, a.Z) + ab * t - new Vector2(p.X, p.Z)).Length();
            if (off < bestOff)
            {
                bestOff = off;
                bestAlong = run + t * len;
            }
            run += len;
        }
        return (bestAlong, bestOff);
    }

    /// <summary>The point <paramref name="along"/> metres along <paramref name="line"/>, or past its end along its last piece.</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> line, float along)
    {
        var run = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            var len = Flat(line[i] - line[i - 1]);
            if (run + len >= along || i == line.Count - 1)
                return line[i - 1] + (line[i] - line[i - 1]) * (len < 1e-4f ? 0f : (along - run) / len);
            run += len;
        }
        return line[^1];
    }

    // ---- input ----

    /// <summary>Turns the camera's yaw toward <paramref name="point"/>, as a thumb's drag would.</summary>
    private void Look(CharacterControl me, Vector3 point, bool pitchTo = false)
    {
        var cam = me._camControl;
        if (cam == null) return;
        var from = me.Transform.Position;
        var want = MathF.Atan2(point.X - from.X, point.Z - from.Z) * 180f / MathF.PI;
        var error = MathEx.DeltaAngle(cam.x, want);
        Axis(InputAxes.TouchHorizontal, Math.Clamp(error / (YawPerAxis * cam.LookAroundSpeed), -25f, 25f));
        // Level the view (steep pitch only hides the road), or up at the point.
        var flat = MathF.Max(Flat(point - from), 1f);
        var pitch = pitchTo ? Math.Clamp(-MathF.Atan2(point.Y - from.Y - 1.6f, flat) * 180f / MathF.PI, -60f, 60f) : 10f;
        Axis(InputAxes.TouchVertical, Math.Clamp((cam.y - pitch) / 0.24f, -25f, 25f));
    }

    private bool _pressedThisFrame;

    /// <summary>Holds <paramref name="button"/> for one frame; a press needs a frame without it before.</summary>
    private void Press(string button)
    {
        if (_pressedLastFrame) return;
        _pressedThisFrame = true;
        _lastPress = Time.Time;
        Host.Input.HoldVirtual(button);
    }

    private void Axis(string axis, float value) => Host.Input.SetVirtualAxis(axis, value);

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
