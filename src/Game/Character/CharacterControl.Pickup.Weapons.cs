using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Game.Net;
using Islefall.Game.Weapons;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>
    /// A firearm merges into a carried one of its name, else fills an empty firearm slot, else is exchanged for
    /// the firearm in hand (drawn at once) or, with none in hand, for slot 0's (not drawn).
    /// </summary>
    private void PickFirearm(WeaponData item)
    {
        for (var slot = FirstSlot; slot <= SecondSlot; slot++)
        {
            if (backpackWeapons[slot].IsEmpty || backpackWeapons[slot].weaponName != item.weaponName) continue;
            // Only the reserve merges: the item's magazine rounds are lost.
            AddReserve(slot, item.bulletCount);
            item.DestroyThisThing();
            return;
        }
        if (item.isBulletBox) return;
        for (var slot = FirstSlot; slot <= SecondSlot; slot++)
        {
            if (!backpackWeapons[slot].IsEmpty) continue;
            TakeIntoSlot(slot, item);
            item.DestroyThisThing();
            return;
        }
        var firearmInHand = currentWeapon.weaponType != WeaponInfo.MeleeType && (_animator?.GetInteger(CharacterParams.WeaponType) ?? -1) != -1;
        var exchanged = firearmInHand && !ReferenceEquals(currentWeapon, backpackWeapons[FirstSlot]) ? SecondSlot : FirstSlot;
        DropSlotWeapon(exchanged);
        TakeIntoSlot(exchanged, item);
        if (firearmInHand) NetSwapRifle(exchanged);
        item.DestroyThisThing();
    }

    /// <summary>A melee weapon replaces the carried one, which is dropped; the same one again stays on the ground.</summary>
    private void PickMelee(WeaponData item)
    {
        var carried = backpackWeapons[MeleeSlot];
        if (carried.weaponName == item.weaponName) return;
        if (!carried.IsEmpty) CreatSceneObject(LootPaths.Weapons + ModelName(carried), Transform.Position, Quaternion.Identity);
        ReplaceWeapon(MeleeSlot, item);
        SetSlotIcon(MeleeSlot, item.spriteIndex);
        if (_animator?.GetInteger(CharacterParams.WeaponType) == WeaponInfo.MeleeType) NetSwapAxe();
        item.DestroyThisThing();
    }

    private void TakeIntoSlot(int slot, WeaponData item)
    {
        ReplaceWeapon(slot, item);
        SetSlotIcon(slot, item.spriteIndex);
        WeaponBulletUpdate(slot, item.useBullet, item.bulletCount);
    }

    /// <summary>The slot's firearm goes to the ground with its counts, and its fitted scope beside it.</summary>
    private void DropSlotWeapon(int slot)
    {
        var old = backpackWeapons[slot];
        CreatSceneObject(LootPaths.Weapons + ModelName(old), Transform.Position, Quaternion.Identity, old.totalAmmo, old.magazine);
        if (old.weaponType == WeaponInfo.ScopedRifleType && old.AimPoint != null && old.AimPoint.ActiveSelf) DropScope(old.AimPointLevel);
    }

    private static string ModelName(WeaponInfo w) => w.weaponTransform?.Name ?? w.weaponName;

    private void SetSlotIcon(int slot, int sprite)
    {
        if (!IsMine) return;
        var hud = GamingUI.Instance;
        switch (slot)
        {
            case FirstSlot: hud?.SetWeapon01Image(sprite); break;
            case SecondSlot: hud?.SetWeapon02Image(sprite); break;
            case MeleeSlot: hud?.SetWeapon03Image(sprite); break;
        }
    }

    /// <summary>
    /// Puts the carried model of the item's name into <paramref name="slot"/> and on its holster; the slot's
    /// previous model is hidden. A character that carries no model of that name keeps the old entry, hidden.
    /// </summary>
    public void ReplaceWeapon(int slot, WeaponData item)
    {
        var old = backpackWeapons[slot];
        if (!old.IsEmpty)
        {
            old.AimPoint?.SetActive(false);
            old.weaponTransform?.SetActive(false);
            ShowModels(slot, old.weaponName, false);
        }
        var index = WeaponList.FindIndex(w => w.weaponName == item.weaponName);
        if (index < 0) return;
        var weapon = WeaponList[index];
        backpackWeapons[slot] = weapon;
        weapon.weaponTransform?.SetActive(true);
        ShowModels(slot, item.weaponName, true);
        var holster = item.weaponID == WeaponInfo.HandgunType ? handGunHolster
            : slot == MeleeSlot ? axeHolster
            : slot == SecondSlot ? rightHolster
            : leftHolster;
        if (holster == null || weapon.weaponTransform == null) return;
        var model = weapon.weaponTransform.Transform;
        model.SetParent(holster);
        model.Position = holster.Position;
        model.Rotation = holster.Rotation;
    }

    /// <summary>The owner tells the other copies which models of <paramref name="name"/> the slot shows.</summary>
    private void ShowModels(int slot, string name, bool shown)
    {
        if (!IsMine) return;
        for (var i = 0; i < WeaponList.Count; i++)
            if (WeaponList[i].weaponName == name) SendWeaponStatus(slot, i, shown);
    }

    // ---- ground items created by the pickup ----

    /// <summary>Creates a ground item; in a room the master client creates it for the room.</summary>
    [RPC]
    public void CreatSceneObject(string name, Vector3 position, Quaternion rotation) => CreateGroundItem(name, position, rotation);

    /// <summary>As the three-argument form, with the weapon's reserve and magazine on the new item.</summary>
    [RPC]
    public void CreatSceneObject(string name, Vector3 position, Quaternion rotation, int bullets, int magazine) =>
        CreateGroundItem(name, position, rotation, bullets, magazine);

    /// <summary>The item created here (offline), or null when the room's master client creates it.</summary>
    public SceneObject? CreateGroundItem(string name, Vector3 position, Quaternion rotation)
    {
        var handled = false;
        CreatOnline(name, position, rotation, ref handled);
        if (handled) return null;
        return Host.Resources.Template(name) is { } template ? Host.Instantiate(template, position, rotation) : null;
    }

    /// <summary>As <see cref="CreateGroundItem(string, Vector3, Quaternion)"/>, with the counts on the new item.</summary>
    public SceneObject? CreateGroundItem(string name, Vector3 position, Quaternion rotation, int bullets, int magazine)
    {
        var handled = false;
        CreatOnlineWithCounts(name, position, rotation, bullets, magazine, ref handled);
        if (handled) return null;
        var created = CreateGroundItem(name, position, rotation);
        created?.GetComponent<WeaponData>()?.SetDataValue(bullets, magazine);
        return created;
    }

    /// <summary>A weapon on the ground with its counts; nothing for an empty name.</summary>
    public SceneObject? PlayerDropItem(string name, Vector3 position, int magazine, int reserve)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // The reserve is the item's bullet count and the magazine its magazine, as every other drop stores them.
        return CreateGroundItem(LootPaths.Weapons + name, position, Quaternion.Identity, reserve, magazine);
    }

    /// <summary>A scope item of level 0, 1 or 2 on the ground; nothing for other levels.</summary>
    public SceneObject? PlayerDropAimPoint(Vector3 position, int level)
    {
        if (level < 0 || level >= LootPaths.ScopeNames.Count) return null;
        return CreateGroundItem(LootPaths.Props + LootPaths.ScopeNames[level], position, Quaternion.Identity);
    }

    /// <summary>Online: the other copies show or hide the model (the network view's own file).</summary>
    partial void SendWeaponStatus(int slot, int listIndex, bool shown);

    /// <summary>Online: the master client creates the item for the room.</summary>
    partial void CreatOnline(string name, Vector3 position, Quaternion rotation, ref bool handled);

    /// <summary>Online: as <see cref="CreatOnline"/>, and the master sends the counts to every copy of the new item.</summary>
    partial void CreatOnlineWithCounts(string name, Vector3 position, Quaternion rotation, int bullets, int magazine, ref bool handled);
}
