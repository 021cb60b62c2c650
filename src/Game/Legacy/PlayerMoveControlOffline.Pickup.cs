/*
 * Finds the pickup under the crosshair and turns it into weapon slots, medical kits or protection.
 * PickupStep casts the ray on every frame's Update and hands a taken item to Pick, which branches
 * on the tag; guns go on to PickWeapon and Store, melee weapons to PickMelee. The slot arrays are
 * parallel, so one index describes one weapon, and id 0 marks an empty slot. Models are shown and
 * hidden by weapon id, so the old id must be used before a new one overwrites it.
 */
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

public sealed partial class PlayerMoveControlOffline
{
    /// <summary>Points of armour and heart protection by level 1..3.</summary>
    public static float ProtectionFor(int level) => level switch { 3 => 300f, 2 => 200f, 1 => 100f, _ => 0f };

    /// <summary>The pickup ray sees only the pickups' layer; "Pick" takes what it rests on.</summary>
    private void PickupStep()
    {
        var hud = GamingUI.Instance;
        if (!Host.Physics.Raycast(CentreRay(), out var hit, pickDistance, LayerMask.Only(GameLayers.Pickup), includeTriggers: true))
        {
            hud?.SetPickButtonOff();
            return;
        }
        var item = hit.SceneObject.GetComponentInParent<WeaponData>();
        var tag = hit.SceneObject.Tag;
        if (item == null || !IsPickupTag(tag)) return;
        hud?.SetPickButtonOn();
        if (!Host.Input.Pressed(InputButtons.Pick)) return;
        PlayClick();
        Pick(tag, item);
        // Destroyed only after Pick has read the item's fields; removing the object also keeps a
        // second press from taking it again.
        SceneObject.Destroy(item.SceneObject);
        hud?.SetPickButtonOff();
    }

    private static bool IsPickupTag(string tag) => tag is LegacyNames.WeaponTag or LegacyNames.MeleeWeaponTag or LegacyNames.MedicalTag or LegacyNames.ArmourTag or LegacyNames.HeartTag;

    /// <summary>Takes <paramref name="item"/> by the tag of what the ray hit.</summary>
    public void Pick(string tag, WeaponData item)
    {
        switch (tag)
        {
            case LegacyNames.WeaponTag: PickWeapon(item); break;
            case LegacyNames.MeleeWeaponTag: PickMelee(item); break;
            case LegacyNames.MedicalTag: Medical += 1; break;
            case LegacyNames.ArmourTag:
                hasArmour = true;
                armourLevel = item.weaponLevel;
                // The maximum is set before ArHp because the ArHp setter sends armourMaxHP to the
                // HUD with the new value. Level 2 gives 200 of 200; a level outside 1..3 gives 0.
                armourMaxHP = ProtectionFor(armourLevel);
                ArHp = armourMaxHP;
                break;
            case LegacyNames.HeartTag:
                hasHeart = true;
                heartLevel = item.weaponLevel;
                // Same order as armour: the HeartHP setter reads heartMaxHP.
                heartMaxHP = ProtectionFor(heartLevel);
                HeartHP = heartMaxHP;
                break;
        }
    }

    /// <summary>
    /// An empty gun slot takes the weapon; a slot of the same id takes its cartridges; otherwise it replaces
    /// slot 0 when the melee weapon is in hand, else the slot in hand, with an empty magazine.
    /// </summary>
    private void PickWeapon(WeaponData item)
    {
        var hud = GamingUI.Instance;
        int id = item.weaponID;
        // The order of the tests matters: from two empty slots, id 3 fills slot 0, a second id 3
        // only adds to slot 0's reserve, and id 4 then fills slot 1.
        if (weaponIDs[0] == 0)
        {
            Store(0, item, full: false);
            weaponBulletCount[0] = item.bulletCount;
            hud?.SetWeapon01Image(item.spriteIndex);
        }
        else if (weaponIDs[0] == id) weaponBulletCount[0] += item.bulletCount;
        else if (weaponIDs[1] == 0)
        {
            Store(1, item, full: false);
            weaponBulletCount[1] = item.bulletCount;
            hud?.SetWeapon02Image(item.spriteIndex);
        }
        else if (weaponIDs[1] == id) weaponBulletCount[1] += item.bulletCount;
        else if (weapon03IsUse)
        {
            Store(0, item, full: false);
            hud?.SetWeapon01Image(item.spriteIndex);
        }
        else
        {
            // useWeaponID keeps its last value after holstering, so with empty hands the gun last
            // held is replaced; a last-held melee weapon (2) maps to slot 0.
            var slot = useWeaponID is 0 or 1 ? useWeaponID : 0;
            // Must run before Store, which overwrites the id that finds the old model.
            ShowModel(weaponIDs[slot], false);
            Store(slot, item, full: false);
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, id);
            if (slot == 0) hud?.SetWeapon01Image(item.spriteIndex);
            else hud?.SetWeapon02Image(item.spriteIndex);
            StartRoutine(ChangeGun());
        }
        // A rocket launcher's magazine holds one round whatever the item says, so Refill moves at
        // most one.
        for (var s = 0; s < MeleeSlot; s++)
            if (weaponIDs[s] == RocketId) useBullet[s] = 1f;
    }

    private void Store(int slot, WeaponData item, bool full)
    {
        weaponIDs[slot] = item.weaponID;
        damage[slot] = item.weaponDamage;
        useBullet[slot] = item.useBullet;
        fireTime[slot] = item.fireTime;
        // A magazine at 0 makes ChangeGun leave a gun unable to shoot until it is loaded.
        realUseBullet[slot] = full ? item.useBullet : 0f;
    }

    private void PickMelee(WeaponData item)
    {
        if (weapon03IsUse)
        {
            // Hides the old model while its id is still in the slot. ChangeGun waits before it
            // reads the slot, so it shows the model of the id stored below.
            ShowModel(weaponIDs[MeleeSlot], false);
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, MeleeType);
            StartRoutine(ChangeGun());
        }
        // An item without an id is stored as MeleeType, since 0 would make the slot count as
        // empty.
        weaponIDs[MeleeSlot] = item.weaponID == 0 ? MeleeType : item.weaponID;
        damage[MeleeSlot] = item.weaponDamage;
        fireTime[MeleeSlot] = item.fireTime;
        GamingUI.Instance?.SetWeapon03Image(item.spriteIndex);
    }

    private void ShowModel(int id, bool shown)
    {
        // Id 0 (empty slot), ids past the array, missing entries and destroyed models are skipped,
        // so callers can pass any slot's id unchecked.
        if (id > 0 && id < weapons.Length && weapons[id] is { } model && SceneObject.Exists(model)) model.SetActive(shown);
    }
}
