using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>
/// A ground item of any kind: firearm, melee weapon, ammunition box, scope, armour, helmet or medical kit.
/// Its trigger volume puts it on the pick list of a character walking in and takes it off when it walks out.
/// </summary>
public sealed partial class WeaponData : Component
{
    /// <summary>Item kinds that are not weapons; any other name is a weapon model's name.</summary>
    public const string ArmourName = "Armour", HeartName = "Heart", MedicalName = "Medical", BulletBoxName = "BulletBox", AimPointName = "AimPoint";

    /// <summary>Call names of the item's shared changes.</summary>
    public const string ItemDestroyCall = "ItemDestroy", SetPropHPCall = "SetPropHP", SetDataValueCall = "SetDataValue";

    /// <summary>The item kind, or the weapon's name.</summary>
    public string weaponName = "";

    /// <summary>Armour and helmet level 1..3, scope level 0..3, or a second weapon type an ammunition box feeds.</summary>
    public sbyte weaponLevel;

    /// <summary>Points of an armour or helmet.</summary>
    public float propHP;

    /// <summary>0 for a melee weapon, else a firearm; for an ammunition box the weapon type it feeds.</summary>
    public byte weaponID;

    /// <summary>Index into the HUD's icon table.</summary>
    public byte spriteIndex;

    public float weaponDamage, fireTime;

    /// <summary>Rounds in the magazine of a weapon item.</summary>
    public int useBullet;

    /// <summary>Reserve rounds of a weapon item, or the rounds of an ammunition box.</summary>
    public int bulletCount;

    /// <summary>Only tops up a carried weapon of the same name; never taken into a slot.</summary>
    public bool isBulletBox;

    /// <summary>A firearm item (not melee, not a prop).</summary>
    public bool IsFirearm => weaponID != 0;

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.SceneObject.GetComponent<CharacterControl>();
        if (character != null && character.IsMine) character.AddPickList(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var character = other.SceneObject.GetComponent<CharacterControl>();
        if (character != null && character.IsMine) character.RemovePickList(this);
    }

    /// <summary>Taken: gone at once here, destroyed on every peer.</summary>
    public void DestroyThisThing()
    {
        SceneObject.SetActive(false);
        var sent = false;
        SendOnline(ItemDestroyCall, ref sent);
        if (!sent) ItemDestroy();
    }

    /// <summary>Outside a room the item is local and simply destroyed.</summary>
    [RPC]
    public void ItemDestroy()
    {
        var handled = false;
        DestroyOnline(ref handled);
        if (!handled) SceneObject.Destroy(SceneObject);
    }

    [RPC]
    public void SetPropHP(float points)
    {
        if (!MayChange(nameof(SetPropHP), float.IsFinite(points) && points >= 0f && points <= MaxPropHP)) return;
        propHP = points;
    }

    [RPC]
    public void SetDataValue(int bullets, int magazine)
    {
        if (!MayChange(nameof(SetDataValue), LootNet.ValidCount(bullets) && LootNet.ValidCount(magazine))) return;
        bulletCount = bullets;
        useBullet = magazine;
    }

    /// <summary>Online: sends <paramref name="call"/> to every copy; leaves <paramref name="sent"/> false outside a room.</summary>
    partial void SendOnline(string call, ref bool sent);

    /// <summary>Online: the master client destroys the networked item.</summary>
    partial void DestroyOnline(ref bool handled);
}
