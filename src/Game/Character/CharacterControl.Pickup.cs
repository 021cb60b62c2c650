using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>HUD icon of the medical slot while kits are carried.</summary>
    public const int MedicalIcon = 14;

    /// <summary>The two firearm slots and the melee slot.</summary>
    public const int FirstSlot = 0, SecondSlot = 1, MeleeSlot = 2;

    // ---- the pick list ----

    /// <summary>Lists <paramref name="item"/> once; the owner's pick button shows the first item's icon.</summary>
    public void AddPickList(WeaponData item)
    {
        if (!pickItemList.Contains(item)) pickItemList.Add(item);
        var hud = GamingUI.Instance;
        if (pickItemList.Count == 0 || !IsMine || hud?.pickButton == null || hud.pickButton.ActiveSelf) return;
        hud.SetPickButtonOn();
        var button = hud.pickButton.Transform;
        var icon = button.ChildCount > 0 ? button.GetChild(0).SceneObject.GetComponent<UiImage>() : null;
        var sprite = pickItemList[0].spriteIndex;
        if (icon != null && sprite < hud.Weapons.Length) icon.Texture = hud.Weapons[sprite];
    }

    public void RemovePickList(WeaponData item)
    {
        pickItemList.Remove(item);
        if (pickItemList.Count == 0 && IsMine) GamingUI.Instance?.SetPickButtonOff();
    }

    /// <summary>
    /// A first entry taken by someone else is dropped and the button hidden, even with more entries listed:
    /// walking into the next item again shows it.
    /// </summary>
    partial void CleanPickList()
    {
        if (pickItemList.Count == 0 || IsItemPresent(pickItemList[0])) return;
        pickItemList.RemoveAt(0);
        GamingUI.Instance?.SetPickButtonOff();
    }

    private static bool IsItemPresent(WeaponData item) => SceneObject.Exists(item) && !item.SceneObject.IsDestroying;

    /// <summary>"Pick" asks for the first listed item.</summary>
    partial void PickButton()
    {
        if (!Input.Pressed(InputButtons.Pick) || pickItemList.Count == 0) return;
        RequestPick(pickItemList[0]);
    }

    /// <summary>
    /// Takes <paramref name="item"/> now outside a room; in a room asks the item's controller first, so of two
    /// players picking it at the same instant only the first gets it (<see cref="TakePicked"/> follows the answer).
    /// </summary>
    public void RequestPick(WeaponData item)
    {
        if (!item.ClaimPick(this)) TakePicked(item);
    }

    /// <summary>The pick once the item is this character's: taken by its kind, then the slots' scope labels follow.</summary>
    public void TakePicked(WeaponData item)
    {
        PickItem(item);
        var hud = GamingUI.Instance;
        if (hud != null)
        {
            hud.SetAimLevelText(FirstSlot, backpackWeapons[FirstSlot].AimPointLevel, backpackWeapons[FirstSlot].Scoped);
            hud.SetAimLevelText(SecondSlot, backpackWeapons[SecondSlot].AimPointLevel, backpackWeapons[SecondSlot].Scoped);
        }
        RemovePickList(item);
    }

    // ---- taking an item ----

    /// <summary>
    /// Takes <paramref name="item"/> by its kind. An item that fits nothing carried stays on the ground untouched.
    /// </summary>
    public void PickItem(WeaponData item)
    {
        PlayPickUpSound();
        switch (item.weaponName)
        {
            case WeaponData.ArmourName: PickArmour(item); break;
            case WeaponData.HeartName: PickHeart(item); break;
            case WeaponData.MedicalName: PickMedical(item); break;
            case WeaponData.BulletBoxName: PickBulletBox(item); break;
            case WeaponData.AimPointName: PickScope(item); break;
            default:
                if (item.IsFirearm) PickFirearm(item);
                else PickMelee(item);
                break;
        }
    }

    public void PlayPickUpSound()
    {
        if (PickUpSound != null) m_AudioSource?.PlayOneShot(PickUpSound);
    }

    /// <summary>The kit count changes by <paramref name="change"/>; the owner's HUD shows it.</summary>
    public void MedicalUpdate(int change) => ChangeMedicalCount(change);

    private void PickMedical(WeaponData item)
    {
        MedicalUpdate(1);
        SetHudIcon(GamingUI.Instance?.medicalImage, MedicalIcon);
        item.DestroyThisThing();
    }

    /// <summary>
    /// Ammunition goes to the weapon in hand when it is of a type the box feeds, otherwise to the first firearm
    /// slot of the box's type (a handgun also takes the rifle boxes of type 5).
    /// </summary>
    private void PickBulletBox(WeaponData item)
    {
        var inHand = currentWeapon;
        if (!inHand.IsEmpty && (inHand.weaponType == item.weaponID || inHand.weaponType == item.weaponLevel))
        {
            for (var slot = FirstSlot; slot <= SecondSlot; slot++)
            {
                if (inHand.weaponName != backpackWeapons[slot].weaponName) continue;
                AddReserve(slot, item.bulletCount);
                item.DestroyThisThing();
            }
            return;
        }
        for (var slot = FirstSlot; slot <= SecondSlot; slot++)
        {
            var w = backpackWeapons[slot];
            if (w.IsEmpty) continue;
            if (w.weaponType != item.weaponID && !(w.weaponType == WeaponInfo.HandgunType && item.weaponID == WeaponInfo.ScopedRifleType)) continue;
            AddReserve(slot, item.bulletCount);
            item.DestroyThisThing();
            return;
        }
    }

    /// <summary>A scope goes on the scope-taking rifle in hand, else on the first one carried; a fitted scope comes off first.</summary>
    private void PickScope(WeaponData item)
    {
        var slot = ScopeSlot();
        if (slot < 0) return;
        var w = backpackWeapons[slot];
        if (w.AimPoint != null && w.AimPoint.ActiveSelf) DropScope(w.AimPointLevel);
        w.AimPointLevel = item.weaponLevel;
        AimPointOn(slot);
        item.DestroyThisThing();
    }

    private int ScopeSlot()
    {
        var inHand = currentWeapon;
        if (TakesScope(inHand))
        {
            for (var slot = FirstSlot; slot <= SecondSlot; slot++)
                if (inHand.weaponName == backpackWeapons[slot].weaponName) return slot;
        }
        for (var slot = FirstSlot; slot <= SecondSlot; slot++)
            if (TakesScope(backpackWeapons[slot])) return slot;
        return -1;
    }

    private static bool TakesScope(WeaponInfo w) => !w.IsEmpty && w.weaponType == WeaponInfo.ScopedRifleType && w.AimPoint != null;

    /// <summary>Every copy shows the scope model of the slot's weapon (outside a room, or on the owner).</summary>
    public void AimPointOn(int slot)
    {
        if (!IsMine || slot < 0 || slot >= backpackWeapons.Length) return;
        backpackWeapons[slot].AimPoint?.SetActive(true);
    }

    private void DropScope(int level) => CreatSceneObject(LootPaths.Props + LootPaths.DroppedScope(level), Transform.Position, System.Numerics.Quaternion.Identity);

    // ---- ammunition counts ----

    private void AddReserve(int slot, int rounds)
    {
        var w = backpackWeapons[slot];
        w.totalAmmo += rounds;
        WeaponBulletUpdate(slot, w.magazine, w.totalAmmo);
    }

    private void SetHudIcon(UiImage? image, int icon)
    {
        var hud = GamingUI.Instance;
        if (!IsMine || hud == null || image == null || icon < 0 || icon >= hud.Weapons.Length) return;
        image.Texture = hud.Weapons[icon];
    }
}
