using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;

namespace Islefall.Platform.Tests.Animation;

/// <summary>
/// An animator is settled only when no further frame would change its pose unless someone sets a parameter: a
/// body that has fallen and lies still, not one still fading, falling, looping, or about to take a transition.
/// </summary>
public sealed class SettledAnimatorTests
{
    /// <summary>Idle (a loop) falls into a 1 s fall that does not loop when "Down" is set, and gets up when it clears.</summary>
    private static AnimatorController Falling(bool upperLoop = false, float upperWeight = 0f)
    {
        var c = new AnimatorController("Fall").AddBool("Down");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimationFixtures.Hold("idle", AnimationFixtures.Leg, 0f));
        var fall = layer.AddState("Fall", new AnimationClip("fall", 1f, loop: false)
            .Rotate(AnimationFixtures.Leg, 0f, 0f).Rotate(AnimationFixtures.Leg, 1f, 90f));
        idle.AddTransition(fall, 0.2f).If("Down");
        fall.AddTransition(idle, 0.2f).IfNot("Down");
        if (upperLoop) c.AddLayer("Upper", upperWeight).AddState("Wave", AnimationFixtures.Hold("wave", AnimationFixtures.Arm, -40f));
        return c;
    }

    [Fact]
    public void A_fall_is_settled_once_it_has_played_out_and_a_new_parameter_unsettles_it()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        var a = AnimationFixtures.Humanoid(host, Falling()).GetComponent<Animator>()!;
        host.Step(5);
        Assert.False(a.IsSettled); // a loop never rests
        a.SetBool("Down", true);
        Assert.False(a.IsSettled); // a transition would be taken on the next frame
        host.Step(5);
        Assert.True(a.IsInTransition(0));
        Assert.False(a.IsSettled);
        host.Step(25); // 0.6 s into the fall
        Assert.False(a.IsInTransition(0));
        Assert.False(a.IsSettled);
        host.Step(30); // past its end
        Assert.True(a.IsSettled);
        var pitch = AnimationFixtures.Pitch(AnimationFixtures.Bone(a.SceneObject, AnimationFixtures.Leg));
        Assert.Equal(90f, pitch, 1);
        host.Step(10);
        Assert.True(a.IsSettled); // it stays at rest
        a.SetBool("Down", false);
        Assert.False(a.IsSettled);
        host.Step();
        Assert.False(a.IsSettled); // getting up
        a.Play("Fall");
        Assert.False(a.IsSettled); // entered again, not yet played
    }

    [Theory]
    // a second layer looping, at this weight; whether the fallen body counts as settled
    [InlineData(false, 0f, true)]
    [InlineData(true, 0f, true)]    // a silent layer moves nothing
    [InlineData(true, 0.5f, false)] // a playing loop keeps the pose moving
    public void Only_the_layers_that_play_keep_a_fallen_body_from_resting(bool upperLoop, float upperWeight, bool settled)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        var a = AnimationFixtures.Humanoid(host, Falling(upperLoop, upperWeight)).GetComponent<Animator>()!;
        a.SetBool("Down", true);
        host.Step(80);
        Assert.Equal("Fall", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(settled, a.IsSettled);
    }

    [Fact]
    public void A_stopped_loop_is_at_rest()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        var c = new AnimatorController("Still");
        c.AddLayer("Base").AddState("Frozen", AnimationFixtures.Hold("idle", AnimationFixtures.Leg, 30f)).Speed = 0f;
        var a = AnimationFixtures.Humanoid(host, c).GetComponent<Animator>()!;
        host.Step(2);
        Assert.True(a.IsSettled);
        a.Speed = 1f;
        Assert.True(a.IsSettled); // its own speed is still 0
    }
}
