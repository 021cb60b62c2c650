/*
 * Builds small animator controllers in code and plays them on a headless host to check what
 * reaches the rest of the scene: event calls, bone poses, root displacement and IK results. Each
 * test makes its host current, puts a controller on a figure and advances a chosen number of
 * frames. It then reads an event log, a bone's pitch or a transform. Because the frame length is
 * usually fixed by the test, the expected numbers follow from frames times frame length. The
 * controller factories here are shared between tests, so a change to a clip length, event time or
 * state order shifts the expectations of several of them.
 */
using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Tests.Physics;

namespace Islefall.Platform.Tests.Animation;

/// <summary>Clip events, layer weights and masks, root motion and the IK pass.</summary>
public sealed class EventAndLayerTests
{
    /// <summary>
    /// Gives a single state on a single layer, so nothing but the clip's own clock decides when
    /// events fire. Event times are in seconds from the clip's start, not fractions of its length.
    /// </summary>
    private static AnimatorController Stepping(float length, bool loop, params (float Time, string Function)[] events)
    {
        var clip = AnimationFixtures.Hold("step", AnimationFixtures.Leg, -10f, length, loop);
        foreach (var (t, f) in events) clip.AddEvent(t, f);
        var c = new AnimatorController("Steps");
        c.AddLayer("Base").AddState("Walk", clip);
        return c;
    }

    /// <summary>
    /// For the 0.3 s row, ten frames cover 3 s: the event times 0.5 and 2.5 fall inside the frames
    /// ending at 0.6 and 2.7, and 1.5 falls on a frame's end. In the 0.25 s row the frames end
    /// exactly on 0.5 and 1.5, where counting both the end of one frame and the start of the next
    /// would give four calls instead of two.
    /// </summary>
    [Theory]
    // frame delta, seconds played, expected footSteps for one event at 0.5 s of a 1 s loop
    [InlineData(1f / 60f, 3.0f, 3)]
    [InlineData(0.3f, 3.0f, 3)] // frames of 0.3 s jump over the event time most loops
    [InlineData(0.25f, 2.0f, 2)] // a frame ending exactly on the event fires it once, not twice
    public void An_event_fires_once_per_loop_even_when_a_frame_jumps_over_it(float frameDelta, float seconds, int expected)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: frameDelta);
        using var _c = host.MakeCurrent();
        var figure = AnimationFixtures.Humanoid(host, Stepping(1f, true, (0.5f, "footStep")));
        // Rounding matters because the quotient of two floats may come out just under the whole
        // number, and a plain cast would then drop a frame.
        host.Step((int)MathF.Round(seconds / frameDelta));
        Assert.Equal(expected, figure.GetComponent<EventLog>()!.Calls.Count(c => c == "footStep"));
    }

    [Fact]
    public void A_frame_spanning_several_loops_fires_the_event_for_each_loop()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.3f);
        using var _c = host.MakeCurrent();
        // The event times 0.05, 0.15 and 0.25 s all lie inside the one 0.3 s frame, so a single
        // step has to deliver three calls.
        var figure = AnimationFixtures.Humanoid(host, Stepping(0.1f, true, (0.05f, "footStep")));
        host.Step(); // 0.3 s = three loops of 0.1 s
        Assert.Equal(3, figure.GetComponent<EventLog>()!.Calls.Count);
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once_including_those_at_its_start_and_end()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.1f);
        using var _c = host.MakeCurrent();
        // Time 0 has no earlier moment to be crossed from, and time 1 is where the clip stops, so
        // both ends need to be included explicitly. Thirty frames of 0.1 s run to 3 s, well past
        // the end, so an end event that repeated while the clip rests there would lengthen the
        // log.
        var figure = AnimationFixtures.Humanoid(host, Stepping(1f, false, (0f, "landing"), (1f, "OnReload")));
        host.Step(30);
        Assert.Equal(new[] { "landing", "OnReload" }, figure.GetComponent<EventLog>()!.Calls);
    }

    [Fact]
    public void Events_reach_methods_with_arguments_and_routines()
    {
        // With 0.05 s frames the first event falls in the frame ending at 0.15 s and the second in
        // the one ending at 0.20 s. The expected log puts "Tagged:door" between the begin and end
        // entries, which holds only if GetInCar runs on across frames and does not block later
        // events.
        var clip = AnimationFixtures.Hold("car", AnimationFixtures.Leg, 0f, 1f, loop: false)
            .AddEvent(0.12f, "GetInCar").AddEvent(0.18f, "Tagged", "door");
        var c = new AnimatorController("Car");
        c.AddLayer("Base").AddState("GetIn", clip);
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.05f);
        using var _c = host.MakeCurrent();
        var log = AnimationFixtures.Humanoid(host, c).GetComponent<EventLog>()!;
        host.Step(20);
        Assert.Equal(new[] { "GetInCar.begin", "Tagged:door", "GetInCar.end" }, log.Calls);
    }

    [Fact]
    public void Events_reach_every_component_that_answers_them_as_components_come_and_go()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.25f);
        using var _c = host.MakeCurrent();
        // Four frames of 0.25 s make one loop, so the footsteps come in frames 2, 6 and 10. The
        // first log hears frames 2 and 6, the second hears 6 and 10, and the only shared one is
        // the first log's second entry and the second log's first. Receivers gathered once and
        // never refreshed would miss the added component or keep calling the destroyed one.
        var figure = AnimationFixtures.Humanoid(host, Stepping(1f, true, (0.5f, "footStep")));
        var first = figure.GetComponent<EventLog>()!;
        host.Step(4); // one footstep
        var second = figure.AddComponent<EventLog>();
        first.Enabled = false; // a message reaches disabled components too
        host.Step(4);
        SceneObject.Destroy(first); // gone at the end of this frame, before the next footstep
        host.Step(4);
        Assert.Equal(2, first.Calls.Count);
        Assert.Equal(2, second.Calls.Count);
        Assert.Equal(first.Frames[1], second.Frames[0]); // both heard the same footstep
    }

    [Fact]
    public void An_event_that_disables_the_animator_stops_the_rest_of_that_frame()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.5f);
        using var _c = host.MakeCurrent();
        // Both events lie inside the first 0.5 s frame, so the second is already due when the
        // first switches the animator off. The remaining three frames check that nothing is
        // delivered later either.
        var figure = AnimationFixtures.Humanoid(host, Stepping(1f, true, (0.1f, "DisableAnimator"), (0.2f, "footStep")));
        host.Step(4);
        Assert.Equal(new[] { "DisableAnimator" }, figure.GetComponent<EventLog>()!.Calls);
    }

    /// <summary>
    /// The two layers disagree on both arm and leg, so each bone shows which layer won: the arm is
    /// 20 on the base and -90 above, the leg -30 and 45. The upper layer starts at weight 0 and is
    /// masked to the upper body, so the leg should read -30 at any weight.
    /// </summary>
    private static AnimatorController TwoLayers()
    {
        var c = new AnimatorController("Layers");
        var baseClip = new AnimationClip("walk", 1f, true).Rotate(AnimationFixtures.Leg, 0f, -30f).Rotate(AnimationFixtures.Arm, 0f, 20f);
        c.AddLayer("Base").AddState("Walk", baseClip);
        var aim = new AnimationClip("aim", 1f, true)
            .Rotate(AnimationFixtures.Arm, 0f, -90f).Rotate(AnimationFixtures.Leg, 0f, 45f) // the leg key must be masked off
            .AddEvent(0.5f, "footStep");
        c.AddLayer("UpperBody", 0f, HumanBones.UpperBody).AddState("Aim", aim);
        return c;
    }

    /// <summary>
    /// At weight 0.5 the arm lies halfway between the layers: 20 + 0.5 * (-90 - 20) = -35. Events
    /// are not scaled the same way: 20 frames of 0.1 s play two loops, giving two events at half or
    /// full weight and none at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0)]
    [InlineData(1f, -90f, 2)]
    [InlineData(0.5f, -35f, 2)]
    public void Layer_weight_decides_how_much_of_the_layer_plays_and_zero_silences_it(float weight, float armPitch, int events)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.1f);
        using var _c = host.MakeCurrent();
        var figure = AnimationFixtures.Humanoid(host, TwoLayers());
        var animator = figure.GetComponent<Animator>()!;
        // Layers are numbered in the order they were added, so 1 is the upper body.
        animator.SetLayerWeight(1, weight);
        host.Step(20);
        Assert.Equal(armPitch, AnimationFixtures.Pitch(AnimationFixtures.Bone(figure, AnimationFixtures.Arm)), 1.5f);
        Assert.Equal(-30f, AnimationFixtures.Pitch(AnimationFixtures.Bone(figure, AnimationFixtures.Leg)), 0.5f);
        Assert.Equal(events, figure.GetComponent<EventLog>()!.Calls.Count);
    }

    /// <summary>
    /// Offers one state per source of root speed: none, a clip along z, a clip along x, a blend
    /// tree and a function.
    /// </summary>
    private static AnimatorController Moving()
    {
        var c = new AnimatorController("Move").AddInt("State").AddFloat("Speed");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, true));
        var walk = layer.AddState("Walk", new AnimationClip("walk", 1f, true) { RootVelocity = new Vector3(0, 0, 1.5f) });
        var strafe = layer.AddState("Strafe", new AnimationClip("strafe", 0.8f, true) { RootVelocity = new Vector3(1.2f, 0, 0) });
        var blend = layer.AddState("Blend", new BlendTree("Speed")
            .Add(new AnimationClip("w", 1f, true) { RootVelocity = new Vector3(0, 0, 2f) }, 0f)
            .Add(new AnimationClip("r", 0.6f, true) { RootVelocity = new Vector3(0, 0, 6f) }, 1f));
        var scripted = layer.AddState("Scripted", new AnimationClip("s", 1f, true));
        // The function reads the parameter from the animator it is handed, so a Speed of 0.3 gives
        // 3 units per second.
        scripted.RootVelocity = a => new Vector3(0, 0, 10f * a.GetFloat("Speed"));
        // The position in this array is the value of "State" that selects the entry, and the rows
        // of the root motion test rely on it. Reordering it changes which state each row
        // exercises.
        var states = new[] { idle, walk, strafe, blend, scripted };
        for (var i = 0; i < states.Length; i++)
            layer.AddAnyStateTransition(states[i], 0f).When("State", ConditionMode.Equals, i);
        return c;
    }

    /// <summary>
    /// The last two columns are velocity in the figure's own frame. With the 90 degree turn, local
    /// (vx, 0, vz) becomes world (vz, 0, -vx), so the strafe row expects about -1.2 on world z.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 0f, 0f)]
    [InlineData(1, 0f, 1f, 0f, 1.5f)]
    [InlineData(1, 0f, 1.5f, 0f, 2.25f)] // playback speed multiplies the root speed
    [InlineData(2, 0f, 1f, 1.2f, 0f)]
    [InlineData(3, 0.5f, 1f, 0f, 4f)] // half-way between 2 and 6
    [InlineData(4, 0.3f, 1f, 0f, 3f)]
    public void Root_motion_gives_each_state_its_speed(int state, float speed, float playback, float vx, float vz)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        var figure = AnimationFixtures.Humanoid(host, Moving());
        figure.Transform.Rotation = MathEx.Euler(0f, 90f, 0f); // facing +x: local forward is world +x
        var animator = figure.GetComponent<Animator>()!;
        animator.SetInteger("State", state);
        animator.SetFloat("Speed", speed);
        animator.Speed = playback;
        animator.ApplyRootMotion = true;
        host.Step(); // enter the state
        // Measuring starts only after the entry frame. The next 50 frames of 0.02 s last one
        // second, so the displacement can be compared directly with a velocity.
        var start = figure.Transform.Position;
        host.Step(50); // one second
        var moved = figure.Transform.Position - start;
        var expected = Vector3.Transform(new Vector3(vx, 0, vz), figure.Transform.Rotation);
        Assert.Equal(expected.X, moved.X, 2);
        Assert.Equal(expected.Z, moved.Z, 2);
        // Only the length is compared, so this line does not pin down the frame in which Velocity
        // is expressed.
        Assert.Equal(expected.Length(), animator.Velocity.Length(), 3);
    }

    [Fact]
    public void Root_motion_goes_to_a_mover_when_there_is_one_and_nowhere_when_off()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        var figure = AnimationFixtures.Humanoid(host, Moving());
        var taker = figure.AddComponent<RootTaker>();
        var animator = figure.GetComponent<Animator>()!;
        animator.SetInteger("State", 1);
        // One frame to enter the state and 50 more to play it, all with root motion off, so
        // whatever the taker received in this stretch would be an error.
        host.Step(51);
        Assert.Equal(Vector3.Zero, taker.Taken);
        Assert.Equal(1.5f, animator.Velocity.Z, 3); // exposed even when off
        animator.ApplyRootMotion = true;
        host.Step(50);
        Assert.Equal(1.5f, taker.Taken.Z, 2);
        // With a taker present the displacement is handed over instead of being applied to the
        // transform, so the figure stays at the origin although 1.5 units were taken.
        Assert.Equal(Vector3.Zero, figure.Transform.Position);
    }

    [Fact]
    public void Root_motion_moves_through_a_character_mover_which_stops_at_a_wall()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _c = host.MakeCurrent();
        // The floor's top is at y = 0, and the mover below, 1.8 high and centred at 0.9, just
        // stands on it.
        Physics.PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Physics.PhysicsFixtures.StaticBox(host, "Wall", new Vector3(0, 1f, 1.5f), new Vector3(6, 2, 0.4f));
        var figure = AnimationFixtures.Humanoid(host, Moving());
        var mover = figure.AddComponent<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0, 0.9f, 0);
        var animator = figure.GetComponent<Animator>()!;
        animator.SetInteger("State", 1);
        animator.ApplyRootMotion = true;
        host.Step(25); // half a second at 1.5 m/s: free walking
        Assert.InRange(figure.Transform.Position.Z, 0.7f, 0.8f);
        // Two more seconds at 1.5 m/s would carry the figure about 3 m further, so only the wall
        // can keep it near z = 1.0, which is 1.3 less the radius.
        host.Step(100);
        // The wall's near face is at 1.3; the capsule of radius 0.3 stops in front of it.
        Assert.InRange(figure.Transform.Position.Z, 0.9f, 1.01f);
    }

    [Fact]
    public void A_rider_with_its_own_animator_keeps_its_bones_from_the_mount()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _c = host.MakeCurrent();
        var still = new AnimatorController("Still");
        still.AddLayer("Base").AddState("Still", AnimationFixtures.Hold("still", AnimationFixtures.Arm, 33f));
        var rider = AnimationFixtures.Humanoid(host, still, "Rider");
        // The mount's clip names a bone the mount lacks and the rider has; it must not reach into the rider.
        var mount = host.CreateObject("Mount");
        var wave = new AnimatorController("Wave");
        wave.AddLayer("Base").AddState("Wave", AnimationFixtures.Hold("wave", AnimationFixtures.Arm, -60f));
        mount.AddComponent<Animator>().Controller = wave;
        // Parenting comes before the first step, so the mount's animator plays its first frame
        // with the rider's arm already beneath it in the hierarchy.
        rider.Transform.SetParent(mount.Transform, keepWorldPose: false);
        host.Step(5);
        Assert.Equal(33f, AnimationFixtures.Pitch(AnimationFixtures.Bone(rider, AnimationFixtures.Arm)), 0.5f);
        Assert.Empty(mount.GetComponent<Animator>()!.Bones);
    }

    [Fact]
    public void The_ik_pass_brings_the_hand_to_its_goal_and_turns_the_head_to_the_look_at_point()
    {
        var c = new AnimatorController("IK");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Idle", new AnimationClip("idle", 1f, true).Rotate(HumanBones.RightLowerArm, 0f, -10f));
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _c = host.MakeCurrent();
        var figure = AnimationFixtures.Humanoid(host, c);
        var ik = figure.AddComponent<IKSetter>();
        var hand = AnimationFixtures.Bone(figure, HumanBones.RightHand);
        var head = AnimationFixtures.Bone(figure, HumanBones.Head);
        // This is a position copied before any frame has run, while hand and head are kept as
        // transforms and read again after stepping. The goal derived from it therefore stays fixed
        // in the world while the pose changes.
        var shoulder = AnimationFixtures.Bone(figure, HumanBones.RightUpperArm).Position;
        ik.Hand = shoulder + new Vector3(0.05f, -0.1f, 0.35f); // in reach, in front of the chest
        ik.Look = head.Position + new Vector3(3f, 0f, 3f); // 45 degrees to the right
        host.Step(2);
        Assert.True(Vector3.Distance(hand.Position, ik.Hand) < 0.01f, $"hand at {hand.Position}, goal {ik.Hand}");
        var forward = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        Assert.True(MathEx.Angle(forward, ik.Look - head.Position) < 2f);
        // Goal and look point stay set and only the weight drops, so the hand leaving the goal
        // shows that the weight, not a missing goal, controls the pull.
        ik.Weight = 0f;
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, ik.Hand) > 0.1f, "without weight the hand is where the clip holds it");
    }

    /// <summary>
    /// Supplies the IK goals from inside the animator's IK callback. The test writes the fields
    /// between steps, and they take effect when the callback next runs.
    /// </summary>
    private sealed class IKSetter : Component
    {
        public Vector3 Hand;
        public Vector3 Look;
        public float Weight = 1f;

        /// <summary>
        /// The same goals go to whichever layer calls, and one Weight drives both the hand and the
        /// look, so setting it to 0 releases both together.
        /// </summary>
        protected internal override void OnAnimatorIK(int layer)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(IKGoal.RightHand, Hand);
            a.SetIKPositionWeight(IKGoal.RightHand, Weight);
            a.SetLookAtPosition(Look);
            a.SetLookAtWeight(Weight, 0f, 1f, 1f, 0f);
        }
    }
}
