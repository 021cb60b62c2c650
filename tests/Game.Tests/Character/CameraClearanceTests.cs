/*
 * Puts walls or a ceiling close to a landed character and reads where the orbit camera ends up and
 * how the character is drawn. Obstacles are placed from PlayerCamTarget and the camera's present
 * view, so the view must have settled before they are added. Moving in is checked after three
 * frames, whereas easing back out gets 120. The fade curve is also tested directly through
 * AlphaAt, and the last test drives aiming with real key input.
 */
using System.Numerics;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Character;

/// <summary>The orbit camera keeps clear of walls whichever way it looks, fades the character it comes close to, and aims while the key is held.</summary>
public sealed class CameraClearanceTests
{
    private static readonly Vector3 Start = new(100f, 0f, 100f);

    [Theory]
    [InlineData(0f)]    // the wall behind the character's back
    [InlineData(90f)]   // the view turned: the wall is at the character's side, behind the camera
    [InlineData(225f)]
    public void The_camera_stays_in_front_of_a_wall_behind_the_view_whichever_way_the_view_turns(float yaw)
    {
        using var f = new CharacterFixture(walls: false, start: Start);
        f.Land();
        f.Orbit.x = yaw;
        // The new yaw must reach the camera's transform before the direction behind the view is
        // read from it.
        f.Host.Step(2);
        var target = f.Orbit.PlayerCamTarget!.Position;
        // The height is dropped so that the wall stands upright, and the shortened vector is then
        // normalised to keep distances along it true.
        var back = -f.Orbit.Transform.Forward with { Y = 0f };
        back = Vector3.Normalize(back);
        // A wall 1.5 m behind the orbited point, square to the view, wide and tall enough to catch any camera.
        var wall = f.Block("Wall", "Untagged", target + back * 1.75f, new Vector3(12f, 8f, 0.5f));
        // The centre lies at 1.75 and half the thickness is 0.25, so the near face is at 1.5.
        // Without this turn that would hold only for views along an axis.
        wall.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        f.Host.Step(3);
        var cam = f.Orbit.Transform.Position;
        var behindTarget = Vector3.Dot(cam - target, back);
        Assert.True(behindTarget < 1.5f - MouseOrbitImproved.ClearanceRadius * 0.5f, $"camera {behindTarget:0.00} behind the target, wall at 1.5");
        // The lower bound rejects a camera that avoids the wall by collapsing onto the target.
        Assert.True(behindTarget > 0.5f, $"camera only {behindTarget:0.00} behind the target");
        // With the wall gone the camera eases back out to its full distance.
        SceneObject.Destroy(wall);
        f.Host.Step(120);
        Assert.Equal(f.Orbit.distanceMax, Vector3.Distance(f.Orbit.Transform.Position, target), 1);
    }

    [Fact]
    public void A_ceiling_low_over_the_camera_brings_it_down_below_the_ceiling()
    {
        using var f = new CharacterFixture(walls: false, start: Start);
        f.Land();
        f.Orbit.y = 60f; // looking steeply down: the camera rises behind and above the head
        f.Host.Step(2);
        var target = f.Orbit.PlayerCamTarget!.Position;
        // The underside is at 1.25 − 0.25 = 1 above the target. At a pitch of 60 a free camera
        // rises about 0.87 per unit of distance, so beyond roughly 1.15 units it would be in or
        // above the ceiling.
        f.Block("Ceiling", "Untagged", new Vector3(Start.X, target.Y + 1.25f, Start.Z), new Vector3(20f, 0.5f, 20f));
        f.Host.Step(3);
        Assert.True(f.Orbit.Transform.Position.Y < target.Y + 1f, $"camera at {f.Orbit.Transform.Position.Y:0.00}, ceiling from {target.Y + 1f:0.00}");
    }

    [Fact]
    public void The_character_fades_while_the_camera_is_close_and_gets_its_own_materials_back_after()
    {
        using var f = new CharacterFixture(walls: false, start: Start);
        // The body hangs under the character and exists before the first frame, so the fade can
        // include its renderer.
        var body = f.Host.CreateObject("Body", f.Character.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        var original = renderer.Material;
        f.Land();
        f.Host.Step(30);
        Assert.Same(original, renderer.Material);
        Assert.Equal(1f, f.Orbit.characterAlpha);
        var target = f.Orbit.PlayerCamTarget!.Position;
        var back = Vector3.Normalize(-f.Orbit.Transform.Forward);
        // The near face is about 0.5 behind the target, which forces the camera well inside the
        // fading range.
        var wall = f.Block("Wall", "Untagged", target + back * 0.75f, new Vector3(12f, 8f, 0.5f));
        f.Host.Step(3);
        Assert.InRange(f.Orbit.characterAlpha, MouseOrbitImproved.MinCharacterAlpha, 0.5f);
        Assert.NotSame(original, renderer.Material);
        Assert.True(renderer.Material.Transparent);
        // An alpha of at most 0.5 is at most 127.5 on the 0 to 255 scale, hence below 128.
        Assert.True(renderer.Material.Tint.A < 128);
        // The fade must work on another material, because changing the original would show on
        // whatever else uses it.
        Assert.False(original.Transparent);
        SceneObject.Destroy(wall);
        f.Host.Step(120);
        Assert.Same(original, renderer.Material);
        Assert.Equal(1f, f.Orbit.characterAlpha);
    }

    /// <summary>
    /// The curve is flat outside its two ends: 3 gives the same full alpha as the start distance,
    /// and 0 the same minimum as the full-fade distance.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(MouseOrbitImproved.FadeStartDistance, 1f)]
    [InlineData(MouseOrbitImproved.FadeFullDistance, MouseOrbitImproved.MinCharacterAlpha)]
    [InlineData(0f, MouseOrbitImproved.MinCharacterAlpha)]
    public void Fade_by_distance(float distance, float alpha) => Assert.Equal(alpha, MouseOrbitImproved.AlphaAt(distance), 3);

    [Fact]
    public void The_right_button_aims_while_held_and_the_setting_makes_it_a_toggle()
    {
        using var f = new CharacterFixture(walls: false, start: Start);
        f.Land();
        var script = f.Host.Script!;
        script.HoldKey(Key.MouseRight);
        // Five frames with the key down show that holding it does not switch the aim on and off
        // frame by frame.
        f.Host.Step(5);
        Assert.True(f.Orbit.aiming);
        script.ReleaseKey(Key.MouseRight);
        f.Host.Step();
        Assert.False(f.Orbit.aiming);

        // The setting changes while the character is running, so it must take effect without a new
        // start. After each tap the aim has to keep its state for five frames.
        f.Host.Settings.SetInt(DesktopControls.AimToggleKey, 1);
        script.TapKey(Key.MouseRight);
        f.Host.Step(5);
        Assert.True(f.Orbit.aiming);
        script.TapKey(Key.MouseRight);
        f.Host.Step(5);
        Assert.False(f.Orbit.aiming);
    }
}
