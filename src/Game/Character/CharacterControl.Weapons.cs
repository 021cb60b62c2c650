using System.Collections;
using Islefall.Game.Hud;
using Islefall.Game.Weapons;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>The weapon in hand is a sniper rifle.</summary>
    public bool IsUseSniper => currentWeapon.weaponType == WeaponInfo.SniperType;

    /// <summary>The weapon in hand is the rocket launcher.</summary>
    public bool IsUseRPG => currentWeapon.weaponType == WeaponInfo.RocketType;

    /// <summary>The muzzle controller of the weapon in hand.</summary>
    public ComPonentControl? CurrentMuzzle => currentCom as ComPonentControl;

    // ---- drawing and holstering (every copy) ----

    /// <summary>Draws the firearm of <paramref name="slot"/>: the old one to its holster, the new one to the hand.</summary>
    public IEnumerator SwapRifle(int slot)
    {
        if (slot < 0 || slot >= backpackWeapons.Length) yield break;
        if (!currentWeapon.IsEmpty) ToHolster(currentWeapon);
        _animator?.SetBool(WeaponParams.SwapShotGun, true);
        TakeInHand(slot);
        ScopeOut();
        usingAxe = false;
        usingRifle = true;
        SetUsingRifle(true);
        if (!atWall)
        {
            rifleAiming = true;
            SetAiming(true);
        }
        FinishDraw();
        yield return Wait.Seconds(WeaponParams.DrawTime);
        _animator?.SetBool(WeaponParams.SwapShotGun, false);
    }

    /// <summary>Draws the melee weapon of slot 2.</summary>
    public IEnumerator SwapAxe()
    {
        if (!currentWeapon.IsEmpty) ToHolster(currentWeapon);
        _animator?.SetBool(WeaponParams.SwapAxe, true);
        TakeInHand(WeaponParams.MeleeSlot);
        ScopeOut();
        usingAxe = true;
        usingRifle = false;
        SetUsingRifle(false);
        FinishDraw();
        yield return Wait.Seconds(WeaponParams.DrawTime);
        _animator?.SetBool(WeaponParams.SwapAxe, false);
    }

    /// <summary>Holsters everything; the hands are empty.</summary>
    public void HideAllWeapon()
    {
        usingRifle = usingAxe = false;
        SetUsingRifle(false);
        rifleAiming = false;
        SetAiming(false);
        _animator?.SetInteger(CharacterParams.WeaponType, -1);
        currentCom = null;
        // A reload cut short by the holster never reaches its end event; it must not block the next one.
        reloading = false;
        currentWeapon = backpackWeapons[WeaponParams.HandsSlot];
        for (var i = 0; i < backpackWeapons.Length; i++)
            if (!backpackWeapons[i].IsEmpty) ToHolster(backpackWeapons[i]);
        sniperAim = false;
        SetFieldOfView(Scope.NormalFieldOfView);
        if (_camControl != null) _camControl.aiming = false;
        if (IsMine)
        {
            var hud = GamingUI.Instance;
            hud?.SetLookAroundOn();
            hud?.SetAimPanelOff();
        }
        MarkSlotIcons(-1);
    }

    private void TakeInHand(int slot)
    {
        currentWeapon = backpackWeapons[slot];
        currentCom = currentWeapon.weaponTransform?.GetComponentInChildren<ComPonentControl>(includeInactive: true);
        currWeaponArrayIndex = slot;
        reloading = false;
    }

    private void FinishDraw()
    {
        Attach(currentWeapon, currentWeapon.handPosition);
        _animator?.SetInteger(CharacterParams.WeaponType, currentWeapon.weaponType);
        if (alive) _animator?.SetLayerWeight(CharacterParams.WeaponLayer, 1f);
        MarkSlotIcons(currWeaponArrayIndex);
    }

    private static void ToHolster(WeaponInfo w) => Attach(w, w.holsterPosition);

    /// <summary>The model takes the point's pose and hangs from it.</summary>
    private static void Attach(WeaponInfo w, Transform? point)
    {
        var model = w.weaponTransform;
        if (model == null || point == null) return;
        model.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        model.Transform.SetParent(point, keepWorldPose: true);
        model.SetActive(true);
    }

    /// <summary>The owner's slot icons: the drawn slot highlighted, the others idle.</summary>
    private void MarkSlotIcons(int drawn)
    {
        if (!IsMine) return;
        var icons = GamingUI.Instance?.curWeapons;
        if (icons == null) return;
        for (var i = 0; i < icons.Length; i++)
        {
            if (icons[i] == null) continue;
            if (i == drawn) icons[i].SetCur();
            else icons[i].SetBack();
        }
    }

    /// <summary>
    /// Puts the model of <paramref name="weaponName"/> from <see cref="WeaponList"/> into <paramref name="slot"/>
    /// on its holster, with the given rounds; false when the character carries no such model.
    /// </summary>
    public bool CarryWeapon(string weaponName, int slot, int magazine, int reserve)
    {
        if (slot < 0 || slot >= WeaponParams.HandsSlot) return false;
        var entry = WeaponList.Find(w => w.weaponName == weaponName);
        if (entry == null) return false;
        entry.magazine = Math.Clamp(magazine, 0, Math.Max(entry.clipSize, 0));
        entry.totalAmmo = Math.Max(0, reserve);
        // Two long guns hang on opposite sides of the back, whichever two they are.
        if (entry.weaponType is not (WeaponInfo.MeleeType or WeaponInfo.HandgunType) && (slot == 0 ? leftHolster : rightHolster) is { } back)
            entry.holsterPosition = back;
        backpackWeapons[slot] = entry;
        ToHolster(entry);
        WeaponBulletUpdate(slot, entry.magazine, entry.totalAmmo);
        return true;
    }

    // ---- slot buttons and the raised rifle (owner) ----

    partial void WeaponSlotButtons()
    {
        if (Input.Pressed(InputButtons.Weapon01)) SlotButton(0);
        if (Input.Pressed(InputButtons.Weapon02)) SlotButton(1);
        if (!Input.Pressed(InputButtons.Weapon03)) return;
        if (!backpackWeapons[WeaponParams.MeleeSlot].IsEmpty && currWeaponArrayIndex != WeaponParams.MeleeSlot) NetSwapAxe();
        else HolsterByButton();
    }

    /// <summary>Draws the slot's firearm, or holsters when the slot is empty or already in hand.</summary>
    private void SlotButton(int slot)
    {
        var entry = backpackWeapons[slot];
        if (entry.IsEmpty || currWeaponArrayIndex == slot)
        {
            HolsterByButton();
            return;
        }
        NetSwapRifle(slot);
        if (entry.Scoped && _camControl is { aiming: true }) ScopeIn();
    }

    private void HolsterByButton()
    {
        currWeaponArrayIndex = -1;
        NetHideAllWeapon();
    }

    partial void UpdateRifleAiming()
    {
        if (usingRifle && !atWall && canRotate)
        {
            rifleAiming = true;
            SetAiming(true);
        }
        else
        {
            rifleAiming = false;
        }
    }

    // ---- scope ----

    /// <summary>"Aim" flips the scope view of a weapon that has one; also after death.</summary>
    partial void AimButton()
    {
        RegisterWeaponsDump();
        if (!Input.Pressed(InputButtons.Aim) || !currentWeapon.Scoped) return;
        if (sniperAim) ScopeOut();
        else ScopeIn();
    }

    partial void ScopeIn()
    {
        sniperAim = true;
        SetFieldOfView(Scope.FieldOfView(currentWeapon.AimPointLevel));
        if (!IsMine) return;
        var hud = GamingUI.Instance;
        hud?.SetLookAroundOff();
        hud?.SetAimPanelOn(currentWeapon.AimPointLevel);
        hud?.SetAimOff();
    }

    /// <summary>Leaves the scope view: the plain field of view, the crosshair back.</summary>
    public void ScopeOut()
    {
        sniperAim = false;
        SetFieldOfView(Scope.NormalFieldOfView);
        if (!IsMine) return;
        var hud = GamingUI.Instance;
        hud?.SetLookAroundOn();
        hud?.SetAimOn();
        hud?.SetAimPanelOff();
    }

    private void SetFieldOfView(float fov)
    {
        if (m_mainCam != null) m_mainCam.FieldOfView = fov;
    }
}
