using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Handler names of the worn gear's calls, which are also the call names on the wire.</summary>
    public const string SetArmourStatusCall = "SetArmourStatus", SetHeartStatusCall = "SetHeartStatus",
        UpdateArmourObjCall = "UpdateArmourObj", UpdateHeartObjCall = "UpdateHeartObj";

    /// <summary>Capacity of armour and helmets by level 1..3.</summary>
    public static readonly IReadOnlyList<float> GearCapacity = new[] { 100f, 200f, 300f };

    /// <summary>HUD icons of armour levels 1..3.</summary>
    public static readonly IReadOnlyList<int> ArmourIcons = new[] { 1, 2, 3 };

    /// <summary>HUD icons of helmet levels 1..3.</summary>
    public static readonly IReadOnlyList<int> HeartIcons = new[] { 8, 9, 10 };

    /// <summary>
    /// New armour is worn with the item's points; the old piece, if any, goes to the ground with the points it
    /// had. A level outside 1..3 is worn without changing the capacity or the icon.
    /// </summary>
    private void PickArmour(WeaponData item)
    {
        if (LevelIndex(item.weaponLevel) is { } i)
        {
            armourMaxHP = GearCapacity[i];
            SetHudIcon(GamingUI.Instance?.armourImage, ArmourIcons[i]);
        }
        armourTempValue = armour;
        armour = item.propHP;
        SceneObject.SendMessage(UpdateArmourObjCall, armourTempValue, (int)armourLevelNum, Transform.Position, Quaternion.Identity);
        item.DestroyThisThing();
        armourLevelNum = item.weaponLevel;
        SceneObject.SendMessage(SetArmourStatusCall, (byte)armourLevelNum, true);
        UpdateArmour(armour);
    }

    /// <summary>The helmet follows the armour's rule.</summary>
    private void PickHeart(WeaponData item)
    {
        if (LevelIndex(item.weaponLevel) is { } i)
        {
            heartMaxHP = GearCapacity[i];
            SetHudIcon(GamingUI.Instance?.heartImage, HeartIcons[i]);
        }
        heartTempValue = heart;
        heart = item.propHP;
        SceneObject.SendMessage(UpdateHeartObjCall, heartTempValue, (int)heartLevelNum, Transform.Position, Quaternion.Identity);
        item.DestroyThisThing();
        heartLevelNum = item.weaponLevel;
        SceneObject.SendMessage(SetHeartStatusCall, (int)heartLevelNum, true);
        UpdateHeart(heart);
    }

    private static int? LevelIndex(sbyte level) => level >= 1 && level <= GearCapacity.Count ? level - 1 : null;

    /// <summary>Shows the worn armour model of <paramref name="level"/> and hides the others; level 0 changes nothing.</summary>
    public void SetArmourStatus(byte level, bool shown) => ShowWorn(armourObj, level, shown);

    public void SetHeartStatus(int level, bool shown) => ShowWorn(heartObj, level, shown);

    private static void ShowWorn(SceneObject[] worn, int level, bool shown)
    {
        if (level == 0) return;
        for (var i = 0; i < worn.Length; i++)
            if (SceneObject.Exists(worn[i])) worn[i].SetActive(i + 1 == level && shown);
    }

    /// <summary>The armour taken off lies at <paramref name="position"/> with the points it had; nothing when none was worn.</summary>
    public void UpdateArmourObj(float points, int level, Vector3 position, Quaternion rotation) =>
        armourTempObj = DropWorn(armourPrefabs, points, level, position, rotation) ?? armourTempObj;

    public void UpdateHeartObj(float points, int level, Vector3 position, Quaternion rotation) =>
        heartTempObj = DropWorn(heartPrefabs, points, level, position, rotation) ?? heartTempObj;

    private SceneObject? DropWorn(Template[] byLevel, float points, int level, Vector3 position, Quaternion rotation)
    {
        if (level < 1 || level > byLevel.Length) return null;
        var handled = false;
        SceneObject? dropped = null;
        DropWornOnline(byLevel[level - 1], points, position, rotation, ref handled, ref dropped);
        if (handled) return dropped;
        dropped = Host.Instantiate(byLevel[level - 1], position, rotation);
        dropped.GetComponent<WeaponData>()?.SetPropHP(points);
        return dropped;
    }

    /// <summary>Online: the master client creates the dropped piece for the room and shares its points.</summary>
    partial void DropWornOnline(Template piece, float points, Vector3 position, Quaternion rotation, ref bool handled, ref SceneObject? dropped);
}
