/*
 * Runs the weapons in hand: drawing and holstering, reloading, aiming and the crosshair spread.
 * Update calls the steps in turn, and they share the in-hand flags, useWeaponID, the magazine and
 * reserve arrays, and canShoot. Drawing a weapon clears canShoot and starts ChangeGun, which shows
 * the model and decides afterwards whether it may shoot. ReloadStep only starts or stops the
 * reload state; the cartridges move in Refill when ReloadAniEvent ends the clip. SetInHand keeps
 * the flags and the slot index in step.
 */
using System.Collections;
using System.Globalization;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Legacy;

public sealed partial class PlayerMoveControlOffline
{
    /// <summary>Fields of view: plain, a plain weapon's zoom, and the scope.</summary>
    public const float PlainFov = 60f, ZoomFov = 40f, ScopeFov = 6f;

    /// <summary>
    /// The scope's field of view is a tenth of the plain one (6 of 60), the same ratio as
    /// ScopeTurnFactor.
    /// </summary>
    public const float ScopeTurnFactor = 0.1f, LookAroundTurnFactor = 4f;

    /// <summary>Aim panel picture of the scoped rifles.</summary>
    public const int ScopePanel = 0;

    /// <summary>
    /// Two separate toggles: _scoped belongs to EnterScope and LeaveScope, _zoomed to the plain
    /// weapon zoom in AimStep.
    /// </summary>
    private bool _scoped, _zoomed;

    /// <summary>The id in hand, or 0.</summary>
    public int IdInHand => AnySlotInHand ? weaponIDs[useWeaponID] : 0;

    /// <summary>
    /// Test this before trusting useWeaponID, which still names the last slot after holstering.
    /// </summary>
    public bool AnySlotInHand => weapon01IsUse || weapon02IsUse || weapon03IsUse;

    /// <summary>
    /// Only guns have a magazine and reserve to handle, so reload, refill and spread test this and
    /// not AnySlotInHand.
    /// </summary>
    private bool GunInHand => weapon01IsUse || weapon02IsUse;

    /// <summary>Re-arm: the model shows after 0.3 s, shooting is allowed 0.5 s later.</summary>
    public IEnumerator ChangeGun()
    {
        yield return Wait.Seconds(0.3f);
        // The slot is read after the wait, so a weapon holstered meanwhile is not shown.
        if (AnySlotInHand && weaponIDs[useWeaponID] != 0) ShowModel(weaponIDs[useWeaponID], true);
        yield return Wait.Seconds(0.5f);
        // A gun needs a round in the magazine; the melee weapon needs none.
        canShoot = (GunInHand && realUseBullet[useWeaponID] > 0f) || weapon03IsUse;
    }

    private void SlotButtons()
    {
        var input = Host.Input;
        if (input.Pressed(InputButtons.Weapon01)) GunButton(0);
        if (input.Pressed(InputButtons.Weapon02)) GunButton(1);
        if (input.Pressed(InputButtons.Weapon03)) MeleeButton();
    }

    /// <summary>Holsters the gun slot in hand, or draws it.</summary>
    public void GunButton(int slot)
    {
        PlayClick();
        SlotPressedHud();
        var inHand = slot == 0 ? weapon01IsUse : weapon02IsUse;
        if (inHand)
        {
            // The pattern's "or" binds tighter than "&&", so _scoped is required for both rifle
            // ids. Leaving the scope restores the view and turn speed before the rifle goes away.
            if (weaponIDs[slot] is ScopeId1 or ScopeId2 && _scoped) LeaveScope();
            ShowModel(weaponIDs[slot], false);
            SetInHand(-1);
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, NoWeapon);
        }
        else if (weaponIDs[slot] != 0)
        {
            SetInHand(slot);
            isMeleeAttack = false;
            // Hides the other slots' models at once, melee included; ChangeGun shows the drawn one
            // 0.3 s later.
            for (var s = 0; s < SlotCount; s++) if (s != slot) ShowModel(weaponIDs[s], false);
            StartRoutine(ChangeGun());
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, weaponIDs[slot]);
        }
        // Blocks shooting during the draw; ChangeGun sets it again after its two waits, 0.8 s in
        // all.
        canShoot = false;
    }

    /// <summary>
    /// Toggles like GunButton, but the animator gets MeleeType rather than the slot's id, and
    /// isMeleeAttack follows the weapon.
    /// </summary>
    public void MeleeButton()
    {
        PlayClick();
        SlotPressedHud();
        if (weapon03IsUse)
        {
            ShowModel(weaponIDs[MeleeSlot], false);
            SetInHand(-1);
            isMeleeAttack = false;
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, NoWeapon);
        }
        else if (weaponIDs[MeleeSlot] != 0)
        {
            SetInHand(MeleeSlot);
            isMeleeAttack = true;
            ShowModel(weaponIDs[0], false);
            ShowModel(weaponIDs[1], false);
            StartRoutine(ChangeGun());
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, MeleeType);
        }
        canShoot = false;
    }

    /// <summary>
    /// At most one flag is set: 1 gives false, true, false, while -1 clears all three and leaves
    /// useWeaponID at the last slot.
    /// </summary>
    private void SetInHand(int slot)
    {
        weapon01IsUse = slot == 0;
        weapon02IsUse = slot == 1;
        weapon03IsUse = slot == MeleeSlot;
        if (slot >= 0) useWeaponID = slot;
    }

    private static void SlotPressedHud()
    {
        GamingUI.Instance?.SetLookAroundOn();
        GamingUI.Instance?.SetAimPanelOff();
    }

    private void ReloadStep()
    {
        var input = Host.Input;
        // The rocket launcher is left out: the button never puts it into the reload state.
        if (input.Pressed(InputButtons.Reload) && IdInHand != RocketId)
        {
            isReload = true;
            playerAni?.SetBool(LegacyParams.ReloadB, true);
            canShoot = false;
        }
        // Comes before the empty-magazine check, so letting go of the button does not cancel a
        // forced reload: the code below sets it again in the same frame.
        if (input.Released(InputButtons.Reload))
        {
            isReload = false;
            playerAni?.SetBool(LegacyParams.ReloadB, false);
        }
        if (!GunInHand || realUseBullet[useWeaponID] > 0f) return;
        // An empty gun stops shooting and reloads by itself while its reserve lasts. An empty
        // rocket launcher is blocked only once its reserve is used up as well.
        if (IdInHand != RocketId)
        {
            canShoot = false;
            if (weaponBulletCount[useWeaponID] > 0f)
            {
                isReload = true;
                playerAni?.SetBool(LegacyParams.ReloadB, true);
            }
        }
        else if (weaponBulletCount[useWeaponID] <= 0f) canShoot = false;
    }

    /// <summary>Cartridges moved from the reserve into a magazine of <paramref name="slot"/>: never more than the reserve holds.</summary>
    public float Refill(int slot)
    {
        // With capacity 30, magazine 12 and reserve 20, 18 move, leaving 30 and 2; with reserve 5,
        // all 5 move, leaving 17 and 0. The outer Max gives 0 when the magazine is already above
        // capacity, so nothing flows back.
        var moved = Math.Max(0f, Math.Min(weaponBulletCount[slot], useBullet[slot] - realUseBullet[slot]));
        realUseBullet[slot] += moved;
        weaponBulletCount[slot] -= moved;
        return moved;
    }

    /// <summary>End of the reload clip.</summary>
    public void ReloadAniEvent()
    {
        // A clip that ends after the gun was put away moves no cartridges.
        if (GunInHand) Refill(useWeaponID);
        canShoot = true;
        isReload = false;
        playerAni?.SetBool(LegacyParams.ReloadB, false);
    }

    /// <summary>The magazine text of a gun slot: empty, or "magazine/reserve".</summary>
    public string MagazineText(int slot) => weaponIDs[slot] == 0
        ? string.Empty
        : realUseBullet[slot].ToString(CultureInfo.InvariantCulture) + "/" + weaponBulletCount[slot].ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rewritten every frame, so code that changes a magazine or reserve need not update the HUD
    /// itself.
    /// </summary>
    private void MagazineTexts()
    {
        var hud = GamingUI.Instance;
        if (hud == null) return;
        hud.SetBulletText01(MagazineText(0));
        hud.SetBulletText02(MagazineText(1));
    }

    private void AimStep()
    {
        if (!Host.Input.Pressed(InputButtons.Aim) || !AnySlotInHand) return;
        var id = IdInHand;
        // The scope toggles only while the rifle's model is showing, which ChangeGun delays after
        // a draw.
        if (id is ScopeId1 or ScopeId2 && ModelShown(id))
        {
            if (_scoped) LeaveScope();
            else EnterScope();
        }
        else if (GunInHand)
        {
            _zoomed = !_zoomed;
            if (playerCamera != null) playerCamera.FieldOfView = _zoomed ? ZoomFov : PlainFov;
            if (_zoomed) GamingUI.Instance?.SetLookAroundOff();
            else GamingUI.Instance?.SetLookAroundOn();
        }
    }

    private bool ModelShown(int id) => id > 0 && id < weapons.Length && weapons[id] is { ActiveSelf: true };

    private void EnterScope()
    {
        _scoped = true;
        isAim = true;
        if (playerCamera != null) playerCamera.FieldOfView = ScopeFov;
        // Scaled from the speed saved in Awake, not the camera's current one, so repeated scoping
        // does not compound the factor.
        if (PlayerCamera.Instance is { } cam) cam.turnSpeed = cameraTurnspeed * ScopeTurnFactor;
        var hud = GamingUI.Instance;
        hud?.SetLookAroundOff();
        hud?.SetAimOff();
        hud?.SetAimPanelOn(ScopePanel);
    }

    /// <summary>
    /// Undoes each change EnterScope makes; a new effect there needs its reverse here.
    /// </summary>
    private void LeaveScope()
    {
        _scoped = false;
        isAim = false;
        if (playerCamera != null) playerCamera.FieldOfView = PlainFov;
        if (PlayerCamera.Instance is { } cam) cam.turnSpeed = cameraTurnspeed;
        var hud = GamingUI.Instance;
        hud?.SetLookAroundOn();
        hud?.SetAimOn();
        hud?.SetAimPanelOff();
    }

    /// <summary>
    /// The crosshair spread moves toward 15 (step 5) while a gun fires, 5 (step 3) while moving, else 0 (step 1.5).
    /// </summary>
    public static float NextSpread(float current, bool shootingGun, bool moving)
    {
        // Firing is tested first, so it wins over moving. Steps are per call: firing from 0 gives
        // 5, 10, 15; walking then gives 12, 9, 6, 5; standing still takes ten calls from 15 to 0.
        if (shootingGun) return MathEx.MoveTowards(current, 15f, 5f);
        if (moving) return MathEx.MoveTowards(current, 5f, 3f);
        return MathEx.MoveTowards(current, 0f, 1.5f);
    }

    
    private void SpreadStep()
    {
        var moving = MathF.Abs(horizontal) > 0.01f || MathF.Abs(vertical) > 0.01f;
        // A melee attack cancels the movement spread, so the crosshair closes toward 0 even while
        // walking.
        aimOffsetValue = NextSpread(aimOffsetValue, isShoot && GunInHand, moving && !(isShoot && weapon03IsUse));
    }
}
