/*
 * Drives the HUD's value setters and checks the texts, fills, icons and active flags they leave
 * behind. Most tests build a HudFixture, give it a starting state that differs from the expected
 * one, call the setter through Do so that the host is current, and then read the HUD's public
 * fields. The crosshair and auto-fire tests use a MatchFixture instead, because they need a landed
 * playing character whose fields the HUD reads or writes.
 */
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Tests.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Hud;

[Collection(HudFixture.Collection)]
public class GamingUIValueTests
{
    /// <summary>
    /// A ping of -1 gives an empty text, while 0 is still a reading and prints as "ping:0".
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(87, "ping:87")]
    [InlineData(0, "ping:0")]
    public void Ping_text(int value, string text)
    {
        using var f = new HudFixture();
        // The stale text gives the -1 case its meaning: the setter has to clear the label, and
        // merely skipping the write would fail.
        f.Hud.pingText!.Text = "old";
        f.Do(() => f.Hud.SetPingText(value));
        Assert.Equal(text, f.Hud.pingText.Text);
    }

    [Fact]
    public void Ping_without_a_text_does_nothing()
    {
        using var f = new HudFixture();
        f.Hud.pingText = null;
        // There is no assertion because the test passes as long as the call does not throw.
        f.Do(() => f.Hud.SetPingText(87));
    }

    /// <summary>
    /// Zero and negative values both count as not worn, yet the text is still written: "-5" of 100
    /// gives "-5/100" on a disabled label. The 62.5 row shows that a fractional maximum keeps its
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData("0", 100f, "0/100", false)]
    [InlineData("75", 100f, "75/100", true)]
    [InlineData("-5", 100f, "-5/100", false)]
    [InlineData("40", 62.5f, "40/62.5", true)]
    public void Armour_text_icon_and_item_follow_the_value(string value, float max, string text, bool worn)
    {
        using var f = new HudFixture();
        var wornIcon = HudFixture.Icon(200);
        // Seed 200 lies outside the Weapons icons, so the assertions can tell an untouched picture
        // from one replaced by an empty-slot icon.
        f.Hud.armourImage!.Texture = wornIcon;
        f.Hud.heartImage!.Texture = wornIcon;
        var vest = f.Host.CreateObject("vest");
        var helmet = f.Host.CreateObject("helmet");
        // Both items start in the opposite state, so each row passes only if the setter switches
        // them.
        vest.SetActive(!worn);
        helmet.SetActive(!worn);
        f.Do(() =>
        {
            f.Hud.SetArHpText(value, max, vest);
            f.Hud.SetHeartHPText(value, max, helmet);
        });
        Assert.Equal(text, f.Hud.arHp!.Text);
        Assert.Equal(text, f.Hud.heartHPText!.Text);
        Assert.Equal(worn, f.Hud.arHp.Enabled);
        Assert.Equal(worn, f.Hud.heartHPText.Enabled);
        // Assert.Same compares references: a worn piece must leave the picture as it was, and only
        // an unworn one swaps in the empty icon from Weapons.
        Assert.Same(worn ? wornIcon : f.Hud.Weapons[GamingUI.EmptyArmourIcon], f.Hud.armourImage.Texture);
        Assert.Same(worn ? wornIcon : f.Hud.Weapons[GamingUI.EmptyHeartIcon], f.Hud.heartImage.Texture);
        Assert.Equal(worn, vest.ActiveSelf);
        Assert.Equal(worn, helmet.ActiveSelf);
        // The parsed number is kept without clamping, so "-5" is stored as -5.
        Assert.Equal(int.Parse(value), f.Hud.tempArmourHP);
        Assert.Equal(int.Parse(value), f.Hud.tempHeartHP);
    }

    [Fact]
    public void The_two_argument_armour_form_leaves_items_alone_and_comes_back_on_a_new_value()
    {
        using var f = new HudFixture();
        // Zero disables the text first, so the next call has to enable it again and not just
        // rewrite it.
        f.Do(() => f.Hud.SetArHpText("0", 100f));
        Assert.False(f.Hud.arHp!.Enabled);
        f.Do(() => f.Hud.SetArHpText("100", 100f));
        Assert.True(f.Hud.arHp.Enabled);
        Assert.Equal("100/100", f.Hud.arHp.Text);
        Assert.Equal(100, f.Hud.tempArmourHP);
    }

    /// <summary>
    /// The label is twice the level plus one, so level 2 gives 2 * (2 + 1) = "x6". The slot only
    /// picks which label is written and has no part in the number.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "x2")]
    [InlineData(1, 1, true, "x4")]
    [InlineData(0, 2, false, "x6")]
    [InlineData(1, 3, true, "x8")]
    public void Scope_labels_show_the_magnification_and_their_group_follows_the_flag(int slot, int level, bool shown, string label)
    {
        using var f = new HudFixture();
        // The flag acts on the label's parent object, so the test starts that parent in the
        // opposite state.
        var group = f.Hud.aimLevel[slot]!.Transform.Parent!.SceneObject;
        group.SetActive(!shown);
        f.Do(() => f.Hud.SetAimLevelText(slot, level, shown));
        // The label is written even when its group ends up hidden, as in the row with level 2.
        Assert.Equal(label, f.Hud.aimLevel[slot]!.Text);
        Assert.Equal(shown, group.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(GamingUI.SetKillText), "12")]
    [InlineData(nameof(GamingUI.SetAliveText), "57")]
    public void Counters_are_white_rich_text(string setter, string value)
    {
        using var f = new HudFixture();
        // SendMessage finds the setter by its name, which lets one test body serve both counters;
        // nameof in the rows keeps those names in step with a rename.
        f.Do(() => f.Hud.SceneObject.SendMessage(setter, value));
        var text = setter == nameof(GamingUI.SetKillText) ? f.Hud.killText! : f.Hud.aliveText!;
        Assert.Equal("<color=#FFFFFF>" + value + "</color>", text.Text);
    }

    [Fact]
    public void Fills_and_slot_icons()
    {
        using var f = new HudFixture();
        f.Do(() =>
        {
            f.Hud.SetMedicalCold(0.25f);
            f.Hud.SetTankFill(0.5f);
            f.Hud.SetFireColdFill(0.75f);
            f.Hud.SetWeapon01Image(3);
            f.Hud.SetWeapon02Image(7);
            f.Hud.SetWeapon03Image(12);
            // Index 99 is past the end of the thirty icons, so this call must neither throw nor
            // disturb the entry 3 set above.
            f.Hud.SetWeapon01Image(99);
        });
        Assert.Equal(0.25f, f.Hud.medicalColdIma!.FillAmount);
        Assert.Equal(0.5f, f.Hud.tankFireColdIma!.FillAmount);
        Assert.Equal(0.75f, f.Hud.fireColdIma!.FillAmount);
        Assert.Same(f.Hud.Weapons[3], f.Hud.weapon01!.Texture);
        Assert.Same(f.Hud.Weapons[7], f.Hud.weapon02!.Texture);
        Assert.Same(f.Hud.Weapons[12], f.Hud.weapon03!.Texture);
        // This setter takes no amount: it brings the fill from the 0.25 set above back to a full
        // 1.
        f.Do(f.Hud.SetMedicalFill);
        Assert.Equal(1f, f.Hud.medicalColdIma.FillAmount);
    }

    [Fact]
    public void Crosshair_arms_spread_outwards_by_the_characters_offset_and_take_the_target_colour()
    {
        using var m = new MatchFixture();
        m.Open(SceneNames.MainOffline);
        m.Land();
        var hud = m.Hud;
        // Scene objects are constructed directly here, outside a frame, so the host has to be
        // current for the whole block.
        using (m.Host.MakeCurrent())
        {
            // The fixture's HUD has no arms; give it a crosshair like a scene would.
            var aim = new SceneObject("aim", hud.Transform);
            aim.AddComponent<UiRect>();
            UiImage Arm(string name, float x, float y)
            {
                var o = new SceneObject(name, aim.Transform);
                o.AddComponent<UiRect>().Position = new Vector2(x, y);
                return o.AddComponent<UiImage>();
            }
            (hud.up, hud.down, hud.left, hud.right, hud.mid) = (Arm("u", 0, -14), Arm("d", 0, 14), Arm("l", -14, 0), Arm("r", 14, 0), Arm("m", 0, 0));
            // The rest poses must be captured after the arms are placed, because the spread is
            // measured from them.
            hud.upPos = GamingUI.PoseOf(hud.up);
            hud.downPos = GamingUI.PoseOf(hud.down);
            hud.leftPos = GamingUI.PoseOf(hud.left);
            hud.rightPos = GamingUI.PoseOf(hud.right);
        }
        // The offset is added to each arm's rest distance along its own axis: 14 + 15 = 29, so the
        // upper arm goes from y -14 to -29 and the right one from x 14 to 29.
        m.Controller.playingCharacter!.aimOffsetValue = 15f;
        m.Host.Step();
        Vector2 At(UiImage? arm) => arm!.GetComponent<UiRect>()!.Position;
        Assert.Equal(new Vector2(0, -29), At(hud.up));
        Assert.Equal(new Vector2(0, 29), At(hud.down));
        Assert.Equal(new Vector2(-29, 0), At(hud.left));
        Assert.Equal(new Vector2(29, 0), At(hud.right));
        // The stored pose has y pointing up while UiRect has it pointing down, so the arm at y -29
        // reads as +29 here.
        Assert.Equal(new Vector3(0, 29, 0), hud.upPosOffset);
        // Going back to zero must give exactly the rest position, which shows that the offset is
        // applied to the captured pose and does not build up over frames.
        m.Controller.playingCharacter.aimOffsetValue = 0f;
        m.Host.Step();
        Assert.Equal(new Vector2(0, -14), At(hud.up));

        using (m.Host.MakeCurrent()) hud.AimColorChange(true);
        // The colour covers mid as well as the four arms.
        Assert.All(new[] { hud.up, hud.down, hud.left, hud.right, hud.mid }, p => Assert.Equal(hud.aimEnemy, p!.Color));
        using (m.Host.MakeCurrent()) hud.AimColorChange(false);
        Assert.All(new[] { hud.up, hud.down, hud.left, hud.right, hud.mid }, p => Assert.Equal(hud.notAimEnemy, p!.Color));
    }

    [Fact]
    public void The_auto_fire_switch_sets_the_playing_characters_flag()
    {
        using var m = new MatchFixture();
        m.Open(SceneNames.MainOffline);
        m.Land();
        // The host stays current to the end of the test, since the toggle's creation and its
        // change handler both run outside a frame.
        using var _ = m.Host.MakeCurrent();
        var toggle = UiToggle.Create(m.Hud.Transform, "autoFire", "Auto", Vector2.Zero, Vector2.Zero, 20f, Color.White, Color.White);
        // Assigned before the toggle first changes, so the HUD already knows it when AutoFire
        // runs.
        m.Hud.autoFire = toggle;
        // The handler drops the event's argument, so AutoFire is called the same way for on and
        // off and the flag must still follow the switch in both directions.
        toggle.ValueChanged += _ => m.Hud.AutoFire();
        toggle.IsOn = true;
        Assert.True(m.Controller.playingCharacter!.autoFire);
        toggle.IsOn = false;
        Assert.False(m.Controller.playingCharacter.autoFire);
    }
}
