using System.Numerics;
using Islefall.Content.Island;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Vehicles;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using static Islefall.Tools.ReplayMaker.ReplaySession;

namespace Islefall.Tools.ReplayMaker.Drivers;

/// <summary>
/// An offline match from the plane to the first pickups. It steers by the game's state (plane over land, a
/// town, the loot its area spawned once the player came over it, the front door, the items) and records only
/// the input. Any change to what the seeded random source is asked for (new spawns, new bots) moves the loot:
/// write the file again after it. LOOT_TOWN picks another town by name.
/// </summary>
public sealed class LootDescentPickup : Replay
{
    public override string Name => "loot-descent-pickup";

    public override string Scene => SceneNames.MainOffline;

    public override int Seed => 3;

    public override float FrameDelta => 0.02f;

    public override IReadOnlyList<Picture> Pictures =>
        [new("loot-parachute", 2300), new("loot-door-open", 5610), new("loot-inside", 5700), new("loot-pickup", 6345)];

    private ReplaySession _session = null!;
    private GameHost _host = null!;
    private ScriptedInput _script = null!;
    private CharacterControl _ch = null!;

    private void Event(string what) => _session.Event($"{what} at {_ch?.Transform.Position}");

    private static bool IsGun(WeaponData d) => d.IsFirearm && d.weaponName is not (WeaponData.BulletBoxName or WeaponData.ArmourName or WeaponData.HeartName or WeaponData.AimPointName or WeaponData.MedicalName);

    private static bool IsArmour(WeaponData d) => d.weaponName == WeaponData.ArmourName;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public override void Drive(ReplaySession session)
    {
        _session = session;
        _host = session.Host;
        var host = _host;
        _script = session.Script;
        var script = _script;
        var output = session.Log;
        host.Step();
        var c = host.Instances.Get<OfflineMatchController>()!;
        while (!c.canLeave && host.Time.FrameCount < 20000) host.Step();
        var overLand = host.Time.FrameCount;
        while (host.Time.FrameCount < overLand + 150) host.Step();
        var leave = GamingUI.Instance!.leaveButton!.GetComponent<UiRect>()!.ScreenRect;
        script.MovePointer(new Vector2(leave.X + leave.Width / 2, leave.Y + leave.Height / 2));
        script.HoldKey(Key.MouseLeft);
        host.Step(2);
        script.ReleaseKey(Key.MouseLeft);
        host.Step(2);
        _ch = c.playingCharacter!;
        var ch = _ch;
        Event("jump");
        var data = host.FindObject(o => o.GetComponent<IslandTerrain>() != null)!.GetComponent<IslandTerrain>()!.Data!;

        // The nearest town first; its area wakes while the player comes down over it and spawns its loot.
        var jumpedAt = new Vector2(ch.Transform.Position.X, ch.Transform.Position.Z);
        foreach (var t in data.Towns.OrderBy(t => Vector2.Distance(t.Center, jumpedAt)).Take(8)) _session.Log.WriteLine($"  town {t.Name} {(t.IsTown ? "town" : "village")} {t.Buildings.Count} buildings, {Vector2.Distance(t.Center, jumpedAt)} m away");
        // The bots of the nearer villages shot the player on the way between buildings; Redcliff's building 96
        // held a handgun and an armour on its ground floor. LOOT_TOWN picks another town by name.
        var townName = Environment.GetEnvironmentVariable("LOOT_TOWN") ?? "Redcliff";
        var town = data.Towns.Where(t => townName == null || t.Name == townName).OrderBy(t => Vector2.Distance(t.Center, jumpedAt)).First();
        _session.Log.WriteLine($"town {town.Name} at {town.Center3}, radius {town.Radius}");
        var anim = ch.GetComponent<Animator>()!;
        var landAt = town.Center3;
        BuildingPlan? building = null;
        WeaponData? gun = null, armour = null;
        long chosenAt = -1;
        while (!anim.ApplyRootMotion && host.Time.FrameCount < overLand + 9000)
        {
            if (building == null && host.FindObjects(o => o.GetComponent<ItemSpawner>() != null && o.ActiveInHierarchy && town.Buildings.Any(b => b.FootprintContains(o.Transform.Position))).Count == 0
                && host.FindObjects(o => o.GetComponent<WeaponData>() is { } d && IsGun(d) && o.ActiveInHierarchy && town.Buildings.Any(b => b.FootprintContains(o.Transform.Position))).Count > 0)
            {
                (building, gun, armour) = Choose(town);
                chosenAt = host.Time.FrameCount;
                _session.Log.WriteLine($"chose building {building.Id} at {building.Position} yaw {building.Yaw}; gun {gun.weaponName} at {gun.Transform.Position}; armour {armour?.Transform.Position}");
                landAt = DoorOutside(building, 3.5f);
            }
            var at = ch.Transform.Position;
            var to = new Vector3(landAt.X - at.X, 0, landAt.Z - at.Z);
            var local = Vector3.Transform(to, Quaternion.Inverse(ch.Transform.Rotation));
            // Each frame moves by twice the stick: at most 0.8 of a unit a frame, and no overshoot.
            var len = local.Length();
            var step = MathF.Min(len, 0.8f);
            var dir = len > 1e-3f ? local / len * step / 2f : Vector3.Zero;
            script.SetAxis(InputAxes.Horizontal, dir.X);
            script.SetAxis(InputAxes.Vertical, dir.Z);
            host.Step();
            if (host.Time.FrameCount % 250 == 0) _session.Log.WriteLine($"  descent frame {host.Time.FrameCount} at {ch.Transform.Position}");
        }
        script.ReleaseAll();
        Event("landed");
        Require(building != null, "no building with a gun was found");
        host.Step(40);

        EnterAndTake(building!, gun!, "gun");
        Event($"gun picked, slots {string.Join(",", ch.backpackWeapons.Select(w => w.weaponName))}");
        if (armour != null)
        {
            var other = data.Buildings.FirstOrDefault(b => b.FootprintContains(armour.Transform.Position));
            if (other == building) Require(PickUp(armour), "the armour was not taken");
            else
            {
                Require(WalkTo(DoorOutside(building!, -1.2f), 0.4f, 600), "never went back to the door");
                foreach (var point in Route(building!, other, armour)!.Skip(0)) Require(WalkTo(point, 0.6f, 2000), $"never reached {point}");
                if (other == null) Require(PickUp(armour), "the armour was not taken");
                else EnterAndTake(other, armour, "armour");
            }
            Event($"armour picked, armour {ch.armour} level {ch.armourLevelNum}");
        }
        host.Step(60);
        Event("END");
    }

    /// <summary>Walks to the building's front door, kicks it in, walks in and takes the item.</summary>
    private void EnterAndTake(BuildingPlan building, WeaponData item, string what)
    {
        Require(WalkTo(DoorOutside(building, 2.2f), 0.35f, 3000), "never reached the door");
        Require(Face(-Outward(building), 300), "never faced the door");
        var door = DoorOf(building);
        var doorControl = door.GetComponent<DoorController>()!;
        for (var k = 0; k < 200 && _ch.currDoor != door; k++)
        {
            _script.SetAxis(InputAxes.Vertical, 0.6f);
            _host.Step();
        }
        _script.ReleaseAll();
        if (_ch.currDoor != door && _host.Physics.Raycast(_ch.Transform.Position + new Vector3(0, CharacterControl.ObstacleRayHeight, 0), _ch.Transform.Forward, out var ahead, 5f))
            _session.Log.WriteLine($"  no door: at {_ch.Transform.Position}, ahead {ahead.SceneObject.Name} of {ahead.Transform.Parent?.SceneObject.Name} at {ahead.Distance}");
        Require(_ch.currDoor == door, "the door was not reached");
        Event($"at door of {building.Id}");
        _script.Tap(InputButtons.Action);
        _host.Step(2);
        Require(!doorControl.closedDoor, "the door stayed shut");
        Event("kicked");
        _host.Step(75);
        Event("door open");
        Require(WalkTo(DoorOutside(building, -1.6f), 0.4f, 600), "never went in");
        Event("inside");
        Require(PickUp(item), $"the {what} was not taken");
    }

    /// <summary>
    /// A building of the town with a gun on its ground floor; one that also holds armour there wins, else the
    /// armour lying nearest outside.
    /// </summary>
    private (BuildingPlan, WeaponData, WeaponData?) Choose(TownPlan town)
    {
        var items = _host.FindObjects(o => o.GetComponent<WeaponData>() != null && o.ActiveInHierarchy).Select(o => o.GetComponent<WeaponData>()!).ToList();
        bool Ground(BuildingPlan b, WeaponData d) => b.FootprintContains(d.Transform.Position) && d.Transform.Position.Y - b.Position.Y < 1.2f;
        var start = _ch.Transform.Position;
        (BuildingPlan, WeaponData, WeaponData?) best = default;
        var bestCost = float.MaxValue;
        foreach (var b in town.Buildings)
        {
            var gun = items.Where(d => IsGun(d) && Ground(b, d)).OrderBy(d => d.weaponName == "handgun" ? 0 : 1).FirstOrDefault();
            if (gun == null) continue;
            var inside = items.FirstOrDefault(d => IsArmour(d) && Ground(b, d));
            // Else armour lying in the open or on another ground floor of the town.
            var outside = items.Where(d => IsArmour(d) && (town.Buildings.Any(o => Ground(o, d)) || !_host.Physics.Raycast(d.Transform.Position + new Vector3(0, 30, 0), -Vector3.UnitY, out var hit, 29.5f)))
                .Where(d => Route(b, town.Buildings.FirstOrDefault(o => Ground(o, d)), d) != null)
                .OrderBy(d => Vector3.Distance(d.Transform.Position, DoorOutside(b, 2.5f))).FirstOrDefault();
            var armour = inside ?? outside;
            var cost = Vector2.Distance(new Vector2(b.Position.X, b.Position.Z), new Vector2(start.X, start.Z)) * 0.05f
                + (inside != null ? 0f : armour == null ? 1000f : 50f + Vector3.Distance(armour.Transform.Position, DoorOutside(b, 2.5f)) * 2f);
            _session.Log.WriteLine($"  building {b.Id}: gun {gun.weaponName}, armour inside {inside != null}, cost {cost}");
            if (cost < bestCost) { bestCost = cost; best = (b, gun, armour); }
        }
        Require(best.Item1 != null, "no building of the town holds a gun");
        return best;
    }

    /// <summary>Whether a walker fits along the straight line between two points on the ground.</summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        var from = a + new Vector3(0, 1f, 0);
        var dir = Flat(b - a);
        return dir.Length() < 0.1f || !_host.Physics.SphereCast(from, 0.5f, Vector3.Normalize(dir), out var _hit, dir.Length());
    }

    /// <summary>
    /// Points from outside the first building's door to outside the second's (or to an item in the open) along
    /// which nothing stands; straight, or out along either door's axis first.
    /// </summary>
    private List<Vector3>? Route(BuildingPlan from, BuildingPlan? to, WeaponData item)
    {
        var a = DoorOutside(from, 2.5f);
        var b = to != null ? DoorOutside(to, 2.5f) : item.Transform.Position;
        var routes = new List<List<Vector3>> { new() { a, b } };
        foreach (var da in new[] { 6f, 10f })
        {
            routes.Add(new() { a, DoorOutside(from, da), b });
            if (to == null) continue;
            routes.Add(new() { a, DoorOutside(to, da), b });
            foreach (var db in new[] { 6f, 10f }) routes.Add(new() { a, DoorOutside(from, da), DoorOutside(to, db), b });
        }
        foreach (var r in routes)
            if (r.Zip(r.Skip(1)).All(p => Clear(p.First, p.Second))) return r;
        return null;
    }

    private static Vector3 Outward(BuildingPlan b) => Vector3.Transform(-Vector3.UnitZ, b.Rotation);

    /// <summary>A point on the front door's axis, <paramref name="distance"/> out from the front wall (negative: inside).</summary>
    private Vector3 DoorOutside(BuildingPlan b, float distance)
    {
        var door = Vector3.Transform(DoorOf(b).Transform.Position - b.Position, Quaternion.Inverse(b.Rotation));
        return b.ToWorld(new Vector3(door.X, 0, -b.Depth * 0.5f - distance));
    }

    private readonly Dictionary<int, SceneObject> _doors = new();

    /// <summary>The front door: the door of the front wall, which is not always in its middle.</summary>
    private SceneObject DoorOf(BuildingPlan b)
    {
        if (_doors.TryGetValue(b.Id, out var known)) return known;
        var building = _host.FindObject(o => o.Name == IslandObjectNames.Indexed(IslandObjectNames.Building, b.Id))!;
        var front = b.ToWorld(new Vector3(0, 0, -b.Depth * 0.5f));
        return _doors[b.Id] = building.Transform.Children.Select(t => t.SceneObject).Where(o => o.GetComponent<DoorController>() != null)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, front)).First();
    }

    private float YawError(Vector3 direction)
    {
        var want = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        return MathEx.DeltaAngle(MathEx.ToEuler(_ch.Transform.Rotation).Y, want);
    }

    private bool Face(Vector3 direction, int maxFrames)
    {
        for (var k = 0; k < maxFrames; k++)
        {
            var delta = YawError(direction);
            if (MathF.Abs(delta) < 1.5f) { _script.ReleaseAll(); return true; }
            _script.SetAxis(InputAxes.TouchHorizontal, Math.Clamp(delta * 0.02f, -1f, 1f));
            _host.Step();
        }
        _script.ReleaseAll();
        return false;
    }

    /// <summary>Turns toward the point and walks while facing it, until within <paramref name="radius"/>.</summary>
    private bool WalkTo(Vector3 target, float radius, int maxFrames)
    {
        var last = _ch.Transform.Position;
        var walking = 0;
        for (var k = 0; k < maxFrames; k++)
        {
            Require(_ch.alive, "the player was killed");
            // Held up on a step (the doorway's sill): a jump carries the walk over it.
            if (k % 30 == 29)
            {
                if (walking >= 30 && Vector3.Distance(last, _ch.Transform.Position) < 0.1f)
                {
                    _session.Log.WriteLine($"  stuck at {_ch.Transform.Position}, jumping; alive {_ch.alive} health {_ch.health}");
                    _script.Tap(InputButtons.Jump);
                }
                last = _ch.Transform.Position;
                walking = 0;
            }
            var to = Flat(target - _ch.Transform.Position);
            if (to.Length() < radius) { _script.ReleaseAll(); _host.Step(5); return true; }
            var delta = YawError(to);
            if (k % 100 == 99) _session.Log.WriteLine($"  walk {k}: at {_ch.Transform.Position} to {target} yaw error {delta} grounded {_ch._charCtrl?.IsGrounded} rotate {_ch.canRotate} kick {_ch._kickDoor} root {_ch.GetComponent<Animator>()!.ApplyRootMotion}");
            _script.SetAxis(InputAxes.TouchHorizontal, Math.Clamp(delta * 0.02f, -1f, 1f));
            var forward = MathF.Abs(delta) < 20f;
            if (forward) walking++;
            _script.SetAxis(InputAxes.Vertical, forward ? (to.Length() < 1.5f ? 0.5f : 1f) : 0f);
            _host.Step();
        }
        _script.ReleaseAll();
        return false;
    }

    /// <summary>Walks onto the item and taps "Pick" until it is gone (things listed before it are taken too).</summary>
    private bool PickUp(WeaponData item)
    {
        for (var k = 0; k < 900 && !_ch.pickItemList.Contains(item); k++)
        {
            if (!WalkTo(item.Transform.Position, 0.3f, 1)) continue;
        }
        _script.ReleaseAll();
        _host.Step(10);
        for (var k = 0; k < 8 && SceneObject.Exists(item) && !item.SceneObject.IsDestroying && _ch.pickItemList.Contains(item); k++)
        {
            _script.Tap(InputButtons.Pick);
            _host.Step(20);
        }
        return !SceneObject.Exists(item) || item.SceneObject.IsDestroying || !item.SceneObject.ActiveInHierarchy;
    }
}
