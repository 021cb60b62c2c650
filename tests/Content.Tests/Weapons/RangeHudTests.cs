/*
 * Tests the HUD of the weapon range by driving the real scene with button presses. The nested
 * Range loads the scene, lets it run and finds the character, the dummy and the HUD. A test then
 * usually draws a weapon, fixes the camera on a point and fires, in that order, since drawing
 * takes many frames and the shot follows the camera. HUD state is read directly after the frames
 * that change it.
 */
using System.Numerics;
using Islefall.Content.Weapons;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Weapons;

/// <summary>The weapon range with its real HUD: notices, the scope overlay and the ammunition texts.</summary>
public class RangeHudTests
{
    private sealed class Range : IDisposable
    {
        private readonly IDisposable _current;

        public Range()
        {
            Host = HeadlessBackend.CreateHost(seed: 2);
            _current = Host.MakeCurrent();
            ContentCatalog.RegisterAll(Host);
            Host.Scenes.Load(WeaponRangeScene.SceneName);
            // The scene runs for 90 frames first, so the lookups below and the first HUD texts
            // meet a settled range.
            Host.Step(90);
            Character = Host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;
            Dummy = Host.FindObject(o => o.GetComponent<TrainingDummy>() != null)!.GetComponent<TrainingDummy>()!;
            Hud = GamingUI.Instance!;
        }

        public GameHost Host { get; }
        public CharacterControl Character { get; }
        public TrainingDummy Dummy { get; }
        public GamingUI Hud { get; }

        /// <summary>Puts <paramref name="weapon"/> into slot 1 and draws it.</summary>
        public WeaponInfo Draw(string weapon, int magazine, int reserve)
        {
            Assert.True(Character.CarryWeapon(weapon, 1, magazine, reserve));
            // Slots count from zero and buttons from one, so slot 1 is drawn with Weapon02.
            Host.Press(InputButtons.Weapon02);
            // Drawing is not instant. The check after these 40 frames makes a weapon that is not
            // yet in hand fail here and not later in the shot.
            Host.Step(40);
            Assert.Equal(weapon, Character.currentWeapon.weaponName);
            return Character.currentWeapon;
        }

        /// <summary>Holds the camera still behind the shoulder, its centre on <paramref name="point"/>.</summary>
        public void Aim(Vector3 point)
        {
            // The orbit control is switched off first so that it does not overwrite the pose set
            // below.
            Character._camControl!.Enabled = false;
            var cam = Character.m_mainCam!.Transform;
            cam.Position = Character.Transform.Position + new Vector3(0.45f, 1.7f, -2.5f);
            cam.Rotation = MathEx.LookRotation(Vector3.Normalize(point - cam.Position), Vector3.UnitY);
        }

        public void Shoot()
        {
            // Held for one frame and released for the next, so the game sees both the press and
            // the release. The tests count on exactly one round leaving per call.
            Host.Hold(InputButtons.Fire);
            Host.Step();
            Host.Release(InputButtons.Fire);
            Host.Step();
        }

        public void Dispose()
        {
            _current.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Aims at the middle of the head: the top of the torso plus half the head's size, measured
    /// from the dummy's base.
    /// </summary>
    private static Vector3 HeadOf(TrainingDummy d) =>
        d.Transform.Position + new Vector3(0f, TrainingDummyTemplate.TorsoTop + TrainingDummyTemplate.HeadSize / 2f, 0f);

    /// <summary>
    /// The first two rows differ only in the dummy's points and the first and third only in the
    /// weapon, so each change alone is shown to turn the notice off.
    /// </summary>
    [Theory]
    // weapon, dummy's points -> the head-shot notice shows
    [InlineData(WeaponCatalog.MarksmanRifleName, 150f, true)]
    [InlineData(WeaponCatalog.MarksmanRifleName, 1000f, false)]
    [InlineData(WeaponCatalog.SniperRifleName, 150f, false)]
    public void A_head_shot_that_leaves_at_most_its_damage_shows_the_notice(string weapon, float hp, bool notice)
    {
        using var r = new Range();
        // Both are set, so the dummy starts at full points with a maximum that fits them.
        r.Dummy.HPMax = r.Dummy.HP = hp;
        var w = r.Draw(weapon, 5, 0);
        r.Aim(HeadOf(r.Dummy));
        r.Shoot();
        Assert.Equal(1, r.Dummy.hits);
        // A hit on the head does the weapon's own damage or the head-shot damage, whichever is
        // greater, so a strong weapon is not weakened by it.
        Assert.Equal(Math.Max(w.Damage, WeaponParams.HeadShotDamage), r.Dummy.lastDamage);
        Assert.Equal(notice, r.Hud.headShot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_scope_overlay_shows_with_the_scope_view_and_the_crosshair_comes_back_after_the_shot()
    {
        using var r = new Range();
        var sniper = r.Draw(WeaponCatalog.SniperRifleName, 5, 5);
        // The scope level is chosen before aiming, because the overlay and the narrow field of
        // view are checked one frame after the press.
        sniper.AimPointLevel = 1;
        r.Host.Press(InputButtons.Aim);
        r.Host.Step();
        Assert.True(r.Hud.aimPanel!.ActiveSelf);
        Assert.False(r.Hud.aim!.ActiveSelf);
        Assert.Equal(12.5f, r.Character.m_mainCam!.FieldOfView);
        r.Shoot();
        Assert.False(r.Hud.aimPanel.ActiveSelf);
        Assert.True(r.Hud.aim.ActiveSelf);
        Assert.Equal(MouseOrbitImproved.PlainFieldOfView, r.Character.m_mainCam.FieldOfView);
    }

    [Fact]
    public void Each_firearm_slot_shows_its_rounds_as_magazine_slash_reserve()
    {
        using var r = new Range();
        // The texts carry markup, which is stripped so that only the digits and the slash are
        // compared.
        Assert.Equal("30/60", RichText.Strip(r.Hud.bulletCount01!.Text));
        Assert.Equal("7/14", RichText.Strip(r.Hud.bulletCount02!.Text));
        r.Host.Press(InputButtons.Weapon01);
        r.Host.Step(40);
        r.Aim(r.Dummy.Transform.Position + Vector3.UnitY * 1.2f);
        r.Shoot();
        Assert.Equal("29/60", RichText.Strip(r.Hud.bulletCount01.Text));
        Assert.Equal("7/14", RichText.Strip(r.Hud.bulletCount02.Text));
        r.Character.OnReload();
        // The missing round comes out of the reserve: 29/60 becomes 30/59, with the total still
        // 89. No frame is stepped in between, so the text has to change within the reload call
        // itself.
        Assert.Equal("30/59", RichText.Strip(r.Hud.bulletCount01.Text));
    }
}
