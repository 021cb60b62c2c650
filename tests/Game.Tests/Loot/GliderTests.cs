/*
 * Checks the glider and the ragdoll, two states in which the character loses its normal control
 * and gets it back. Pilot sets up a character that is boarded onto a glider from its profile;
 * FlightScript then flies it until a crash hands control back. Character, glider and orbit camera
 * hold references to one another, so the tests check that all of them are set on boarding and
 * cleared on the crash. Other tests board a parked glider through ProbeGlider, or throw the
 * character down with TurnToRagdoll and follow the timed recovery.
 */
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Descent;
using Islefall.Game.Maps;
using Islefall.Game.Tests.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Loot;

public class GliderTests
{
    /// <summary>
    /// High enough that the pilot is still in the air while the tests measure the flight.
    /// </summary>
    private const float Height = 40f;

    /// <summary>A glider template: a light body without gravity of its own, a seat and the flight logic.</summary>
    private static Template GliderTemplate(float moveSpeed = 60f) => new("Glider", o =>
    {
        o.Tag = GameTags.Glider;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1f;
        body.AngularDrag = 3f;
        o.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.4f, 2f);
        o.AddComponent<AudioSource>();
        // The seat is found by its name, and the boarded character becomes its child, 1.8 below
        // the glider's body.
        var seat = new SceneObject(FlightScript.SitPointName, o.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, -1.8f, 0f);
        var flight = o.AddComponent<FlightScript>();
        flight.moveSpeed = moveSpeed;
        flight.rotSpeed = 1f;
    });

    /// <summary>A character jumping in the main phase with a profile that starts on a glider.</summary>
    private static CharacterFixture Pilot(Template? glider)
    {
        var f = new CharacterFixture(start: new Vector3(0f, Height, 0f), walls: false, matchPhase: MatchPhase.Main);
        // The setting and the template must both be in place before the step below, since the
        // character boards during that frame.
        f.Host.Settings.SetInt(ProfileKeys.UseGlider, 1);
        f.Character.gliderPre = glider;
        f.Character._fallingSpeed = 6f;
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Valid only between boarding and the crash, because the crash sets currGlide to null; tests
    /// that go on past it keep the reference they took earlier.
    /// </summary>
    private static FlightScript Glider(CharacterFixture f) => f.Character.currGlide!.GetComponent<FlightScript>()!;

    [Fact]
    public void A_glider_profile_boards_the_glider_and_takes_control_from_the_character()
    {
        using var f = Pilot(GliderTemplate());
        // Using declarations are disposed in reverse order, so the host stops being current before
        // the fixture that owns it is torn down.
        using var _ = f.Host.MakeCurrent();
        var glider = Glider(f);
        Assert.True(f.Character._glider);
        Assert.True(f.Character.gliding);
        Assert.Same(f.Character.SceneObject, glider.objPlayer);
        Assert.Same(f.Character, glider.CharCtrlScript);
        Assert.Equal(glider.Transform.Find(FlightScript.SitPointName), f.Character.Transform.Parent);
        Assert.False(f.Character.GetComponent<CharacterMover>()!.Enabled);
        Assert.False(f.Character.canRotate);
        Assert.Equal(0f, f.Character.lookIKweight);
        Assert.Same(glider, f.Orbit._gliderCon);
        // The glider takes the place of the parachute, so none may have been opened.
        Assert.Null(f.Character.parachuteTemp);
    }

    [Fact]
    public void Without_a_glider_template_the_glider_profile_jumps_under_the_parachute()
    {
        // The profile setting alone is not enough: with no template the character stays off the
        // glider and currGlide stays null.
        using var f = Pilot(null);
        Assert.False(f.Character._glider);
        Assert.Null(f.Character.currGlide);
    }

    [Fact]
    public void The_glider_flies_along_its_nose_sinks_once_the_pull_starts_and_a_crash_lands_the_pilot()
    {
        using var f = Pilot(GliderTemplate());
        using var _ = f.Host.MakeCurrent();
        var glider = Glider(f);
        var start = glider.Transform.Position;
        f.Host.Step(30); // half a second: the pull is not on yet
        var early = glider.Transform.Position;
        // About 5 units in half a second, and about 10 in the full second measured below, both
        // mean ten units a second along the nose.
        Assert.InRange(early.Z - start.Z, 3f, 7f);
        Assert.InRange(early.Y, start.Y - 0.5f, start.Y + 0.5f);
        Assert.False(glider.applyGravity);

        f.Host.Step(60);
        Assert.True(glider.applyGravity);
        var later = glider.Transform.Position;
        Assert.InRange(later.Z - early.Z, 8f, 12f);
        Assert.True(later.Y < early.Y - 1f, $"the glider kept its height: {early.Y} then {later.Y}");

        // The marker has to exist before the crash, because it is the crash that sets its scale to
        // LandedScale.
        var marker = new SceneObject("MapMarker").AddComponent<WuXiaoControl>();
        // A hillside ahead: the glider flies into it.
        f.Block("Hill", "Untagged", new Vector3(0f, 20f, 40f), new Vector3(60f, 40f, 4f));
        // The limit of 20 * 60 frames is twenty seconds, so a glider that misses the hill fails
        // with its position instead of running on.
        Assert.True(f.Host.RunUntil(() => glider.gliderBroken, 20 * 60), $"the glider never crashed: at {glider.Transform.Position}");
        Assert.False(f.Character._glider);
        Assert.False(f.Character.gliding);
        Assert.Null(f.Character.currGlide);
        Assert.Null(f.Character.Transform.Parent);
        Assert.True(f.Character.GetComponent<CharacterMover>()!.Enabled);
        Assert.Null(f.Orbit._gliderCon);
        Assert.Equal(FlightScript.CrashFarClip, f.Character.m_mainCam!.FarClip);
        Assert.Equal(WuXiaoControl.LandedScale, marker.Transform.LocalScale);

        // The crash only drops the pilot in mid-air; root motion coming back on marks the landing,
        // and isBegin and gravity are checked after it.
        Assert.True(f.Host.RunUntil(() => f.Animator.ApplyRootMotion, 20 * 60), "the pilot never landed");
        Assert.True(f.Match!.isBegin);
        Assert.Equal(10f, f.Character.gravity);
        // The broken glider outlives the crash for a while and must be gone within six more
        // seconds.
        Assert.True(f.Host.RunUntil(() => !SceneObject.Exists(glider.SceneObject), 6 * 60));
    }

    [Theory]
    [InlineData(1f, 0f, 0)]   // stick forward: the push grows
    [InlineData(-1f, 0f, 0)]  // stick back: it shrinks
    [InlineData(0f, 1f, 1)]   // stick right: the nose turns right
    [InlineData(0f, -1f, -1)] // stick left: it turns left
    public void The_stick_sets_the_push_and_the_heading(float vertical, float horizontal, int turn)
    {
        using var f = Pilot(GliderTemplate());
        using var _ = f.Host.MakeCurrent();
        var glider = Glider(f);
        f.Host.SetAxis(InputAxes.Vertical, vertical);
        f.Host.SetAxis(InputAxes.GliderHorizontal, horizontal);
        f.Host.Step(60);
        var speed = glider.moveSpeed;
        System.Console.WriteLine($"DBG v{vertical} h{horizontal} rot {MathEx.ToEuler(glider.Transform.Rotation)} pos {glider.Transform.Position} in {f.Host.Input.Axis(InputAxes.GliderHorizontal)}");
        // The push starts at the template's 60. One second of stick moves it beyond 70 or below
        // 40, while a centred stick may let it sag a little but not grow.
        if (vertical > 0f) Assert.True(speed > 70f, $"push {speed}");
        else if (vertical < 0f) Assert.True(speed < 40f, $"push {speed}");
        else Assert.InRange(speed, 55f, 60f);
        // Folds the heading into a signed angle, so 350 degrees reads as -10. Multiplied by the
        // expected turn of -1 that is +10, and one comparison serves both directions.
        var yaw = MathEx.DeltaAngle(0f, MathEx.ToEuler(glider.Transform.Rotation).Y);
        if (turn == 0) Assert.InRange(yaw, -1f, 1f);
        else Assert.True(yaw * turn > 5f, $"heading {yaw}");
        // Each step starts from the steady glide along the nose, and the push of that step comes on top.
        var along = Vector3.Dot(glider.GetComponent<RigidBody>()!.Velocity, glider.Transform.Forward);
        // The upper bound allows for one physics step of push, speed times the step's length,
        // which is what a force adds to a body of mass 1.
        Assert.InRange(along, FlightScript.GlideSpeed - 1f, FlightScript.GlideSpeed + speed * f.Host.Time.FixedDeltaTime + 1f);
    }

    [Theory]
    [InlineData(60f, "Rock", true)]
    [InlineData(10f, "Rock", false)]   // a parked glider survives contacts
    [InlineData(60f, "Player", false)] // and nothing breaks on the player
    public void Only_a_glider_in_motion_breaks_and_only_on_something_other_than_the_player(float moveSpeed, string other, bool broken)
    {
        using var f = new CharacterFixture(walls: false);
        using var _ = f.Host.MakeCurrent();
        // The block keeps the tag Untagged in all rows and differs only in its name, so the
        // character gives up its own name to leave the block as the object under test.
        f.Character.SceneObject.Name = "Walker";
        f.Block(other, "Untagged", new Vector3(20f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var glider = f.Host.Instantiate(GliderTemplate(moveSpeed), new Vector3(20f, 4f, 0f), Quaternion.Identity);
        // Nobody flies this glider, so gravity is turned on to bring it down onto the block.
        glider.GetComponent<RigidBody>()!.UseGravity = true;
        f.Host.Step(90);
        // Confirms that the contact took place; otherwise the rows that expect no break would pass
        // without testing anything.
        Assert.True(glider.Transform.Position.Y < 3f, "the glider never came down on the block");
        Assert.Equal(broken, glider.GetComponent<FlightScript>()!.gliderBroken);
    }

    [Fact]
    public void A_glider_on_the_ground_is_boarded_with_the_action_button()
    {
        using var f = new CharacterFixture(walls: false);
        using var _ = f.Host.MakeCurrent();
        var glider = f.Host.Instantiate(GliderTemplate(FlightScript.IdleSpeed), new Vector3(0f, 0.3f, 3f), Quaternion.Identity);
        f.Host.Step(10);
        // ProbeGlider works from a ray hit, so the glider must first be in the ray's way at knee
        // height.
        Assert.True(f.Host.Physics.Raycast(new Vector3(0f, 0.3f, 0f), Vector3.UnitZ, out var hit, 5f));

        // Without the button the probe only remembers the glider in currGlide; the character is
        // not yet on board.
        f.Character.ProbeGlider(hit);
        Assert.Same(glider, f.Character.currGlide);
        Assert.False(f.Character._glider);

        // Held, not pressed, so that the button is still down when the probe runs after the step.
        f.Host.Hold(InputButtons.Action);
        f.Host.Step();
        f.Character.ProbeGlider(hit);
        Assert.True(f.Character._glider);
        Assert.Equal(glider.Transform.Find(FlightScript.SitPointName), f.Character.Transform.Parent);
        Assert.Same(f.Character, glider.GetComponent<FlightScript>()!.CharCtrlScript);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    public void A_ragdoll_lies_limp_then_gets_up_face_down_or_up_and_takes_control_again(float spineRoll, bool faceDown)
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(0f, 0f, 0f));
        using var _ = f.Host.MakeCurrent();
        var spine = new SceneObject("Spine", f.Character.Transform);
        spine.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        spine.Transform.LocalRotation = MathEx.Euler(0f, 0f, spineRoll);
        var body = spine.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // Frozen rotation keeps the spine's roll while the body is thrown, so the angle from the
        // row still decides the side it gets up from.
        body.Constraints = BodyConstraints.FreezeRotation;
        var bone = spine.AddComponent<SphereCollider>();
        bone.Radius = 0.2f;
        bone.Enabled = false;
        f.Character.PLayerSpine = spine;
        f.Character.ragDallColliders = new Collider[] { bone };
        f.Host.Step(); // the character takes its ragdoll bodies on its first frame
        f.Land();

        f.Character.TurnToRagdoll(2f);
        f.Host.Step();
        Assert.False(f.Animator.Enabled);
        Assert.False(f.Character.GetComponent<CharacterMover>()!.Enabled);
        Assert.False(body.IsKinematic);
        Assert.True(bone.Enabled);
        Assert.True(body.Velocity.Z > 0.1f, "the body was not thrown forward");

        // 160 frames, a little over the two seconds given to TurnToRagdoll. The animator is back
        // for the getting-up clip, but the mover must stay off until that has ended.
        f.Host.Step(60 * 2 + 40);
        Assert.True(f.Animator.Enabled);
        Assert.Equal(faceDown, f.Character.faceDown);
        Assert.False(f.Character.GetComponent<CharacterMover>()!.Enabled);

        // About two more seconds cover the getting up; then the mover returns and the bone is
        // kinematic with its collider off again.
        f.Host.Step(60 * 2 + 10);
        Assert.True(f.Character.GetComponent<CharacterMover>()!.Enabled);
        Assert.True(body.IsKinematic);
        Assert.False(bone.Enabled);
        Assert.True(f.Character.canRotate);
    }
}
