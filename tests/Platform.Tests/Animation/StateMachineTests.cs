/*
 * Checks how an animator's state graph reacts to parameters: which transition is taken, on which
 * frame, and what is left of a trigger afterwards. Most tests build a graph, put it on a figure in
 * a headless host, set parameters and step, then compare the name of the current state on layer 0.
 * A parameter set between steps shows its effect only after the next step, so the order of set,
 * step and assert is part of each case. One shared locomotion graph serves the table of sequences
 * and two further tests, while the others build smaller graphs aimed at one rule.
 */
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;

namespace Islefall.Platform.Tests.Animation;

/// <summary>Parameters driving states: transitions on conditions, triggers, exit times and any-state jumps.</summary>
public sealed class StateMachineTests
{
    /// <summary>A small locomotion graph of the usual shape.</summary>
    private static AnimatorController Locomotion()
    {
        // WeaponType starts at -1 so that the aiming condition, which asks for 3, does not hold at
        // the start.
        var c = new AnimatorController("Loco")
            .AddFloat("Speed").AddBool("Crouch").AddInt("WeaponType", -1).AddTrigger("Jump").AddTrigger("Die");
        var layer = c.AddLayer("Base");
        // The first state added is the one the layer starts in, and the tests rely on finding Idle
        // after one frame.
        var idle = layer.AddState("Idle", AnimationFixtures.Hold("idle", AnimationFixtures.Leg, 0f));
        var walk = layer.AddState("Walk", AnimationFixtures.Hold("walk", AnimationFixtures.Leg, -20f));
        var run = layer.AddState("Run", AnimationFixtures.Hold("run", AnimationFixtures.Leg, -40f));
        var crouch = layer.AddState("Crouch", AnimationFixtures.Hold("crouch", AnimationFixtures.Leg, -70f));
        var jump = layer.AddState("Jump", AnimationFixtures.Hold("jump", AnimationFixtures.Leg, -90f, 0.5f, loop: false));
        var aim = layer.AddState("AimPistol", AnimationFixtures.Hold("aim", AnimationFixtures.Arm, -90f));
        var dead = layer.AddState("Dead", AnimationFixtures.Hold("dead", AnimationFixtures.Leg, 0f, 1f, loop: false));
        // The pairs around 0.1 and 2 use strict comparisons both ways, so a Speed exactly on a
        // threshold keeps the current state rather than flipping between two.
        idle.AddTransition(walk, 0f).When("Speed", ConditionMode.Greater, 0.1f);
        walk.AddTransition(idle, 0f).When("Speed", ConditionMode.Less, 0.1f);
        walk.AddTransition(run, 0f).When("Speed", ConditionMode.Greater, 2f);
        run.AddTransition(walk, 0f).When("Speed", ConditionMode.Less, 2f);
        // Crouch can be entered from these three states only, not from aiming or jumping. Its sole
        // way back leads to Idle, so a figure that crouched while running has to pass through Idle
        // and Walk again.
        foreach (var s in new[] { idle, walk, run }) s.AddTransition(crouch, 0f).If("Crouch");
        crouch.AddTransition(idle, 0f).IfNot("Crouch");
        idle.AddTransition(aim, 0f).When("WeaponType", ConditionMode.Equals, 3);
        aim.AddTransition(idle, 0f).When("WeaponType", ConditionMode.NotEqual, 3);
        layer.AddAnyStateTransition(jump, 0f).If("Jump");
        // Exit time is a fraction of the clip, so 1 means the full 0.5 s of the jump. With no
        // condition beside it, the jump ends on its own.
        jump.AddTransition(idle, 0f).AfterExitTime(1f);
        // Dead has no transitions of its own, which is why clearing Crouch or raising Speed leaves
        // the figure there.
        layer.AddAnyStateTransition(dead, 0f).If("Die");
        return c;
    }

    /// <summary>
    /// Since one frame follows each step, the table also fixes how far a single frame may go.
    /// Speed=3 from Idle satisfies both idle to walk and walk to run, yet the first frame must end
    /// in Walk and only the empty second step reaches Run.
    /// </summary>
    public static TheoryData<string, string[]> Sequences => new()
    {
        // Each step: parameter changes (name=value, !trigger), then one frame, then the expected state.
        { "walk then run then back", new[] { "Speed=1 > Walk", "Speed=3 > Run", "Speed=1 > Walk", "Speed=0 > Idle" } },
        { "run needs walking first", new[] { "Speed=3 > Walk", " > Run" } },
        { "crouch from a run and back to idle", new[] { "Speed=1 > Walk", "Crouch=true > Crouch", "Speed=0 > Crouch", "Crouch=false > Idle" } },
        { "int condition", new[] { "WeaponType=3 > AimPistol", "WeaponType=5 > Idle", "WeaponType=3 > AimPistol", "WeaponType=-1 > Idle" } },
        { "trigger from any state", new[] { "Speed=1 > Walk", "!Jump > Jump" } },
        { "unconsumed bool holds", new[] { "Crouch=true > Crouch", " > Crouch", " > Crouch" } },
        { "death beats everything", new[] { "Crouch=true > Crouch", "!Die > Dead", "Crouch=false > Dead", "Speed=5 > Dead" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Parameter_changes_lead_to_expected_states(string why, string[] steps)
    {
        // The label only names the row in test output; discarding it keeps the parameter from
        // counting as unused.
        _ = why;
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _c = host.MakeCurrent();
        var animator = AnimationFixtures.Humanoid(host, Locomotion()).GetComponent<Animator>()!;
        // One frame lets the layer enter its starting state before the sequence begins.
        host.Step();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        foreach (var step in steps)
        {
            // "Speed=1 > Walk" splits into "Speed=1 " and " Walk". A step such as " > Run" has
            // only a blank before the arrow, and removing empty entries leaves no changes, so it
            // just runs a frame.
            var parts = step.Split('>');
            foreach (var change in parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (change.StartsWith('!')) { animator.SetTrigger(change[1..]); continue; }
                var kv = change.Split('=');
                // The setter is picked from the text: true or false means a bool, the name
                // WeaponType means an integer, and anything else is parsed as a float. A row using
                // another integer parameter needs its name added here, or it would go to SetFloat.
                if (kv[1] is "true" or "false") animator.SetBool(kv[0], kv[1] == "true");
                else if (kv[0] == "WeaponType") animator.SetInteger(kv[0], int.Parse(kv[1]));
                else animator.SetFloat(kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            host.Step();
            var info = animator.GetCurrentAnimatorStateInfo(0);
            // Trimming is needed because the part after the arrow keeps its leading space.
            Assert.True(info.IsName(parts[1].Trim()), $"after '{step}' the layer is in '{info.Name}'");
        }
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_only()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _c = host.MakeCurrent();
        var animator = AnimationFixtures.Humanoid(host, Locomotion()).GetComponent<Animator>()!;
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", animator.GetCurrentAnimatorStateInfo(0).Name);
        // Reading a trigger with GetBool tells whether it is still pending, so false here means
        // the transition used it up.
        Assert.False(animator.GetBool("Jump"));
        // The jump (0.5 s, no loop) ends by exit time and must not restart: the trigger was used up.
        host.Step(40);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        // The second long wait catches a jump that would restart only after Idle had been reached.
        host.Step(40);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_trigger_no_transition_can_use_waits_and_a_reset_clears_it()
    {
        var c = new AnimatorController("Wait").AddBool("Ready").AddTrigger("Go");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", AnimationFixtures.Hold("a", AnimationFixtures.Leg, 0f));
        var b = layer.AddState("B", AnimationFixtures.Hold("b", AnimationFixtures.Leg, 10f));
        // Both conditions must hold for this transition. Go alone must neither move the layer nor
        // be spent, otherwise setting Ready later would find the trigger gone.
        a.AddTransition(b, 0f).If("Ready").If("Go");
        b.AddTransition(a, 0f).IfNot("Ready");
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _c = host.MakeCurrent();
        var animator = AnimationFixtures.Humanoid(host, c).GetComponent<Animator>()!;
        animator.SetTrigger("Go");
        host.Step(5);
        Assert.Equal("A", animator.GetCurrentAnimatorStateInfo(0).Name);
        // Five frames have passed with the trigger set and it is still pending, so an unused
        // trigger does not expire by itself.
        Assert.True(animator.GetBool("Go"));
        animator.SetBool("Ready", true);
        host.Step();
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo(0).Name);
        // Going back to A needs only Ready to be false. From there the trigger is set and reset
        // with no frame between, so the three frames with Ready true must find nothing to act on.
        animator.SetBool("Ready", false);
        host.Step();
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        animator.SetBool("Ready", true);
        host.Step(3);
        Assert.Equal("A", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_cross_fade_blends_the_pose_and_reports_the_destination()
    {
        var c = new AnimatorController("Fade").AddBool("Up");
        var layer = c.AddLayer("Base");
        var down = layer.AddState("Down", AnimationFixtures.Hold("down", AnimationFixtures.Arm, 0f));
        var up = layer.AddState("Up", AnimationFixtures.Hold("up", AnimationFixtures.Arm, -90f));
        // The fade takes 0.5 s, which is ten frames of 0.05 s.
        down.AddTransition(up, 0.5f).If("Up");
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.05f);
        using var _c = host.MakeCurrent();
        var figure = AnimationFixtures.Humanoid(host, c);
        var animator = figure.GetComponent<Animator>()!;
        var arm = AnimationFixtures.Bone(figure, AnimationFixtures.Arm);
        host.Step();
        animator.SetBool("Up", true);
        host.Step(); // transition starts
        host.Step(5); // 0.25 s into a 0.5 s fade
        Assert.True(animator.IsInTransition(0));
        // The current state is already the destination while the fade is still running; code that
        // needs to know whether the old pose still counts has to ask IsInTransition.
        Assert.Equal("Up", animator.GetCurrentAnimatorStateInfo(0).Name);
        // Halfway through, the arm should be near -45. In an even fade one frame is worth 9
        // degrees, so the 10 degree margin tolerates being one frame early or late.
        Assert.InRange(AnimationFixtures.Pitch(arm), -55f, -35f);
        // Six more frames bring the fade to 0.55 s, just beyond its length.
        host.Step(6);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(-90f, AnimationFixtures.Pitch(arm), 1f);
    }

    [Fact]
    public void Exit_time_of_a_loop_fires_at_that_point_of_any_loop()
    {
        var c = new AnimatorController("Exit").AddBool("Stop");
        var layer = c.AddLayer("Base");
        var loop = layer.AddState("Loop", AnimationFixtures.Hold("loop", AnimationFixtures.Leg, 0f, 1f));
        var after = layer.AddState("After", AnimationFixtures.Hold("after", AnimationFixtures.Leg, 5f));
        // Both the bool and the exit point are required. Stop is set at 0.7, after the first
        // loop's 0.5 has gone by, so having once passed the point is not enough and the transition
        // waits for 1.5. The clock reads 1.4 at the first check and 1.6 at the second.
        loop.AddTransition(after, 0f).If("Stop").AfterExitTime(0.5f);
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.1f);
        using var _c = host.MakeCurrent();
        var animator = AnimationFixtures.Humanoid(host, c).GetComponent<Animator>()!;
        host.Step(7); // 0.7 of the first loop: past the exit point before the bool is set
        animator.SetBool("Stop", true);
        host.Step(7); // up to 1.4: not yet at the next loop's 0.5
        Assert.Equal("Loop", animator.GetCurrentAnimatorStateInfo(0).Name);
        host.Step(2);
        Assert.Equal("After", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_resumes_where_it_was()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.1f);
        using var _c = host.MakeCurrent();
        var animator = AnimationFixtures.Humanoid(host, Locomotion()).GetComponent<Animator>()!;
        host.Step(3);
        var before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        animator.Enabled = false;
        // The value is stored although the animator is off, and no state changes until it runs
        // again. The first enabled frame then goes straight to Walk.
        animator.SetFloat("Speed", 1f);
        host.Step(10);
        // An exact comparison is right here, because a clock that was not advanced at all has no
        // rounding to allow for.
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        animator.Enabled = true;
        host.Step();
        Assert.Equal("Walk", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Graphs_with_faults_are_refused_when_first_used()
    {
        var undeclared = new AnimatorController("Bad");
        var l = undeclared.AddLayer("Base");
        var a = l.AddState("A", null);
        // The condition names a parameter the controller never declared. Building the graph raises
        // nothing; the exception comes from Compile.
        a.AddTransition(l.AddState("B", null)).If("Missing");
        Assert.Throws<InvalidOperationException>(() => undeclared.Compile());

        var wrongMode = new AnimatorController("Bad2").AddFloat("Speed");
        var l2 = wrongMode.AddLayer("Base");
        // Here the parameter exists but is a float, and If is a yes-or-no condition, so the
        // mismatch of kinds has to be rejected.
        l2.AddState("A", null).AddTransition(l2.AddState("B", null)).If("Speed");
        Assert.Throws<InvalidOperationException>(() => wrongMode.Compile());
    }

    [Fact]
    public void Transitions_that_waited_for_a_fade_or_an_exit_time_are_taken_without_a_new_parameter()
    {
        var c = new AnimatorController("Waits").AddFloat("Speed");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimationFixtures.Hold("idle", AnimationFixtures.Leg, 0f));
        var walk = layer.AddState("Walk", AnimationFixtures.Hold("walk", AnimationFixtures.Leg, -20f));
        var run = layer.AddState("Run", AnimationFixtures.Hold("run", AnimationFixtures.Leg, -40f, 0.5f));
        var rest = layer.AddState("Rest", AnimationFixtures.Hold("rest", AnimationFixtures.Leg, 10f));
        // Speed is set to 3 once and meets all three conditions from then on. The later
        // transitions are held back only by this fade of ten frames and by the run's exit time, so
        // an animator that looked at conditions only when a parameter changed would get stuck in
        // Walk or Run.
        idle.AddTransition(walk, 0.2f).When("Speed", ConditionMode.Greater, 0.1f);
        walk.AddTransition(run, 0f).When("Speed", ConditionMode.Greater, 2f);
        // Exit time 0.9 of the 0.5 s run clip is 0.45 s, or 22.5 frames of 0.02 s. The checks
        // after 20 and after 23 frames fall on either side of it.
        run.AddTransition(rest, 0f).When("Speed", ConditionMode.Greater, 2f).AfterExitTime(0.9f);
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        var a = AnimationFixtures.Humanoid(host, c).GetComponent<Animator>()!;
        host.Step(2);
        a.SetFloat("Speed", 3f);
        host.Step();
        Assert.Equal("Walk", a.GetCurrentAnimatorStateInfo(0).Name);
        host.Step(5);
        Assert.Equal("Walk", a.GetCurrentAnimatorStateInfo(0).Name); // mid fade only any-state transitions may interrupt
        a.SetFloat("Speed", 3f); // the same value again is no change
        host.Step(6); // the fade has ended: the walk gives way to the run at once
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo(0).Name);
        host.Step(20); // 0.4 s: not yet at the exit time of 0.45 s
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo(0).Name);
        host.Step(3);
        Assert.Equal("Rest", a.GetCurrentAnimatorStateInfo(0).Name);
    }
}
