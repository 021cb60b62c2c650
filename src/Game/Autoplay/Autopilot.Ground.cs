using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Autoplay;

public sealed partial class Autopilot
{
    /// <summary>Height of a bot's chest above its feet, where the pilot aims.</summary>
    public const float ChestHeight = 1.25f;

    /// <summary>The camera pitch kept while walking: a little down.</summary>
    public const float WalkPitch = 8f;

    /// <summary>Seconds between looks for items on the ground; seconds spent walking to one before giving up.</summary>
    public const float ItemScanInterval = 1f, ItemChaseSeconds = 12f;

    /// <summary>Items picked before the pilot heads for the zone.</summary>
    public const int MaxItemPicks = 8;

    private readonly List<WeaponData> _items = new();
    private readonly HashSet<WeaponData> _givenUp = new();
    private WeaponData? _chasing;
    private float _chaseUntil;
    private float _nextItemScan;
    private int _picks;
    private bool _landed;

    private void GroundStep(CharacterControl me)
    {
        if (!_landed)
        {
            _landed = true;
            Host.Log.Info($"autopilot: landed at {me.Transform.Position}");
        }
        var cam = me._camControl;
        if (!_planned || _planFor != me) PlanLoot(me);
        if (Time.Time >= _nextScan)
        {
            _nextScan = Time.Time + ScanInterval;
            _target = FindTarget(me, cam);
        }
        if (me.health < HealBelow && me.medicalCount > 0) Tap(InputButtons.Medical);
        if (me.pickItemList.Count > 0) TapPick(me);
        DrawWeapon(me);
        // Bare hands do not fight: until a gun is in hand the pilot keeps looking for one.
        if (HasGunInHand(me) && _target != null && StillATarget(_target))
        {
            Fight(me, cam, _target);
            return;
        }
        if (cam is { aiming: true } && Time.Time >= _nextAimToggle)
        {
            Tap(InputButtons.Aim);
            _nextAimToggle = Time.Time + 1f;
        }
        Travel(me, cam);
    }

    /// <summary>Loot points near where the character landed, nearest first.</summary>
    private void PlanLoot(CharacterControl me)
    {
        _planned = true;
        _planFor = me;
        _lootPlan.Clear();
        var all = findLoot?.Invoke(Host);
        if (all == null) return;
        var at = me.Transform.Position;
        _lootPlan.AddRange(all.Where(p => Flat(p - at) < LootRange).OrderBy(p => Flat(p - at)).Take(MaxLootVisits));
    }

    /// <summary>The nearest living bot or other player in range that the camera can see.</summary>
    private Component? FindTarget(CharacterControl me, MouseOrbitImproved? cam)
    {
        var eye = cam?.Transform.Position ?? me.Transform.Position + Vector3.UnitY * 1.6f;
        Component? best = null;
        var bestD = EngageRange;
        foreach (var bot in Candidates(me))
        {
            var chest = bot.Transform.Position + Vector3.UnitY * ChestHeight;
            var d = Vector3.Distance(me.Transform.Position, bot.Transform.Position);
            if (d >= bestD || !Visible(eye, chest, bot, me)) continue;
            best = bot;
            bestD = d;
        }
        return best;
    }

    /// <summary>The first thing along the line from the eye is the bot (the character's own body does not count).</summary>
    private bool Visible(Vector3 eye, Vector3 point, Component bot, CharacterControl me)
    {
        var d = point - eye;
        var length = d.Length();
        if (length < 1e-3f) return true;
        Host.Physics.RaycastAll(eye, d / length, _hits, length + 0.5f);
        foreach (var h in _hits)
        {
            var root = h.Transform.Root;
            if (root == me.Transform.Root) continue;
            return root == bot.Transform.Root;
        }
        return true;
    }

    private void Fight(CharacterControl me, MouseOrbitImproved? cam, Component bot)
    {
        activity = "fighting";
        var chest = bot.Transform.Position + Vector3.UnitY * ChestHeight;
        var error = Steer(cam, chest, null);
        if (cam is { aiming: false } && Time.Time >= _nextAimToggle)
        {
            Tap(InputButtons.Aim);
            _nextAimToggle = Time.Time + 1f;
        }
        var weapon = me.currentWeapon;
        if (weapon.magazine == 0 && weapon.totalAmmo > 0)
        {
            Tap(InputButtons.Reload);
            return;
        }
        if (error < FireCone)
        {
            // A semi-automatic weapon fires once per press, and a press let go before the fire clock allows is
            // lost: hold the trigger until the round leaves, then let go for a frame.
            if (weapon.semiAutomatic)
            {
                if (weapon.magazine == _semiMagazine) Hold(InputButtons.Fire);
                _semiMagazine = weapon.magazine;
            }
            else Hold(InputButtons.Fire);
            engagements++;
        }
        // Side-steps while shooting make the character a harder target.
        Axis(InputAxes.Horizontal, MathF.Sin(Time.Time * 1.3f) > 0f ? 0.6f : -0.6f);
    }

    private static bool HasGunInHand(CharacterControl me) => me.currWeaponArrayIndex is 0 or 1 && Loaded(me.currentWeapon);

    /// <summary>Hands without a loaded gun and a loaded gun in a slot: that slot's button.</summary>
    private void DrawWeapon(CharacterControl me)
    {
        if (HasGunInHand(me)) return;
        if (Loaded(me.backpackWeapons[0]) && me.currWeaponArrayIndex != 0) Tap(InputButtons.Weapon01);
        else if (Loaded(me.backpackWeapons[1]) && me.currWeaponArrayIndex != 1) Tap(InputButtons.Weapon02);
    }

    /// <summary>The nearest item lying within reach of a short walk that the pilot has not given up on.</summary>
    private WeaponData? NearestItem(Vector3 at, bool gunsOnly)
    {
        if (Time.Time >= _nextItemScan)
        {
            _nextItemScan = Time.Time + ItemScanInterval;
            _items.Clear();
            _items.AddRange(Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<WeaponData>() != null)
                .Select(o => o.GetComponent<WeaponData>()!)
                .Where(w => Flat(w.Transform.Position - at) < LootRange));
        }
        WeaponData? best = null;
        var bestD = float.MaxValue;
        foreach (var w in _items)
        {
            if (!SceneObject.Exists(w) || !w.SceneObject.ActiveInHierarchy || _givenUp.Contains(w)) continue;
            if (gunsOnly && !IsGun(w) && !IsAmmo(w)) continue;
            var d = Flat(w.Transform.Position - at);
            if (d < bestD) { bestD = d; best = w; }
        }
        return best;
    }

    private void Travel(CharacterControl me, MouseOrbitImproved? cam)
    {
        var at = me.Transform.Position;
        // Without a loaded gun, guns and rounds come before anything else lying around.
        var item = _picks >= MaxItemPicks ? null : Armed(me) ? NearestItem(at, false) : NearestItem(at, true) ?? NearestItem(at, false);
        if (item != null)
        {
            if (item != _chasing)
            {
                _chasing = item;
                _chaseUntil = Time.Time + ItemChaseSeconds;
            }
            if (Time.Time > _chaseUntil) _givenUp.Add(item);
            if (Flat(item.Transform.Position - at) < ReachDistance)
            {
                TapPick(me);
                _picks++;
                _givenUp.Add(item);
            }
            activity = "looting";
            Steer(cam, item.Transform.Position, WalkPitch);
            Axis(InputAxes.Vertical, 1f);
            UnStick(at);
            return;
        }
        while (_lootPlan.Count > 0 && Flat(_lootPlan[0] - at) < ReachDistance)
        {
            _lootPlan.RemoveAt(0);
            TapPick(me);
        }
        if (GamingUI.Instance?.pickButton is { ActiveInHierarchy: true }) TapPick(me);
        Vector3 goal;
        if (HuntGoal(me) is { } prey && ZoneGoal(at) == null)
        {
            goal = prey;
            activity = "hunting";
        }
        else if (AreaGoal(me) is { } area)
        {
            if (Flat(area - at) < AreaReach)
            {
                // Arrived: stand and turn slowly, so bots coming from any side are seen.
                activity = "in area";
                Axis(InputAxes.Vertical, 0f);
                Axis(InputAxes.TouchHorizontal, 2f);
                return;
            }
            goal = area;
            activity = "to bots";
        }
        else if (_lootPlan.Count > 0)
        {
            goal = _lootPlan[0];
            activity = "looting";
        }
        else if (ZoneGoal(at) is { } z)
        {
            goal = z;
            activity = "to zone";
        }
        else
        {
            activity = "holding";
            Axis(InputAxes.Vertical, 0f);
            return;
        }
        Steer(cam, goal, WalkPitch);
        Axis(InputAxes.Vertical, 1f);
        UnStick(at);
    }

    /// <summary>The zone's centre while the character is outside the inner half of the zone; inside it, nothing.</summary>
    private static Vector3? ZoneGoal(Vector3 at)
    {
        var zone = DuQuanTrigger.Instance;
        if (zone == null) return null;
        var centre = zone.Transform.Position;
        var safe = SafeArea.Instance;
        // The next zone is where the circle is heading: aim there when it is known.
        if (safe?.centerPoint != null && safe.SafeAreaRadius > 0f) centre = safe.centerPoint.Position;
        var radius = MathF.Min(zone.duQuanRadius, safe?.SafeAreaRadius is > 0f and var r ? r : zone.duQuanRadius);
        return Flat(centre - at) > radius * 0.5f ? centre : null;
    }

    /// <summary>Walking but hardly moving: a jump and a side-step get round most obstacles.</summary>
    private void UnStick(Vector3 at)
    {
        if (Time.Time < _detourUntil)
        {
            Axis(InputAxes.Horizontal, _detourSide);
            return;
        }
        _stuckClock += Time.DeltaTime;
        if (_stuckClock < StuckWindow) return;
        if (Flat(at - _stuckFrom) < StuckDistance)
        {
            // A closed door ahead opens to a kick; anything else is jumped or walked round.
            if (_rng.Value() < 0.5f) Tap(InputButtons.Action);
            else Tap(InputButtons.Jump);
            _detourSide = _rng.Value() < 0.5f ? -1f : 1f;
            _detourUntil = Time.Time + DetourSeconds;
            if (_lootPlan.Count > 0) _lootPlan.RemoveAt(0);
        }
        _stuckFrom = at;
        _stuckClock = 0f;
    }

    /// <summary>
    /// Drags the look axes toward <paramref name="point"/> (or, with <paramref name="pitch"/>, toward its bearing at
    /// that pitch). Returns the remaining aim error in degrees.
    /// </summary>
    private float Steer(MouseOrbitImproved? cam, Vector3 point, float? pitch)
    {
        if (cam == null) return float.MaxValue;
        var from = cam.Transform.Position;
        var d = point - from;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var wantYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var wantPitch = pitch ?? MathF.Atan2(-d.Y, MathF.Max(flat, 1e-3f)) * 180f / MathF.PI;
        var yawError = MathEx.DeltaAngle(cam.x, wantYaw);
        var pitchError = wantPitch - cam.y;
        var yawGain = MouseOrbitImproved.PlainYawGain * cam.xSpeed * cam.LookAroundSpeed;
        var pitchGain = MouseOrbitImproved.PlainPitchGain * cam.ySpeed * cam.LookAroundSpeed;
        if (cam._Cam != null && cam._Cam.FieldOfView != MouseOrbitImproved.PlainFieldOfView)
        {
            yawGain = MouseOrbitImproved.ScopeYawGain * cam.xSpeed * cam.LookAroundSpeed;
            pitchGain = MouseOrbitImproved.ScopePitchGain * cam.ySpeed * cam.LookAroundSpeed;
        }
        var sensitivity = Host.Settings.GetFloat(ProfileKeys.LingMin, ProfileKeys.DefaultLingMin) / ProfileKeys.DefaultLingMin;
        if (sensitivity <= 0f) sensitivity = 1f;
        Axis(InputAxes.TouchHorizontal, Math.Clamp(yawError / (yawGain * sensitivity), -MaxTurnAxis, MaxTurnAxis));
        Axis(InputAxes.TouchVertical, Math.Clamp(-pitchError / (pitchGain * sensitivity), -MaxTurnAxis, MaxTurnAxis));
        return MathF.Sqrt(yawError * yawError + pitchError * pitchError);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
