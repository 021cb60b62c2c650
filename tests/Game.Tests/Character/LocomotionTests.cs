/*
 * Steps a simulated host frame by frame with scripted axes and buttons, and checks how the
 * player's character walks, jumps, takes cover and sounds. Each test builds its own
 * CharacterFixture, brings the character to the ground with Land, sets input on Host or the
 * camera's yaw on Orbit, steps, and then reads the character's fields, animator parameters or
 * position. New input shows in the results only after a further Step. The fixture places its walls
 * and obstacles unless walls is false, so tests that need open ground or their own blocks switch
 * them off. WeaponCallProbe records weapon calls for the auto-move test.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Character;

public sealed class LocomotionTests
{
    [Fact]
    public void A_character_dropped_above_the_ground_lands_and_switches_to_root_motion()
    {
        using var f = new CharacterFixture(start: new Vector3(0f, 6f, 0f), walls: false);
        f.Host.Step();
        // One frame after starting 6 units up the character is still falling, so the animation
        // must not drive its position yet.
        Assert.False(f.Animator.ApplyRootMotion);
        f.Land();
        Assert.Equal(CharacterControl.LandedGravity, f.Character.gravity);
        Assert.True(f.Animator.GetBool(CharacterParams.Grounded));
        f.Host.Step(120);
        Assert.InRange(f.Position.Y, -0.05f, 0.1f);
        // Standing, the fall speed starts again from the ground each frame instead of growing to the limit.
        Assert.InRange(f.Character.moveDirection.Y, -CharacterControl.GroundedFallSpeed - 0.5f, 0f);
    }

    [Theory]
    [InlineData(60, 1f)]
    [InlineData(30, 1f)]
    [InlineData(20, 1f)]
    [InlineData(60, 0.5f)]
    [InlineData(20, 0.5f)]
    public void A_walk_steps_from_a_doorstep_over_a_sill_and_goes_on(int framesPerSecond, float stick)
    {
        // A doorway's heights: the doorstep 0.125 over the ground, the sill and the floor behind it 0.125 higher.
        const float step = 0.125f;
        using var f = new CharacterFixture(walls: false, frameDelta: 1f / framesPerSecond, start: new Vector3(0f, 0.5f, 0f));
        // The doorstep covers z -3 to 3 with its top at 0.125. The floor behind it covers z 3 to
        // 23 with its top at 0.25, so the walk meets a second rise of 0.125 at z 3 while already
        // standing on the first.
        f.Block("Doorstep", SceneObject.Untagged, new Vector3(0f, step * 0.5f, 0f), new Vector3(3f, step, 6f));
        f.Block("Floor", SceneObject.Untagged, new Vector3(0f, step, 13f), new Vector3(1.2f, 2f * step, 20f));
        f.Land();
        f.Host.SetAxis(InputAxes.Vertical, stick);
        // Scaling the count by the frame rate keeps the walk at five simulated seconds in every
        // case: 300 frames at 60 per second, 100 at 20. The slower rates make each frame's
        // movement longer, which is where stepping up is hardest to keep working.
        f.Host.Step(5 * framesPerSecond);
        f.Host.SetAxis(InputAxes.Vertical, 0f);
        Assert.True(f.Position.Z > 5f, $"the walk stopped at {f.Position} in front of the sill at z 3");
        // The height must match the floor's top, 0.25, within 0.05 below and 0.1 above. Passing z
        // 5 alone would not show that the character climbed the sill rather than going through it.
        Assert.InRange(f.Position.Y, 2f * step - 0.05f, 2f * step + 0.1f);
    }

    [Fact]
    public void Holding_vertical_walks_forward_at_the_root_motion_speed()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        f.Host.Step(5);
        var start = f.Position;
        f.Host.SetAxis(InputAxes.Vertical, 0.5f);
        f.Host.Step(61);
        var moved = f.Position - start;
        // The animator's Speed is twice the stick, so half a stick gives exactly 1 and a full
        // stick gives 2.
        Assert.Equal(2f * 0.5f, f.Animator.GetFloat(CharacterParams.Speed));
        // One second at Speed 1: RootSpeed units forward (+z), nothing sideways.
        Assert.InRange(moved.Z, CharacterFixture.RootSpeed * 0.9f, CharacterFixture.RootSpeed * 1.1f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.05f);
    }

    [Fact]
    public void The_body_turns_with_the_camera_and_walks_where_the_camera_looks()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        // A yaw of 90 degrees points along +x. The walk below must therefore change X and leave Z
        // almost alone, although the input is still the plain vertical axis.
        f.Orbit.x = 90f;
        f.Host.Step(60);
        Assert.InRange(MathEx.Wrap360(f.Yaw), 89f, 91f);
        var start = f.Position;
        f.Host.SetAxis(InputAxes.Vertical, 0.5f);
        f.Host.Step(60);
        var moved = f.Position - start;
        Assert.True(moved.X > 1f, $"moved {moved}");
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.1f);
    }

    [Fact]
    public void The_walk_stops_at_a_wall()
    {
        using var f = new CharacterFixture();
        f.Land();
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Step(60 * 12);
        // The wall's near face is at z = 19.5; the capsule's radius keeps the centre half a unit before it.
        Assert.InRange(f.Position.Z, 18.5f, 19.05f);
    }

    [Fact]
    public void Crouch_flips_on_each_press_and_holding_does_not_repeat()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        f.Host.Hold(InputButtons.Crouch);
        // Ten frames is an even count on purpose for this check: a crouch that flipped on every
        // held frame would end up standing again and fail the assertion below.
        f.Host.Step(10);
        Assert.True(f.Character._crouch);
        Assert.True(f.Animator.GetBool(CharacterParams.Crouch));
        f.Host.Release(InputButtons.Crouch);
        // A frame with the button up must pass before the next press, so that the press counts as
        // a new one and flips the crouch back.
        f.Host.Step();
        f.Host.Press(InputButtons.Crouch);
        f.Host.Step();
        Assert.False(f.Character._crouch);
        Assert.False(f.Animator.GetBool(CharacterParams.Crouch));
    }

    [Fact]
    public void Jump_is_held_in_the_animator_while_the_button_is()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        f.Host.Hold(InputButtons.Jump);
        f.Host.Step(3);
        Assert.True(f.Animator.GetBool(CharacterParams.Jump));
        f.Host.Release(InputButtons.Jump);
        f.Host.Step();
        Assert.False(f.Animator.GetBool(CharacterParams.Jump));
    }

    [Theory]
    [InlineData(0f, false, false)]   // facing the wall tagged "wall" 20 ahead: out of the probe's reach
    [InlineData(90f, true, false)]   // facing the obstacle
    [InlineData(-90f, false, true)]  // facing the ledge
    public void Vault_and_jump_up_trigger_only_in_front_of_their_obstacles(float yaw, bool vault, bool jumpUp)
    {
        using var f = new CharacterFixture();
        f.Land();
        // Stand 1.2 units before the object the yaw faces.
        var stand = yaw switch { 90f => new Vector3(28.8f, 0f, 0f), -90f => new Vector3(-28.8f, 0f, 0f), _ => Vector3.Zero };
        f.Character.Transform.Position = stand;
        f.Orbit.x = yaw;
        // The body needs these frames to turn to the camera's yaw. Pressing jump earlier would
        // probe in the old direction, since the obstacle test follows where the body faces.
        f.Host.Step(60);
        f.Host.Hold(InputButtons.Jump);
        f.Host.Step(2);
        // The character's own flags and the animator's parameters are checked in pairs, so a
        // decision that is made but not passed on to the animation fails here too.
        Assert.Equal(vault, f.Character._jumpOverObstcle);
        Assert.Equal(vault, f.Animator.GetBool(CharacterParams.JumpOverObstcle));
        Assert.Equal(jumpUp, f.Character._jumpUpHigh);
        Assert.Equal(jumpUp, f.Animator.GetBool(CharacterParams.JumpUpHigh));
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(4f, false)]  // closer than 5 units to the wall's position: no slide
    public void The_slide_into_cover_heads_only_for_walls_further_than_five_units(float ahead, bool slides)
    {
        using var f = new CharacterFixture(walls: false);
        // The block is recognised as a wall with its name alone, as it has no tag. The distance
        // counts to its centre: at 8 its near face is at 7.75, and at 4 it is at 3.75.
        f.Block(CharacterNames.WallName, "Untagged", new Vector3(0f, 1.5f, ahead), new Vector3(6f, 3f, 0.5f));
        f.Land();
        f.Host.Press(InputButtons.Action);
        f.Host.Step();
        Assert.Equal(slides, f.Character._canSlideToCover);
        Assert.Equal(slides, f.Animator.GetBool(CharacterParams.SlideToCover));
    }

    [Fact]
    public void Auto_move_runs_forward_and_ends_on_any_sideways_input()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        f.Character.AutoMoveBtn();
        f.Host.Step(30);
        Assert.True(f.Character.isAutoMove);
        // Auto move holds vertical at 2, above the 1 that a full stick gives, without any axis
        // being set.
        Assert.Equal(2f, f.Character.vertical);
        var z = f.Position.Z;
        f.Host.Step(30);
        Assert.True(f.Position.Z > z + 1f);
        // Even a hundredth of the sideways axis ends auto move, so there is no dead zone of that
        // size. The axis then goes back to zero so that the last step shows vertical falling to 0
        // with no input left.
        f.Host.SetAxis(InputAxes.Horizontal, 0.01f);
        f.Host.Step();
        Assert.False(f.Character.isAutoMove);
        f.Host.SetAxis(InputAxes.Horizontal, 0f);
        f.Host.Step();
        Assert.Equal(0f, f.Character.vertical);
    }

    [Fact]
    public void Ending_auto_move_draws_the_slot_that_was_in_hand_again()
    {
        using var f = new CharacterFixture(walls: false);
        // The probe has to sit on the character's own object, and before auto move starts, to
        // receive the weapon calls made there.
        var probe = f.Character.SceneObject.AddComponent<WeaponCallProbe>();
        f.Land();
        f.Character.currWeaponArrayIndex = 1;
        f.Character.currentWeapon = new WeaponInfo { weaponName = "AKM", weaponType = 1 };
        f.Character.AutoMoveBtn();
        // While auto move runs the hand is empty and the index is -1. The slot that was in use
        // must therefore be remembered elsewhere, or the second press could not ask for rifle slot
        // 1 again.
        Assert.Equal(-1, f.Character.currWeaponArrayIndex);
        Assert.Equal(new[] { "hide" }, probe.Calls);
        f.Character.AutoMoveBtn();
        Assert.Equal(new[] { "hide", "rifle 1" }, probe.Calls);
    }

    [Fact]
    public void Cover_engages_at_the_set_wall_and_leaves_with_action()
    {
        using var f = new CharacterFixture();
        f.Land();
        f.Wall!.Transform.Rotation = MathEx.Euler(0f, 30f, 0f);
        // The wall is handed over directly, so the test depends on the cover step itself and not
        // on finding a wall nearby. Its rotation is set first because entering cover takes the
        // angle from it.
        f.Character.currentWall = f.Wall;
        f.Host.Press(InputButtons.Action);
        f.Host.Step();
        Assert.True(f.Character.atWall);
        Assert.True(f.Animator.GetBool(CharacterParams.AtThewall));
        Assert.Equal(30f, f.Character.currentWallAngleY, 2);
        // In cover the body keeps the wall's heading whatever the camera does.
        f.Orbit.x = 120f;
        // The camera asks for 120 degrees, 90 away from the wall's 30. The body must stay at 30,
        // and the camera must be brought back into 0 to 80, which is 30 below and 50 above the
        // wall's angle.
        f.Host.Step(20);
        Assert.InRange(MathEx.Wrap360(f.Yaw), 29f, 31f);
        // and the camera's yaw is held within the wall's limits.
        Assert.InRange(f.Orbit.x, 30f - 30f, 30f + 50f);
        f.Host.Press(InputButtons.Action);
        f.Host.Step();
        Assert.False(f.Character.atWall);
        Assert.False(f.Animator.GetBool(CharacterParams.AtThewall));
    }

    [Fact]
    public void Free_look_returns_the_camera_to_where_it_was()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        f.Orbit.x = 10f;
        // The body first settles on the camera's yaw of 10, so the yaw recorded below is a resting
        // value and any later change would come from the free look.
        f.Host.Step(30);
        f.Host.Hold(InputButtons.LookAround);
        f.Host.Step();
        Assert.True(f.Character.lookAround);
        var yaw = f.Yaw;
        f.Orbit.x = 100f;
        f.Host.Step(20);
        // The body does not follow the camera during free look.
        Assert.Equal(yaw, f.Yaw, 1);
        f.Host.Release(InputButtons.LookAround);
        f.Host.Step(40);
        Assert.False(f.Character.lookAround);
        // Half a second of critically damped return leaves it within a couple of degrees of the start.
        Assert.InRange(f.Orbit.x, 8f, 12f);
    }

    [Fact]
    public void The_crosshair_spreads_while_moving_and_closes_at_rest()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        // Twenty frames are enough for the spread to reach its full value within two decimals, and
        // the same number closes it again after the stick is released.
        f.Host.Step(20);
        Assert.Equal(CharacterControl.MovingSpread, f.Character.aimOffsetValue, 2);
        f.Host.SetAxis(InputAxes.Vertical, 0f);
        f.Host.Step(20);
        Assert.Equal(0f, f.Character.aimOffsetValue, 2);
    }

    [Fact]
    public void Footsteps_never_repeat_a_clip_and_pick_the_soft_ground_set_on_its_layer()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        var clips = Enumerable.Range(0, 4).Select(i => Clip("step" + i)).ToArray();
        // The character gets a copy because footStep reorders its array in place. The untouched
        // list is still needed below to show that no clip was lost.
        f.Character.m_FootstepSounds = clips.ToArray();
        f.Character.m_GroundFootstepSounds = new[] { Clip("soft0"), Clip("soft1") };
        var played = new List<AudioClip>();
        for (var i = 0; i < 30; i++)
        {
            f.Character.footStep();
            // After each call the clip just played stands at index 0, where the next pick does not
            // look. Reading that slot gives the order of play.
            played.Add(f.Character.m_FootstepSounds[0]);
        }
        for (var i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
        Assert.Equal(clips.ToHashSet(), f.Character.m_FootstepSounds.ToHashSet());
        // A soft patch under the feet, with the walkable ground still within the ground test's reach.
        f.Block("Mud", "Untagged", f.Position + new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.1f, 3f)).Layer = GameLayers.SoftGround;
        // With two clips and index 0 excluded, only the clip at index 1 can be picked. The result
        // is certain despite the random choice, and finding it at index 0 afterwards proves that
        // the soft set was used.
        var soft = f.Character.m_GroundFootstepSounds[1];
        f.Character.footStep();
        Assert.Same(soft, f.Character.m_GroundFootstepSounds[0]);
    }

    private static AudioClip Clip(string name) => new(name, new float[64]);
}

/// <summary>Records the weapon calls the character's view hands to the weapons' handlers.</summary>
internal sealed class WeaponCallProbe : Component
{
    /// <summary>
    /// Holds the calls in the order they arrived, so a test can compare the whole sequence and also
    /// catch an extra call.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The game reaches these handlers by their method names, as the probe shares no interface with
    /// it. Renaming one or changing its parameters would silently break the recording.
    /// </summary>
    public void HideAllWeapon() => Calls.Add("hide");

    public void SwapRifle(int slot) => Calls.Add("rifle " + slot);

    public void SwapAxe() => Calls.Add("axe");
}
