/*
 * Steps a headless host to check how a character sets itself up and how the orbit and plane
 * cameras place themselves. The character and orbit tests build a CharacterFixture, and the orbit
 * tests land the character first, then change input, settings or camera fields, step, and read the
 * result. The plane test needs only a bare host with a plane and a PlayerCamera. Orbit tests start
 * at (100, 0, 100) with the fixture's walls left out, so the only obstacle near the camera is one
 * the test adds.
 */
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Character;

public sealed class CharacterSetupTests
{
    [Fact]
    public void The_first_frame_renames_the_character_and_finds_the_last_holster_of_each_name()
    {
        using var f = new CharacterFixture(walls: false);
        var o = f.Character.SceneObject;
        // Two holsters share a name: the first is a direct child, the last sits deeper under
        // "Spine". The later one must win, while the axe holster below the first must still be
        // found.
        var first = f.Host.CreateObject(CharacterNames.LeftHolster, o.Transform);
        var branch = f.Host.CreateObject("Spine", o.Transform);
        var last = f.Host.CreateObject(CharacterNames.LeftHolster, branch.Transform);
        var axe = f.Host.CreateObject(CharacterNames.AxeHolster, first.Transform);
        var gun = f.Host.CreateObject(CharacterNames.ShotGun, branch.Transform);
        var model = f.Host.CreateObject("AKM", o.Transform);
        // The model is active when it enters the list, so the later check shows that the first
        // frame hides listed weapon models.
        f.Character.WeaponList.Add(new WeaponInfo { weaponName = "AKM", weaponTransform = model });
        // The name is stored before the first step because the character reads it during that
        // frame.
        f.Host.Settings.SetString(ProfileKeys.PlayerName, "Ana");
        f.Host.Step();
        Assert.Equal(CharacterNames.LocalPrefix + "0", o.Name);
        Assert.Same(last.Transform, f.Character.leftHolster);
        Assert.NotSame(first.Transform, f.Character.leftHolster);
        Assert.Same(axe.Transform, f.Character.axeHolster);
        Assert.Same(gun, f.Character.ShotGun);
        Assert.False(model.ActiveSelf);
        Assert.Equal("Ana", f.Character.playerName);
        Assert.Equal(-1, f.Animator.GetInteger(CharacterParams.WeaponType));
        Assert.NotNull(f.Character._camControl);
    }

    [Fact]
    public void Outside_the_waiting_area_a_new_character_falls_with_its_device_and_no_gravity()
    {
        // At a height of 50 the ground is too far away to end the fall during the 61 frames that
        // are run.
        using var f = new CharacterFixture(walls: false, start: new Vector3(0f, 50f, 0f), matchPhase: MatchPhase.Main);
        f.Host.Step();
        Assert.Equal(0f, f.Character.gravity);
        Assert.False(f.Animator.GetBool(CharacterParams.Grounded));
        Assert.Same(f.Character, f.Match!.playingCharacter);
        // Carried, it sinks at the device's fall speed: one unit a second.
        var y = f.Position.Y;
        f.Host.Step(60);
        // Sixty frames of 1/60 second make one second, so the drop should be about 1 unit, with
        // 0.1 allowed either way.
        Assert.InRange(y - f.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void The_first_ground_contact_of_the_main_phase_starts_the_match()
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(0f, 3f, 0f), matchPhase: MatchPhase.Main);
        f.Host.Step();
        // One frame at a height of 3 must not count as contact; Land then runs frames until root
        // motion is on.
        Assert.False(f.Match!.isBegin);
        f.Land();
        Assert.True(f.Match.isBegin);
        // Landing also sets the orbit's longest distance to its close value, which the camera
        // tests rely on when they read distanceMax.
        Assert.Equal(CharacterControl.CloseCameraDistance, f.Orbit.distanceMax);
    }
}

public sealed class OrbitCameraTests
{
    [Fact]
    public void The_camera_stays_behind_the_character_at_its_longest_distance_on_open_ground()
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        f.Land();
        // Two seconds give the camera time to ease out to its full distance before it is measured.
        f.Host.Step(120);
        var cam = f.Orbit.Transform;
        var target = f.Orbit.PlayerCamTarget!.Position;
        Assert.Equal(f.Orbit.distanceMax, Vector3.Distance(cam.Position, target), 1);
        // Behind: the character is ahead along the camera's view.
        Assert.True(Vector3.Dot(cam.Forward, target - cam.Position) > 0f);
    }

    [Fact]
    public void The_camera_does_not_pass_through_a_wall_behind_the_character()
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        f.Block("BackWall", "Untagged", new Vector3(100f, 2f, 97f), new Vector3(10f, 4f, 0.5f));
        f.Land();
        // Four seconds are far more than the camera needs to settle, so a slow drift into the wall
        // would show as well.
        f.Host.Step(240);
        // The wall's near face is 2.75 behind the character; the camera keeps in front of it.
        Assert.True(f.Orbit.Transform.Position.Z > 97.25f, $"camera at {f.Orbit.Transform.Position}");
    }

    [Fact]
    public void The_aim_button_toggles_the_aim_view_at_the_short_distance()
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        f.Land();
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.True(f.Orbit.aiming);
        f.Host.Step();
        // The distance is read one frame after the flag, so the camera has had a whole frame in
        // the aim view.
        Assert.Equal(2f, f.Orbit.distance);
        f.Host.Press(InputButtons.Aim);
        f.Host.Step();
        Assert.False(f.Orbit.aiming);
    }

    [Theory]
    [InlineData(50f, false, 1f)]
    [InlineData(12.5f, false, 0.2f)]  // a scope turns five times slower
    [InlineData(50f, true, 3f)]       // holding "LookAround" triples it
    public void Mouse_look_steers_by_the_touch_axis(float fieldOfView, bool lookAround, float factor)
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        f.Land();
        f.Orbit.GetComponent<Camera>()!.FieldOfView = fieldOfView;
        if (lookAround) f.Host.Hold(InputButtons.LookAround);
        // The held button and the field of view get two frames to take effect before the yaw is
        // sampled, so only the ten frames with the axis set are measured.
        f.Host.Step(2);
        var x = f.Orbit.x;
        f.Host.SetAxis(InputAxes.TouchHorizontal, 1f);
        f.Host.Step(10);
        // The expected turn is frames × factor × gain × xSpeed. Frame time has no part in it: ten
        // frames at factor 0.2 turn as far as two plain frames.
        Assert.Equal(10 * factor * MouseOrbitImproved.PlainYawGain * f.Orbit.xSpeed, f.Orbit.x - x, 3);
    }

    [Fact]
    public void The_aim_sensitivity_setting_scales_mouse_look()
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        // The setting is written before the first frame runs. Twice the default must give twice
        // the turn, so the stored value acts relative to DefaultLingMin.
        f.Host.Settings.SetFloat(ProfileKeys.LingMin, ProfileKeys.DefaultLingMin * 2f);
        f.Land();
        var x = f.Orbit.x;
        f.Host.SetAxis(InputAxes.TouchHorizontal, 1f);
        f.Host.Step(10);
        Assert.Equal(10 * 2f * MouseOrbitImproved.PlainYawGain * f.Orbit.xSpeed, f.Orbit.x - x, 3);
    }

    [Theory]
    [InlineData(-25f, -20f)]
    [InlineData(85f, 80f)]
    [InlineData(30f, 30f)]
    public void Pitch_is_held_within_its_limits(float pitch, float expected)
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        f.Land();
        f.Orbit.y = pitch;
        // The pitch is written straight to the field, past any input, and one frame must bring it
        // into −20 to 80: −25 becomes −20, 85 becomes 80 and 30 stays.
        f.Host.Step();
        Assert.Equal(expected, f.Orbit.y, 3);
    }

    [Fact]
    public void In_cover_at_a_wall_of_yaw_90_the_camera_yaw_stays_within_60_to_140()
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(100f, 0f, 100f));
        f.Land();
        f.Character.atWall = true;
        f.Character.currentWallAngleY = 90f;
        f.Orbit.x = 0f;
        f.Host.Step();
        // The limits are not even about the wall's yaw: 90 − 30 = 60 below and 90 + 50 = 140
        // above. A yaw of 0 is raised to 60, and 200 is lowered to 140.
        Assert.Equal(60f, f.Orbit.x, 3);
        f.Orbit.x = 200f;
        f.Host.Step();
        Assert.Equal(140f, f.Orbit.x, 3);
    }
}

public sealed class PlaneCameraTests
{
    [Fact]
    public void The_plane_camera_starts_above_the_plane_looking_down_at_it()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var plane = host.CreateObject("Plane");
        plane.Transform.Position = new Vector3(0f, 500f, 0f);
        var cam = host.CreateObject("PlayerCamera").AddComponent<PlayerCamera>();
        cam.target = plane.Transform;
        host.Step();
        var offset = cam.Transform.Position - plane.Transform.Position;
        Assert.InRange(offset.Length(), cam.distance - 0.01f, cam.distance + 0.01f);
        // More than half the distance must be height, which puts the camera over 30 degrees above
        // the plane's level.
        Assert.True(offset.Y > 0.5f * cam.distance, $"camera {offset.Y:F1} above the plane");
        // A dot product above 0.99 allows the view to miss the plane by about 8 degrees at most.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-offset)) > 0.99f);
    }
}
