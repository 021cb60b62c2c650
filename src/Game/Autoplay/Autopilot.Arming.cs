using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Autoplay;

/// <summary>
/// Getting a gun early: under the parachute the pilot steers onto a firearm lying in the open near a bot area,
/// picks it up on landing, and then walks into that area, where its bots come out to fight.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Firearms farther than this from the point of the jump are not steered for.</summary>
    public const float MaxGlideDistance = 2500f;

    /// <summary>Under the parachute one unit of stick moves this many metres a frame.</summary>
    public const float AirStickMetres = 2f;

    /// <summary>Seconds spent in a bot area, once armed, before heading for the zone.</summary>
    public const float AreaStaySeconds = 90f;

    /// <summary>Within this distance of an area's centre the pilot counts as arrived and looks around.</summary>
    public const float AreaReach = 12f;

    private WeaponData? _dropItem;
    private bool _dropChosen;
    private Vector3? _areaGoal;
    private float _areaLeaveAt = -1f;

    /// <summary>Whether one of the two gun slots holds a gun with rounds left.</summary>
    private static bool Armed(CharacterControl me) => Loaded(me.backpackWeapons[0]) || Loaded(me.backpackWeapons[1]);

    private static bool Loaded(WeaponInfo w) => !string.IsNullOrEmpty(w.weaponName) && w.magazine + w.totalAmmo > 0;

    private static bool IsAmmo(WeaponData w) => w.isBulletBox || w.weaponName == WeaponData.BulletBoxName;

    /// <summary>A gun, not an ammunition box or a scope (which carry a weapon type too).</summary>
    private static bool IsGun(WeaponData w) =>
        w.IsFirearm && !w.isBulletBox && w.weaponName is not (WeaponData.BulletBoxName or WeaponData.AimPointName or WeaponData.ArmourName
            or WeaponData.HeartName or WeaponData.MedicalName);

    private IEnumerable<WeaponData> LyingFirearms() =>
        Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<WeaponData>() is { } w && IsGun(w))
            .Select(o => o.GetComponent<WeaponData>()!);

    private List<Vector3> AreaCentres() =>
        Host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null).Select(o => o.Transform.Position).ToList();

    /// <summary>
    /// The firearm to land on: of those in gliding reach, the one nearest to a bot area (so the fight is a short
    /// walk away), with the glide itself counting a little.
    /// </summary>
    private WeaponData? ChooseDropItem(Vector3 from)
    {
        var areas = AreaCentres();
        WeaponData? best = null;
        var bestScore = float.MaxValue;
        foreach (var w in LyingFirearms())
        {
            var p = w.Transform.Position;
            var glide = Flat(p - from);
            if (glide > MaxGlideDistance) continue;
            var toArea = areas.Count == 0 ? 0f : areas.Min(a => Flat(a - p));
            var score = toArea + 0.2f * glide;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }

    /// <summary>Under the parachute: the stick, in the character's own frame, carries it over the chosen firearm.</summary>
    private void DescentStep(CharacterControl me)
    {
        activity = "descending";
        if (!_dropChosen)
        {
            _dropChosen = true;
            _dropItem = ChooseDropItem(me.Transform.Position);
            if (_dropItem != null) Host.Log.Info($"autopilot: steering for {_dropItem.weaponName} at {_dropItem.Transform.Position} from {me.Transform.Position}");
        }
        if (_dropItem == null || !SceneObject.Exists(_dropItem)) return;
        var d = _dropItem.Transform.Position - me.Transform.Position;
        var local = Vector3.Transform(new Vector3(d.X, 0f, d.Z), Quaternion.Inverse(me.Transform.Rotation));
        // Half the remaining way each frame at most, so it settles over the item instead of overshooting.
        Axis(InputAxes.Vertical, Math.Clamp(local.Z * 0.5f / AirStickMetres, -1f, 1f));
        Axis(InputAxes.Horizontal, Math.Clamp(local.X * 0.5f / AirStickMetres, -1f, 1f));
    }

    /// <summary>
    /// Armed and not yet through a fight: the nearest bot area's centre, until the pilot has stayed there a while.
    /// </summary>
    private Vector3? AreaGoal(CharacterControl me)
    {
        if (_areaLeaveAt >= 0f && Time.Time >= _areaLeaveAt) return null;
        // Online the areas hold no bots (yet): the other players are the fight.
        if (!Armed(me) || OnlineMatchController.Instance != null) return null;
        var at = me.Transform.Position;
        if (_areaGoal == null)
        {
            var areas = AreaCentres();
            if (areas.Count == 0) return null;
            _areaGoal = areas.OrderBy(a => Flat(a - at)).First();
        }
        if (_areaLeaveAt < 0f && Flat(_areaGoal.Value - at) < AreaReach) _areaLeaveAt = Time.Time + AreaStaySeconds;
        return _areaGoal;
    }
}
