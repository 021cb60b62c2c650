/*
 * Drives the crosshair's animator with its run and shoot flags and checks both the state it
 * settles in and the spread that results. The phases build on one another: rest, running, firing
 * while still running, and rest again.
 */
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Platform.Backends.Headless;

namespace Islefall.Game.Tests.Hud;

public class AimMarkAnimationTests
{
    [Fact]
    public void The_crosshair_opens_while_running_beats_while_firing_and_closes_at_rest()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var aim = host.CreateObject("Aim");
        var animator = AimMarkAnimation.Attach(aim);
        var mark = aim.GetComponent<AimMarkAnimation>()!;
        host.Step(5);
        Assert.Equal(0f, mark.Spread, 3);

        animator.SetBool(CharacterParams.AimMarkRun, true);
        host.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AimMarkAnimation.RunState));
        Assert.Equal(AimMarkAnimation.RunSpread, mark.Spread, 1);

        // The run flag stays set, so this also shows that firing takes precedence over running.
        animator.SetBool(CharacterParams.AimMarkShoot, true);
        var seen = new List<float>();
        for (var i = 0; i < 40; i++) { host.Step(); seen.Add(mark.Spread); }
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AimMarkAnimation.ShootState));
        // The first ten samples are skipped because the spread is still moving over from the run
        // value. After that it must stay near or above the firing spread and vary by more than 1.
        Assert.True(seen.Skip(10).Min() >= AimMarkAnimation.ShootSpread - 0.5f);
        Assert.True(seen.Skip(10).Max() - seen.Skip(10).Min() > 1f, "no beat while firing");

        animator.SetBool(CharacterParams.AimMarkShoot, false);
        animator.SetBool(CharacterParams.AimMarkRun, false);
        host.Step(40);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AimMarkAnimation.IdleState));
        Assert.Equal(0f, mark.Spread, 1);
    }
}
