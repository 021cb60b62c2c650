/*
 * Tests the recoil spring by itself, with a fixed time step, and then the Recoil component driven
 * by fire presses on a headless host.
 */
using System.Numerics;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class RecoilTests
{
    [Fact]
    public void The_spring_settles_a_kick_back_to_rest()
    {
        var spring = new SpringEulerAngle(20f, 15f) { value = new Vector3(-10f, 2f, 0f) };
        var peak = 0f;
        // 200 updates of 0.02 s are four seconds. The starting kick is about 10.2 long, so the
        // peak limit of 10.3 leaves almost no room for growth.
        for (var i = 0; i < 200; i++)
        {
            spring.Update(0.02f, Vector3.Zero);
            peak = MathF.Max(peak, spring.value.Length());
        }
        Assert.True(spring.value.Length() < 0.1f, $"still at {spring.value}");
        Assert.True(peak <= 10.3f, $"overshot to {peak}");
        spring.Clear();
        Assert.Equal(Vector3.Zero, spring.value);
        Assert.Equal(Vector3.Zero, spring.dampValue);
    }

    [Fact]
    public void A_press_of_fire_kicks_up_within_the_ranges_and_the_object_turns_back()
    {
        using var host = HeadlessBackend.CreateHost(seed: 4);
        using var _ = host.MakeCurrent();
        var recoil = host.CreateObject("Gun").AddComponent<Recoil>();
        for (var i = 0; i < 20; i++)
        {
            host.Press(InputButtons.Fire);
            host.Step();
            var kick = recoil.recoilTarget!.value;
            Assert.InRange(kick.X, -20f, 0f);
            Assert.InRange(kick.Y, -3f, 2f);
            host.Step(5);
        }
        host.Step(300);
        // The dot product is the cosine of half the angle between the rotations, so 0.999 allows
        // about five degrees from rest.
        Assert.True(Quaternion.Dot(recoil.Transform.Rotation, Quaternion.Identity) > 0.999f);
    }
}
