/*
 * Checks what changes a character's health and what follows from it: hits through helmet and
 * armour, poison, drowning, medical kits, death, kills and the hurt indicator. Plain damage sums
 * run on a bare character from Bare, without a match or HUD. Tests that need the HUD or the alive
 * counter use Landed, which freezes that counter; kits and drowning use a CharacterFixture.
 * Effects that take time are checked by stepping frames just short of the expected moment and then
 * just past it, at 60 frames a second.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Tests.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Character;

public class HealthTests
{
    /// <summary>
    /// Runs no frame, so damage has to work on a character that has not been stepped. The host is
    /// current only while the character is built; the caller must make it current again and dispose
    /// it.
    /// </summary>
    private static (GameHost Host, CharacterControl Character) Bare()
    {
        var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var character = host.CreateObject("Player").AddComponent<CharacterControl>();
        return (host, character);
    }

    /// <summary>A landed offline match whose counter moves only by what the test does.</summary>
    private static MatchFixture Landed(float alive)
    {
        var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land();
        // These are set after landing, with the count last, so that the test begins with exactly
        // the number it asked for.
        f.Controller.isReport = false;
        f.Controller.temp = float.MaxValue;
        f.Controller.AliveCount = alive;
        return f;
    }

    private const string DeadState = "Dead";

    private static CharacterControl Player(MatchFixture f) => f.Controller.playingCharacter!;

    [Theory]
    // helmet, armour, damage, source -> helmet, armour, health
    [InlineData(0f, 0f, 30f, "Bot", 0f, 0f, 70f)]
    [InlineData(20f, 0f, 30f, "Bot", 0f, 0f, 90f)]
    [InlineData(0f, 50f, 30f, "Bot", 0f, 20f, 100f)]
    [InlineData(0f, 20f, 30f, "Bot", 0f, 0f, 90f)]
    [InlineData(50f, 50f, 30f, "Bot", 20f, 50f, 100f)]
    [InlineData(10f, 15f, 30f, "Bot", 0f, 0f, 95f)]
    [InlineData(10f, 15f, 20f, "Bot", 0f, 5f, 100f)]
    [InlineData(50f, 50f, 30f, CharacterControl.PoisonSource, 50f, 50f, 70f)]
    [InlineData(0f, 0f, 10000f, "Bomb", 0f, 0f, -9900f)]
    public void Helmet_then_armour_take_the_damage_and_poison_goes_past_both(
        float helmet, float armour, float damage, string source, float helmetAfter, float armourAfter, float healthAfter)
    {
        var (host, c) = Bare();
        // The host is the outer scope, so it stops being current before it is disposed.
        using (host)
        using (host.MakeCurrent())
        {
            c.heart = helmet;
            c.armour = armour;
            // Each layer takes what it can and passes on the rest. With helmet 10, armour 15 and
            // damage 30, the helmet takes 10, the armour 15, and the last 5 bring health to 95.
            // Health is not held at zero: 10000 leaves −9900.
            c.TakeDamage(damage, source);
            Assert.Equal(helmetAfter, c.heart);
            Assert.Equal(armourAfter, c.armour);
            Assert.Equal(healthAfter, c.health);
            Assert.Equal(source, c.killerName);
        }
    }

    [Fact]
    public void In_the_waiting_area_nothing_hurts()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        // An empty scene is enough: there is no match here, so the loaded scene's name is all that
        // marks the waiting area. The step after Load lets the change happen before the character
        // is created.
        host.Scenes.Register(SceneNames.WaitOffline, _ => { });
        host.Scenes.Load(SceneNames.WaitOffline);
        host.Step();
        using var _ = host.MakeCurrent();
        var c = host.CreateObject("Player").AddComponent<CharacterControl>();
        c.TakeDamage(500f, "Bot");
        // Neither the health nor the recorded killer may change, so a hit here must be dropped
        // before anything is noted.
        Assert.Equal(100f, c.health);
        Assert.True(c.alive);
        Assert.Equal("", c.killerName);
    }

    [Fact]
    public void Death_plays_at_once_and_the_results_open_three_seconds_later_with_one_fewer_alive_once()
    {
        using var f = Landed(alive: 40f);
        var c = Player(f);
        using (f.Host.MakeCurrent())
        {
            var controller = new AnimatorController("Dying").AddTrigger(CharacterControl.DieTrigger);
            var layer = controller.AddLayer("Base");
            layer.DefaultState = layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
            // The transition starts from any state and takes no time, so the death state is
            // reached within the two frames stepped after the killing hit.
            layer.AddAnyStateTransition(layer.AddState(DeadState, new AnimationClip(DeadState, 1f, false)), 0f).If(CharacterControl.DieTrigger);
            var animator = c.SceneObject.AddComponent<Animator>();
            animator.Controller = controller;
            // The animator is added after the character has started, so the field is set by hand.
            c._animator = animator;
        }
        f.Host.Step();
        using (f.Host.MakeCurrent())
        {
            c.heart = 10f;
            // A bar is created only if the HUD has none, so that the fill can be checked either
            // way.
            f.Hud.playerHpSlider ??= f.Host.CreateObject("HpBar").AddComponent<UiImage>();
            // The helmet takes 10 of the 60, which leaves 50 health and a bar filled by half. The
            // next hit of 70 finds no helmet and leaves −20.
            c.TakeDamage(60f, "Bot");
            Assert.Equal(50f, c.health);
            Assert.True(c.alive);
            Assert.Equal(0.5f, f.Hud.playerHpSlider!.FillAmount, 3);
            c.TakeDamage(70f, "Bot");
            Assert.False(c.alive);
            // Further hits, another report of 0 health and the poison leave the corpse and its killer alone.
            c.TakeDamage(50f, "Other");
            // Still 50 − 70: the hit from "Other" took nothing. This is read before UpdateHP(0),
            // since the health is 0 by the end.
            Assert.Equal(-20f, c.health);
            c.UpdateHP(0f);
            c.SetPosionTimer(DuQuanTrigger.OutsideTimer, 5f);
        }
        f.Host.Step(2);
        Assert.True(c._animator!.GetCurrentAnimatorStateInfo(0).IsName(DeadState));
        // With the two frames above, 122 have passed since death, just over two seconds, so the
        // panel must still be closed.
        f.Host.Step(60 * 2);
        Assert.False(f.Hud.deathPanel!.ActiveSelf);
        Assert.Equal(40f, f.Controller.AliveCount);
        // Now 187 frames, or about 3.1 seconds, have passed, and both the panel and the lower
        // count are due.
        f.Host.Step(60 + 5);
        Assert.True(f.Hud.deathPanel.ActiveSelf);
        Assert.Equal(39f, f.Controller.AliveCount);
        // The results count the place the player died at: (100 − 40) × 1, half of it as money.
        Assert.Equal(30, f.Controller.getMoney);
        Assert.Equal("Bot", c.killerName);
        Assert.Equal(0f, c.health);
        // Five more seconds show that the death is taken off the counter only once.
        f.Host.Step(60 * 5);
        Assert.Equal(39f, f.Controller.AliveCount);
    }

    [Fact]
    public void Poison_ticks_reach_the_damage_each_second_past_the_helmet()
    {
        using var f = Landed(alive: 90f);
        var c = Player(f);
        f.Host.Step();
        using (f.Host.MakeCurrent())
        {
            c.heart = 50f;
            // Starts poison at 5 damage a tick. The helmet of 50 is there to show that poison
            // leaves it whole.
            c.SetPosionTimer(DuQuanTrigger.OutsideTimer, 5f);
        }
        // The first tick is due after a full second: none at 55 frames, one at 65 (95 left) and a
        // second by 125 (90 left).
        f.Host.Step(55);
        Assert.Equal(100f, c.health);
        f.Host.Step(10);
        Assert.Equal(95f, c.health);
        f.Host.Step(60);
        Assert.Equal(90f, c.health);
        Assert.Equal(50f, c.heart);
        Assert.Equal(CharacterControl.PoisonSource, c.killerName);
        // The source text is a key: a player reads the poison as the bots' poison deaths name it.
        Assert.Equal(Islefall.Game.Languages.LocalizationKeys.Smog, c.KillerShownName);
        c.killerName = "Bob";
        Assert.Equal("Bob", c.KillerShownName);
    }

    [Fact]
    public void A_medical_kit_heals_in_full_at_once_and_the_next_waits_about_ten_seconds()
    {
        using var f = new CharacterFixture(walls: false, matchPhase: MatchPhase.Waiting);
        var c = f.Character;
        f.Host.Step();
        c.health = 12f;
        c.medicalCount = 2;
        f.Host.Press(InputButtons.Medical);
        f.Host.Step();
        Assert.Equal(100f, c.health);
        Assert.Equal(1, c.medicalCount);
        // The cool-down runs from 1 down to 0 as a fraction, so one frame after use it is only
        // just below 1.
        Assert.InRange(c.medicalColdTimer, 0.99f, 1f);

        c.health = 40f;
        // After about nine seconds the cool-down is still running, so the press must neither heal
        // nor use up the second kit.
        f.Host.Step(60 * 9);
        f.Host.Press(InputButtons.Medical);
        f.Host.Step();
        Assert.Equal(40f, c.health);
        Assert.Equal(1, c.medicalCount);

        // This brings the wait to about 10.5 seconds, past the end of the cool-down; the timer
        // must rest at exactly 0.
        f.Host.Step(60 + 30);
        Assert.Equal(0f, c.medicalColdTimer);
        f.Host.Press(InputButtons.Medical);
        f.Host.Step();
        Assert.Equal(100f, c.health);
        Assert.Equal(0, c.medicalCount);

        // Without a kit the button does nothing, cool-down or not.
        c.health = 40f;
        // Eleven seconds outlast the cool-down, so the lack of a kit is the only thing left to
        // stop the healing.
        f.Host.Step(60 * 11);
        f.Host.Press(InputButtons.Medical);
        f.Host.Step();
        Assert.Equal(40f, c.health);
        Assert.Equal(0, c.medicalCount);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    public void More_than_one_unit_below_the_sea_level_drowns_within_frames(float seaHeight, bool survives)
    {
        using var f = new CharacterFixture(walls: false, matchPhase: MatchPhase.Waiting);
        using (f.Host.MakeCurrent())
        {
            var sea = f.Host.CreateObject("SeaLevel");
            sea.Transform.Position = new Vector3(0f, seaHeight, 0f);
            // The character stands at height 0, so a sea at 0.5 leaves it half a unit under, which
            // it survives, while 1.5 is past the limit of one unit.
            f.Match!.seaLevel = sea.Transform;
        }
        f.Host.Step(5);
        Assert.Equal(survives, f.Character.alive);
        // −900 is 100 less a single hit of 1000: although five frames run, drowning must not
        // strike again after death.
        Assert.Equal(survives ? 100f : -900f, f.Character.health);
        if (!survives) Assert.Equal(CharacterControl.OtherSource, f.Character.killerName);
    }

    [Fact]
    public void Kills_count_up_and_the_hud_shows_them()
    {
        using var f = Landed(alive: 50f);
        var c = Player(f);
        f.Host.Step();
        using (f.Host.MakeCurrent())
        {
            c.AddKillCount();
            c.AddKillCount();
        }
        Assert.Equal(2, c.KillCount);
        Assert.Equal("2", MatchFixture.Plain(f.Hud.killText));
    }

    [Theory]
    [InlineData(0f, 10f, "up")]
    [InlineData(2f, -10f, "down")]
    [InlineData(10f, 3f, "right")]
    [InlineData(-10f, -3f, "left")]
    public void The_hurt_indicator_shows_the_side_the_attacker_is_on(float x, float z, string side)
    {
        using var f = Landed(alive: 50f);
        var c = Player(f);
        f.Host.Step();
        var hud = f.Hud;
        using (f.Host.MakeCurrent())
        {
            UiImage Indicator(string name)
            {
                var o = new SceneObject(name, hud.Transform);
                o.AddComponent<UiRect>();
                var image = o.AddComponent<UiImage>();
                // Hidden from the start, so an indicator found active was shown by the call under
                // test.
                o.SetActive(false);
                return image;
            }
            hud.upHurt = Indicator("up");
            hud.downHurt = Indicator("down");
            hud.leftHurt = Indicator("left");
            hud.rightHurt = Indicator("right");
            // A turned character: the attacker offsets are in its own frame, so its facing must count.
            c.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
            // The side follows the larger part of the offset: (2, −10) is down and (10, 3) is
            // right. With the character turned by 90 degrees, an attacker ahead of it lies along
            // the world's x axis, so ignoring the facing would show a wrong side.
            c.SetHurtUI(c.Transform.Position + Vector3.Transform(new Vector3(x, 0f, z), c.Transform.Rotation));
        }
        var shown = new[] { hud.upHurt, hud.downHurt, hud.leftHurt, hud.rightHurt }.Where(i => i!.SceneObject.ActiveSelf).Select(i => i!.SceneObject.Name);
        // Comparing the whole list also proves that the other three stay hidden.
        Assert.Equal(new[] { side }, shown);
    }
}
