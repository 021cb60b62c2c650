/*
 * Tests how weapons move between holster and hand, when the scope view opens and closes, how long
 * the muzzle flash shows, and which side the sound cue names. Apart from the cue test, which calls
 * a plain function, the tests give weapons to a WeaponFixture character, press buttons and step
 * the host. Give leaves a weapon on its holster, so a test must draw it before it aims or fires.
 * Draw presses the slot's button, which means that a second Draw of the same slot holsters the
 * weapon.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class SlotAndScopeTests
{
    [Fact]
    public void Drawing_puts_the_model_in_the_hand_and_the_other_on_its_holster()
    {
        using var f = new WeaponFixture();
        var rifle = f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        var pistol = f.Give(WeaponCatalog.Handgun, 1, 7, 0);
        // A weapon that is carried but not drawn hangs on its holster, which gives the starting
        // point for the parent checks below.
        Assert.Same(rifle.holsterPosition, rifle.weaponTransform!.Transform.Parent);
        f.Draw(0);
        Assert.Same(rifle, f.Character.currentWeapon);
        Assert.Same(rifle.handPosition, rifle.weaponTransform.Transform.Parent);
        Assert.Equal(0, f.Character.currWeaponArrayIndex);
        Assert.True(f.Character.usingRifle && f.Character.rifleAiming);
        Assert.Equal(rifle.weaponType, f.Inner.Animator.GetInteger(CharacterParams.WeaponType));
        Assert.Same(rifle.weaponMuzzlePoint!.SceneObject.GetComponent<ComPonentControl>(), f.Character.currentCom);
        // Drawing the second weapon must also send the first back to its holster, or two models
        // would stay in the hands.
        f.Draw(1);
        Assert.Same(pistol, f.Character.currentWeapon);
        Assert.Same(rifle.holsterPosition, rifle.weaponTransform.Transform.Parent);
        Assert.Same(pistol.handPosition, pistol.weaponTransform!.Transform.Parent);
    }

    [Theory]
    [InlineData(0, WeaponParams.SwapShotGun)]
    [InlineData(WeaponParams.MeleeSlot, WeaponParams.SwapAxe)]
    public void The_draw_flag_is_up_for_half_a_second(int slot, string flag)
    {
        using var f = new WeaponFixture();
        // A small controller that declares the parameters the draw sets. WeaponType starts at -1,
        // the value that also stands for empty hands after holstering.
        var c = new AnimatorController("Draw");
        c.AddBool(WeaponParams.SwapShotGun);
        c.AddBool(WeaponParams.SwapAxe);
        c.AddInt(CharacterParams.WeaponType, -1);
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, true));
        c.Compile();
        f.Inner.Animator.Controller = c;
        f.Give(slot == 0 ? WeaponCatalog.AssaultRifle : WeaponCatalog.Axe, slot, 30, 0);
        // The button is pressed directly because Draw steps 40 frames, about 0.67 s, and the
        // half-second flag would already be down again.
        f.Host.Press(slot == 0 ? InputButtons.Weapon01 : InputButtons.Weapon03);
        f.Host.Step();
        var drawnAt = f.Host.Time.Time;
        Assert.True(f.Inner.Animator.GetBool(flag));
        Assert.True(f.Host.RunUntil(() => !f.Inner.Animator.GetBool(flag), 60));
        Assert.InRange(f.Host.Time.Time - drawnAt, WeaponParams.DrawTime - 0.02f, WeaponParams.DrawTime + 0.04f);
        Assert.Equal(slot, f.Character.currWeaponArrayIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Pressing_the_button_of_the_slot_in_hand_holsters_it(int slot)
    {
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Give(WeaponCatalog.Handgun, 1, 7, 0);
        f.Draw(slot);
        f.Draw(slot);
        Assert.Equal(-1, f.Character.currWeaponArrayIndex);
        Assert.True(f.Character.currentWeapon.IsEmpty);
        // Empty hands are a real entry in the backpack. The index is -1, yet currentWeapon points
        // to the HandsSlot entry and is not null.
        Assert.Same(f.Character.backpackWeapons[WeaponParams.HandsSlot], f.Character.currentWeapon);
        Assert.False(f.Character.usingRifle || f.Character.rifleAiming);
        Assert.Equal(-1, f.Inner.Animator.GetInteger(CharacterParams.WeaponType));
        Assert.Null(f.Character.currentCom);
    }

    [Fact]
    public void An_empty_slots_button_holsters()
    {
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        // Nothing was given to slot 1, so its button puts the rifle away instead of leaving it in
        // hand.
        f.Draw(1);
        Assert.Equal(-1, f.Character.currWeaponArrayIndex);
        Assert.True(f.Character.currentWeapon.IsEmpty);
    }

    /// <summary>
    /// The view is 25 divided by the level plus one: level 1 gives 12.5 and level 3 gives 6.25.
    /// Level 2 is 8.33 itself, since 25 / 3 = 8.333 would fail at three decimals. Level 7 gives the
    /// same as 3, so higher levels do not narrow the view further.
    /// </summary>
    [Theory]
    // scope level -> field of view
    [InlineData(0, 25f)]
    [InlineData(1, 12.5f)]
    [InlineData(2, 8.33f)]
    [InlineData(3, 6.25f)]
    [InlineData(7, 6.25f)]
    public void The_scope_view_narrows_the_view_by_level_and_aim_flips_it(int level, float fov)
    {
        using var f = new WeaponFixture();
        var sniper = f.Give(WeaponCatalog.SniperRifle, 0, 5, 0);
        sniper.AimPointLevel = level;
        f.Draw(0);
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.True(f.Character.sniperAim);
        Assert.Equal(fov, f.Camera.FieldOfView, 3);
        // A frame without the button separates the two presses, so the second counts as a new
        // press and flips the view back.
        f.Host.Step();
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.False(f.Character.sniperAim);
        Assert.Equal(Scope.NormalFieldOfView, f.Camera.FieldOfView);
    }

    [Fact]
    public void A_sniper_shot_leaves_the_scope_view_and_aim_enters_it_again()
    {
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.SniperRifle, 0, 5, 0);
        f.Draw(0);
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.True(f.Character.sniperAim);
        // The shot itself closes the scope view, with no press of aim. The next press must
        // therefore open it; a toggle still holding the old state would close it instead.
        f.Fire(1);
        Assert.Equal(1, f.Character.shotsFired);
        Assert.False(f.Character.sniperAim);
        Assert.Equal(Scope.NormalFieldOfView, f.Camera.FieldOfView);
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.True(f.Character.sniperAim);
    }

    [Theory]
    // weapon, scope model fitted -> aim button gives the scope view
    [InlineData(WeaponCatalog.AssaultRifleName, true, true)]
    [InlineData(WeaponCatalog.AssaultRifleName, false, false)]
    [InlineData(WeaponCatalog.SmgName, true, false)]
    public void A_rifle_takes_the_scope_view_only_with_its_scope_fitted(string weapon, bool fitted, bool scoped)
    {
        using var f = new WeaponFixture();
        var w = f.Give(WeaponCatalog.Find(weapon)!, 0, 30, 0);
        var scope = f.Host.CreateObject("Scope", w.weaponTransform!.Transform);
        // The scope object exists in both cases, and its active state is what counts as fitted.
        // The SMG row shows that a fitted scope is not enough without a weapon that allows the
        // view.
        scope.SetActive(fitted);
        w.AimPoint = scope;
        f.Draw(0);
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.Equal(scoped, f.Character.sniperAim);
    }

    [Fact]
    public void Holstering_leaves_the_scope_view()
    {
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.SniperRifle, 0, 5, 0);
        f.Draw(0);
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        // The sniper rifle is in hand, so this holsters it. The flag, the field of view and the
        // orbit's aiming must reset together, or the camera would stay zoomed with empty hands.
        f.Draw(0);
        Assert.False(f.Character.sniperAim);
        Assert.Equal(Scope.NormalFieldOfView, f.Camera.FieldOfView);
        Assert.False(f.Inner.Orbit.aiming);
    }

    [Fact]
    public void A_shot_flashes_the_muzzle_briefly()
    {
        using var f = new WeaponFixture();
        var w = f.Give(WeaponCatalog.AssaultRifle, 0, 30, 0);
        f.Draw(0);
        var com = w.weaponMuzzlePoint!.SceneObject.GetComponent<ComPonentControl>()!;
        Assert.False(com.FlashShowing);
        f.Host.Hold(InputButtons.Fire);
        f.Host.Step();
        Assert.True(com.FlashShowing);
        f.Host.Release(InputButtons.Fire);
        // Three frames are 0.05 s, after which the flash must be hidden. The counter then confirms
        // that one shot made one flash.
        f.Host.Step(3);
        Assert.False(com.FlashShowing);
        Assert.Equal(1, com.flashes);
    }

    /// <summary>
    /// The larger offset decides the side: 50 to the right and 10 ahead gives right. The last two
    /// rows place the hearing limit between 299 and 301 units.
    /// </summary>
    [Theory]
    // shooter offset from the listener facing +z -> cue (null: out of hearing)
    [InlineData(0f, 50f, GamingUI.SoundUp)]
    [InlineData(0f, -50f, GamingUI.SoundDown)]
    [InlineData(50f, 10f, GamingUI.SoundRight)]
    [InlineData(-50f, -10f, GamingUI.SoundLeft)]
    [InlineData(0f, 299f, GamingUI.SoundUp)]
    [InlineData(0f, 301f, null)]
    public void The_sound_cue_names_the_side_of_the_shot(float x, float z, int? cue)
    {
        // The listener stands away from the origin, so the shot's position must be taken relative
        // to it. A shot 299 ahead lies at z = 309 and would seem out of hearing if measured from
        // the origin.
        Assert.Equal(cue, SoundCue.Index(new Vector3(10f, 0f, 10f), Vector3.UnitZ, Vector3.UnitX, new Vector3(10f + x, 0f, 10f + z)));
    }
}
