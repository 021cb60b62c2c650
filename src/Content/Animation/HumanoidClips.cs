/*
 * Builds the humanoid's animation clips from poses written in code and keeps them by name. For
 * returns one instance per event set, and its constructor runs five builders, one for each group
 * of moves. A builder shapes key poses from a few base poses, turns them into a clip, registers it
 * through Add, and then puts root velocity and events on the registered clip. Moments that differ
 * between models take their method names from the event set, and a moment the set leaves empty
 * gets no event. Controllers then fetch clips by name through the indexer.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Islefall.Platform.Animation;
using B = Islefall.Platform.Animation.HumanBones;
using P = Islefall.Content.Animation.HumanoidPoses;

namespace Islefall.Content.Animation;

/// <summary>
/// Every clip of the humanoid rig, keyframed by code, with root velocities (metres per second at speed 1) and
/// the events of one <see cref="ClipEvents"/> set. One instance per event set; clips are shared by every
/// controller and character using them.
/// </summary>
public sealed class HumanoidClips
{
    /// <summary>
    /// The key is a record, so its strings compare by value but its lists by reference. A second
    /// ClipEvents with the same names in newly made arrays counts as another key and gets a full
    /// clip set of its own; reuse the static sets to share clips.
    /// </summary>
    private static readonly ConcurrentDictionary<ClipEvents, HumanoidClips> Sets = new();
    /// <summary>
    /// Names must match exactly, including case.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly ClipEvents _events;

    /// <summary>Ground speeds of the locomotion clips.</summary>
    public const float WalkSpeed = 1.5f, RunSpeed = 3.6f, SprintSpeed = 4.6f, BackWalkSpeed = 1.2f, BackRunSpeed = 2.4f,
        StrafeWalkSpeed = 1.4f, StrafeRunSpeed = 3.0f, CrouchSpeed = 1.1f, VaultSpeed = 3f, SlideSpeed = 5f, JumpForwardSpeed = 5f;

    /// <summary>
    /// Two threads asking for a new set at once may both build it, but only one instance is stored
    /// and both receive that one.
    /// </summary>
    public static HumanoidClips For(ClipEvents events) => Sets.GetOrAdd(events, e => new HumanoidClips(e));

    public static HumanoidClips Player => For(ClipEvents.Player);

    public static HumanoidClips Bot => For(ClipEvents.Bot);

    public static HumanoidClips Legacy => For(ClipEvents.Legacy);

    /// <summary>
    /// A live view of the dictionary's values, not a copy.
    /// </summary>
    public IReadOnlyCollection<AnimationClip> All => _clips.Values;

    /// <summary>
    /// Throws KeyNotFoundException for a name this set didn't build, such as StandJump in the
    /// Player and Bot sets.
    /// </summary>
    public AnimationClip this[string name] => _clips[name];

    private HumanoidClips(ClipEvents events)
    {
        // Must be set before the builders run, since they read it to place events. The builders
        // don't use each other's clips, so their own order is free.
        _events = events;
        Locomotion();
        Actions();
        Riding();
        UpperBody();
        Emotes();
    }

    /// <summary>
    /// Dictionary.Add throws on a name already taken, so a duplicate clip name stops the
    /// construction instead of silently replacing a clip. The same object is returned, so velocity
    /// and events set afterwards reach the stored clip.
    /// </summary>
    private AnimationClip Add(AnimationClip clip)
    {
        _clips.Add(clip.Name, clip);
        return clip;
    }

    /// <summary>
    /// A null name means that the event set has no method for this moment, and the clip is left
    /// without the call.
    /// </summary>
    private void Event(AnimationClip clip, float time, string? function)
    {
        if (function != null) clip.AddEvent(time, function);
    }

    /// <summary>
    /// Puts the names at one time in list order; an empty list adds nothing. The bot's reload end,
    /// for example, adds ReloadOver and then OnReload.
    /// </summary>
    private void Events(AnimationClip clip, float time, IEnumerable<string> functions)
    {
        foreach (var f in functions) clip.AddEvent(time, f);
    }

    /// <summary>
    /// Makes a looping clip from evenly spread key poses. Key i stands at length * i / n, so four
    /// keys over 1 s would fall at 0, 0.25, 0.5 and 0.75; no key stands at the end, which leaves
    /// the last stretch for the return to the first pose.
    /// </summary>
    private AnimationClip Cycle(string name, float length, Pose[] keys, Vector3 velocity, bool steps = true, bool reverse = false)
    {
        var n = keys.Length;
        var list = new (float, Pose)[n];
        // Reversing keeps key 0 in front and turns the others round: with four keys the order is
        // 0, 3, 2, 1. The remainder is needed for i = 0, where n - i would be n, one past the end
        // of the array.
        for (var i = 0; i < n; i++) list[i] = (length * i / n, reverse ? keys[(n - i) % n] : keys[i]);
        var clip = Add(Pose.Clip(name, length, true, list));
        clip.RootVelocity = velocity;
        if (steps && _events.FootStep != null)
        {
            // One loop is two steps, so the sound is called at the start and at the half: at 0 and
            // 0.5 s for the 1 s walk. Changing the length moves both.
            clip.AddEvent(0f, _events.FootStep);
            clip.AddEvent(length * 0.5f, _events.FootStep);
        }
        return clip;
    }

    /// <summary>
    /// Turns a forward gait into a sideways one. The hips turn 65 degrees toward the movement, and
    /// spine and chest turn back by 45 and 20, so the turns cancel (65 - 45 - 20 = 0) and the upper
    /// body keeps facing ahead. Sign is -1 for left and 1 for right; if one angle changes, the sum
    /// must stay zero.
    /// </summary>
    private static Pose Strafe(Pose p, float sign) => p.Plus(new Pose().Set(B.Hips, 0f, 65f * sign, 0f).Set(B.Spine, 0f, -45f * sign, 0f).Set(B.Chest, 0f, -20f * sign, 0f));

    private void Locomotion()
    {
        Add(Pose.Clip(ClipNames.Idle, 2.4f, true, (0f, P.Stand), (1.2f, P.Breathe), (2.4f, P.Stand)));
        // These key arrays are reused below for the backward and sideways moves, so a change to a
        // gait here shows in those clips too.
        var walk = P.Gait(P.Stand, 22f, 38f, 18f, 14f, 3f, 0.025f);
        var run = P.Gait(P.Stand, 38f, 85f, 42f, 80f, 12f, 0.05f);
        var sprint = P.Gait(P.Stand, 48f, 100f, 55f, 90f, 20f, 0.06f);
        // Velocities use +Z for forward and +X for right. The speed is given separately from the
        // pose keys, so a new speed or length needs the other checked, or the feet will seem to
        // slide.
        Cycle(ClipNames.Walk, 1.0f, walk, new Vector3(0f, 0f, WalkSpeed));
        Cycle(ClipNames.Run, 0.66f, run, new Vector3(0f, 0f, RunSpeed));
        Cycle(ClipNames.Sprint, 0.56f, sprint, new Vector3(0f, 0f, SprintSpeed));
        // Walking back plays the walk's keys in reverse with the velocity turned to -Z, so legs
        // and movement go backwards together.
        Cycle(ClipNames.WalkBack, 1.1f, walk, new Vector3(0f, 0f, -BackWalkSpeed), reverse: true);
        Cycle(ClipNames.RunBack, 0.76f, run, new Vector3(0f, 0f, -BackRunSpeed), reverse: true);
        Cycle(ClipNames.StrafeLeft, 1.0f, walk.Select(p => Strafe(p, -1f)).ToArray(), new Vector3(-StrafeWalkSpeed, 0f, 0f));
        Cycle(ClipNames.StrafeRight, 1.0f, walk.Select(p => Strafe(p, 1f)).ToArray(), new Vector3(StrafeWalkSpeed, 0f, 0f));
        Cycle(ClipNames.RunLeft, 0.7f, run.Select(p => Strafe(p, -1f)).ToArray(), new Vector3(-StrafeRunSpeed, 0f, 0f));
        Cycle(ClipNames.RunRight, 0.7f, run.Select(p => Strafe(p, 1f)).ToArray(), new Vector3(StrafeRunSpeed, 0f, 0f));
        Add(Pose.Clip(ClipNames.CrouchIdle, 2.4f, true, (0f, P.Crouch), (1.2f, P.Crouch.Plus(new Pose().Set(B.Chest, -3f))), (2.4f, P.Crouch)));
        Cycle(ClipNames.CrouchWalk, 1.2f, P.Gait(P.Crouch, 18f, 15f, 8f, 5f, 0f, 0.02f), new Vector3(0f, 0f, CrouchSpeed));
        // Crouching back runs at 1.1 * 0.8 = 0.88 metres per second.
        Cycle(ClipNames.CrouchBack, 1.3f, P.Gait(P.Crouch, 18f, 15f, 8f, 5f, 0f, 0.02f), new Vector3(0f, 0f, -CrouchSpeed * 0.8f), reverse: true);
        var brake = P.Stand.With(new Pose().Set(B.Spine, -14f).Set(B.LeftUpperLeg, -30f).Set(B.LeftLowerLeg, 10f).Set(B.RightUpperLeg, 15f).Set(B.RightLowerLeg, 40f)
            .Set(B.LeftUpperArm, -30f, 0f, -20f).Set(B.RightUpperArm, -30f, 0f, 20f).Raise(0f, -0.06f, 0f));
        // Starts on a key of the run cycle, so the blend out of running has little to bridge, and
        // ends standing.
        Add(Pose.Clip(ClipNames.Stop, 0.5f, false, (0f, run[0]), (0.2f, brake), (0.5f, P.Stand)));
        // Plus adds to the pose's angles where With replaces them: the spine goes from -14 to -14
        // + 24 = 10, which turns the backward lean of the brake into a forward one.
        Add(Pose.Clip(ClipNames.StopBack, 0.5f, false, (0f, run[2]), (0.2f, brake.Mirror().Plus(new Pose().Set(B.Spine, 24f))), (0.5f, P.Stand)));
    }

    private void Actions()
    {
        // Shared crouch for take-off and touch-down. The jumps, landing, vault and climb below use
        // it as well, so changing it changes them all.
        var squat = P.Stand.With(new Pose().Set(B.LeftUpperLeg, -45f).Set(B.RightUpperLeg, -45f).Set(B.LeftLowerLeg, 75f).Set(B.RightLowerLeg, 75f)
            .Set(B.LeftFoot, -30f).Set(B.RightFoot, -30f).Set(B.Spine, 20f).Set(B.LeftUpperArm, 35f).Set(B.RightUpperArm, 35f).Raise(0f, -0.16f, 0f));
        var stretch = P.Stand.With(new Pose().Set(B.LeftUpperLeg, -8f).Set(B.RightUpperLeg, 6f).Set(B.LeftLowerLeg, 10f).Set(B.RightLowerLeg, 20f)
            .Set(B.LeftUpperArm, -150f, 0f, -20f).Set(B.RightUpperArm, -150f, 0f, 20f).Set(B.Spine, -5f));
        var tuck = P.Stand.With(new Pose().Set(B.LeftUpperLeg, -65f).Set(B.RightUpperLeg, -55f).Set(B.LeftLowerLeg, 95f).Set(B.RightLowerLeg, 85f)
            .Set(B.LeftUpperArm, -70f, 0f, -30f).Set(B.RightUpperArm, -70f, 0f, 30f).Set(B.Spine, 10f));
        var jump = Add(Pose.Clip(ClipNames.Jump, 1.0f, false, (0f, P.Stand), (0.15f, squat), (0.35f, stretch), (0.6f, tuck), (0.85f, squat), (1.0f, P.Stand)));
        // The two events fall on the two squat keys, where the feet leave and meet the ground.
        // Move the keys and the event times together.
        Event(jump, 0.15f, _events.Jump);
        Event(jump, 0.85f, _events.Landing);
        // Only a set that names at least one of these two events gets the StandJump clip; of the
        // static sets that is Legacy. Its poses are the same as Jump's, and it exists to carry
        // different calls.
        if (_events.StandJump != null || _events.StandLanding != null)
        {
            var stand = Add(Pose.Clip(ClipNames.StandJump, 1.0f, false, (0f, P.Stand), (0.15f, squat), (0.35f, stretch), (0.6f, tuck), (0.85f, squat), (1.0f, P.Stand)));
            Event(stand, 0.15f, _events.StandJump);
            Event(stand, 0.85f, _events.StandLanding);
        }

        var leap = P.Stand.With(new Pose().Set(B.LeftUpperLeg, -70f).Set(B.LeftLowerLeg, 50f).Set(B.RightUpperLeg, 35f).Set(B.RightLowerLeg, 70f)
            .Set(B.RightUpperArm, -80f).Set(B.LeftUpperArm, 40f).Set(B.LeftLowerArm, -30f).Set(B.Spine, 18f));
        var jumpForward = Add(Pose.Clip(ClipNames.JumpForward, 0.8f, false, (0f, squat), (0.25f, leap), (0.55f, leap.Mirror()), (0.7f, squat), (0.8f, P.Stand)));
        // Over the 0.8 s clip this carries the character 5 * 0.8 = 4 metres at speed 1.
        jumpForward.RootVelocity = new Vector3(0f, 0f, JumpForwardSpeed);
        Event(jumpForward, 0.05f, _events.Jump);
        Event(jumpForward, 0.7f, _events.Landing);

        // First and last keys hold the same pose so that the loop closes without a jump. Both must
        // be edited alike.
        Add(Pose.Clip(ClipNames.Fall, 1.2f, true, (0f, tuck.With(new Pose().Set(B.LeftUpperArm, -110f, 0f, -50f).Set(B.RightUpperArm, -110f, 0f, 50f))),
            (0.6f, tuck.With(new Pose().Set(B.LeftUpperArm, -130f, 0f, -40f).Set(B.RightUpperArm, -100f, 0f, 55f).Set(B.LeftUpperLeg, -40f))),
            (1.2f, tuck.With(new Pose().Set(B.LeftUpperArm, -110f, 0f, -50f).Set(B.RightUpperArm, -110f, 0f, 50f)))));
        var land = Add(Pose.Clip(ClipNames.Land, 0.5f, false, (0f, squat), (0.2f, squat.Plus(new Pose().Raise(0f, -0.08f, 0f))), (0.5f, P.Stand)));
        // Called almost at once, because the clip begins in the squat with the feet already down.
        Event(land, 0.02f, _events.Landing);

        var vaultHands = P.Stand.With(new Pose().Set(B.Hips, 0f, 0f, 35f).Set(B.LeftUpperArm, -75f).Set(B.RightUpperArm, -75f).Set(B.LeftLowerArm, -10f).Set(B.RightLowerArm, -10f)
            .Set(B.LeftUpperLeg, -85f, 0f, -20f).Set(B.RightUpperLeg, -75f, 0f, -10f).Set(B.LeftLowerLeg, 100f).Set(B.RightLowerLeg, 90f).Set(B.Spine, 30f).Raise(0.1f, 0.25f, 0f));
        var vault = Add(Pose.Clip(ClipNames.Vault, 0.9f, false, (0f, squat), (0.3f, vaultHands), (0.6f, vaultHands.Mirror().With(new Pose().Raise(-0.05f, 0.15f, 0f))), (0.9f, P.Stand)));
        // Covers 3 * 0.9 = 2.7 metres at speed 1, which limits how deep an obstacle the move can
        // clear by itself.
        vault.RootVelocity = new Vector3(0f, 0f, VaultSpeed);
        Event(vault, 0.85f, _events.Landing);

        var reachUp = P.Stand.With(new Pose().Set(B.LeftUpperArm, -175f, 0f, -10f).Set(B.RightUpperArm, -175f, 0f, 10f).Set(B.LeftLowerArm, -10f).Set(B.RightLowerArm, -10f));
        var pull = P.Stand.With(new Pose().Set(B.LeftUpperArm, -150f, 0f, -30f).Set(B.RightUpperArm, -150f, 0f, 30f).Set(B.LeftLowerArm, -100f).Set(B.RightLowerArm, -100f)
            .Set(B.LeftUpperLeg, -70f).Set(B.LeftLowerLeg, 100f).Set(B.RightUpperLeg, -20f).Set(B.RightLowerLeg, 40f).Set(B.Spine, 10f));
        var kneeUp = P.Kneel.With(new Pose().Set(B.LeftUpperArm, -40f).Set(B.RightUpperArm, -40f).Set(B.Spine, 35f));
        var climb = Add(Pose.Clip(ClipNames.JumpUp, 1.3f, false, (0f, squat), (0.2f, reachUp), (0.55f, pull), (0.95f, kneeUp), (1.3f, P.Stand)));
        // Moves up and forward together: over 1.3 s that is 2.08 metres up and 0.78 metres ahead
        // at speed 1.
        climb.RootVelocity = new Vector3(0f, 1.6f, 0.6f);

        var slide = P.Stand.With(new Pose().Set(B.Spine, -30f).Set(B.Head, 20f).Set(B.LeftUpperLeg, -80f).Set(B.LeftLowerLeg, 10f).Set(B.RightUpperLeg, -50f).Set(B.RightLowerLeg, 95f)
            .Set(B.LeftUpperArm, 30f, 0f, -40f).Set(B.RightUpperArm, -30f, 0f, 30f).Set(B.RightLowerArm, -60f).Raise(0f, -0.58f, 0f));
        // Begins on the first key of a gait with the same numbers as the run in Locomotion, where
        // the array is a local variable. If the run changes there, change the numbers here too, or
        // the slide no longer starts from the running pose.
        Add(Pose.Clip(ClipNames.SlideToCover, 0.9f, false, (0f, P.Gait(P.Stand, 38f, 85f, 42f, 80f, 12f, 0.05f)[0]), (0.2f, slide), (0.6f, slide), (0.9f, P.Crouch)));
        var cover = P.Crouch.With(new Pose().Set(B.Chest, 5f, -25f, 0f).Set(B.Head, -15f, -40f, 0f).Set(B.Spine, 15f, -10f, 0f));
        Add(Pose.Clip(ClipNames.AtWall, 2.4f, true, (0f, cover), (1.2f, cover.Plus(new Pose().Set(B.Head, 0f, 20f, 0f))), (2.4f, cover)));
        var peek = P.Crouch.With(new Pose().Set(B.Spine, 10f, 0f, -20f).Raise(0.1f, 0.18f, 0f));
        Add(Pose.Clip(ClipNames.AtWallAim, 1.2f, true, (0f, peek), (1.2f, peek)));

        var knee = P.Stand.With(new Pose().Set(B.RightUpperLeg, -95f).Set(B.RightLowerLeg, 100f).Set(B.Spine, -10f).Set(B.LeftUpperArm, -30f, 0f, -30f).Set(B.RightUpperArm, 10f, 0f, 25f));
        // Built on the raised knee, so only the kicking leg and the spine's lean change; the arms
        // stay as they were.
        var extend = knee.With(new Pose().Set(B.RightUpperLeg, -85f).Set(B.RightLowerLeg, 0f).Set(B.RightFoot, 20f).Set(B.Spine, -18f));
        Add(Pose.Clip(ClipNames.KickDoor, 0.8f, false, (0f, P.Stand), (0.25f, knee), (0.4f, extend), (0.55f, knee), (0.8f, P.Stand)));

        // Falling: the knees give, the body tips back and lands face up.
        var buckle = P.Stand.With(new Pose().Set(B.Spine, -20f).Set(B.Head, 25f).Set(B.LeftUpperLeg, -40f).Set(B.RightUpperLeg, -30f).Set(B.LeftLowerLeg, 70f).Set(B.RightLowerLeg, 60f)
            .Set(B.LeftUpperArm, -40f, 0f, -40f).Set(B.RightUpperArm, -60f, 0f, 40f).Raise(0f, -0.3f, -0.1f));
        // Starts from the buckled pose, so the arms and legs keep their bend while the hips tip
        // back and sink.
        var toppling = buckle.With(new Pose().Set(B.Hips, -55f).Raise(0f, -0.6f, -0.35f));
        // The lying pose is keyed at 1.2 s and again at the end, so the body rests still for the
        // last 0.4 s instead of drifting until the clip is over.
        var die = Add(Pose.Clip(ClipNames.Die, 1.6f, false, (0f, P.Stand), (0.35f, buckle), (0.8f, toppling), (1.2f, P.LieFaceUp), (1.6f, P.LieFaceUp)));
        Event(die, 0.05f, _events.Death);
        // A still pose with no fall in it; the movement down comes from the blend into this clip.
        Add(Pose.Clip(ClipNames.DeadFaceDown, 1f, false, (0f, P.LieFaceDown), (1f, P.LieFaceDown)));
        var sitUp = P.Stand.With(new Pose().Set(B.Hips, -15f).Set(B.LeftUpperLeg, -80f).Set(B.RightUpperLeg, -90f).Set(B.LeftLowerLeg, 100f).Set(B.RightLowerLeg, 20f)
            .Set(B.LeftUpperArm, 40f, 0f, -20f).Set(B.RightUpperArm, 40f, 0f, 20f).Set(B.Spine, 30f).Raise(0f, -0.72f, -0.2f));
        // Starts in the pose Die ends in, as GetUpFaceDown starts in that of DeadFaceDown, so the
        // body doesn't jump when it begins to rise. Keep each pair on the same pose.
        Add(Pose.Clip(ClipNames.GetUpFaceUp, 2.0f, false, (0f, P.LieFaceUp), (0.6f, sitUp), (1.3f, P.Kneel), (2.0f, P.Stand)));
        var pushUp = P.LieFaceDown.With(new Pose().Set(B.Hips, 60f).Set(B.LeftUpperArm, -90f).Set(B.RightUpperArm, -90f).Set(B.LeftLowerArm, 0f).Set(B.RightLowerArm, 0f)
            .Set(B.LeftUpperLeg, -30f).Set(B.LeftLowerLeg, 90f).Raise(0f, -0.6f, 0.3f));
        Add(Pose.Clip(ClipNames.GetUpFaceDown, 2.0f, false, (0f, P.LieFaceDown), (0.6f, pushUp), (1.3f, P.Kneel), (2.0f, P.Stand)));

        var bend = P.Stand.With(new Pose().Set(B.Spine, 55f).Set(B.Chest, 20f).Set(B.Head, -30f).Set(B.LeftUpperArm, -50f).Set(B.RightUpperArm, -55f)
            .Set(B.LeftUpperLeg, -40f).Set(B.RightUpperLeg, -30f).Set(B.LeftLowerLeg, 60f).Set(B.RightLowerLeg, 50f).Raise(0f, -0.15f, -0.05f));
        var pick = Add(Pose.Clip(ClipNames.PickJerry, 1.2f, false, (0f, P.Stand), (0.5f, bend), (0.7f, bend), (1.2f, P.Stand)));
        // Falls in the middle of the held bend, from 0.5 to 0.7 s, when the hand is lowest. Being
        // added directly, the call is on this clip in every event set.
        pick.AddEvent(0.6f, EventNames.JerrycanPick);
        var pour = P.Stand.With(new Pose().Set(B.Spine, 15f).Set(B.LeftUpperArm, -55f, 25f, 0f).Set(B.RightUpperArm, -35f, -10f, 0f).Set(B.LeftLowerArm, -40f).Set(B.RightLowerArm, -70f)
            .Set(B.LeftHand, 0f, 0f, 30f).Set(B.RightHand, 0f, 0f, -30f));
        var fuel = Add(Pose.Clip(ClipNames.Fueling, 3.2f, false, (0f, P.Stand), (0.5f, pour), (1.6f, pour.Plus(new Pose().Set(B.Spine, 6f))), (2.7f, pour), (3.2f, P.Stand)));
        fuel.AddEvent(0.5f, EventNames.PouringGasSound);
        // Placed 0.1 s before the clip's end, so the call comes while the clip is still playing. A
        // fuelling left earlier never reaches it.
        fuel.AddEvent(3.1f, EventNames.FinishFuelling);
    }

    private void Riding()
    {
        // Entering a car from its door point: open, climb in (forward and down), turn to face the road, close.
        var reach = P.Stand.With(new Pose().Set(B.RightUpperArm, -70f, 25f, 0f).Set(B.RightLowerArm, -20f));
        var pullDoor = P.Stand.With(new Pose().Set(B.RightUpperArm, -45f, 60f, 0f).Set(B.RightLowerArm, -40f).Set(B.Spine, -5f).Raise(-0.15f, 0f, 0f));
        var step = P.Stand.With(new Pose().Set(B.LeftUpperLeg, -70f).Set(B.LeftLowerLeg, 60f).Set(B.Spine, 20f).Set(B.Head, -10f)
            .Set(B.LeftUpperArm, -60f).Set(B.RightUpperArm, -40f).Raise(0f, 0.05f, 0.45f));
        // Builds both ways of entering, which differ only in how far the hips drop into the seat.
        // The sound times belong to the poses: the door opens between reach and pull, and shuts
        // just after the closing pose at 3.9 s.
        AnimationClip Enter(string name, float seatDrop)
        {
            // No root velocity is set, so the character's own position stays at the door point and
            // the pose carries the body to the seat, 0.4 in X and 1.05 in Z, turned by -90
            // degrees. The Drive clip has no such offset, so the character itself has to be at the
            // seat by then.
            var sitting = P.Sit.With(new Pose().Set(B.Hips, 0f, -90f, 0f).Raise(0.4f, seatDrop, 1.05f));
            var closing = sitting.With(new Pose().Set(B.LeftUpperArm, -60f, 0f, -60f).Set(B.LeftLowerArm, -30f));
            var clip = Add(Pose.Clip(name, 4.6f, false, (0f, P.Stand), (0.6f, reach), (1.2f, pullDoor), (2.2f, step), (3.2f, sitting), (3.9f, closing), (4.6f, sitting)));
            clip.AddEvent(0.02f, EventNames.GetInCar);
            clip.AddEvent(1.0f, EventNames.OpenCarDoorSound);
            clip.AddEvent(4.1f, EventNames.CloseCarDoorSound);
            return clip;
        }
        Enter(ClipNames.GetInCar, -0.25f);
        Enter(ClipNames.GetInLowCar, -0.5f);
        var seated = P.Sit;
        // Here the character's position is the seat, so this is the way in seen from the other
        // end. Undoing 0.4 X and 1.05 Z in a frame turned by -90 degrees gives -1.05 X and 0.4 Z
        // with a turn of +90. Change these together with the offsets in Enter.
        var outside = P.Stand.With(new Pose().Set(B.Hips, 0f, 90f, 0f).Raise(-1.05f, -0.25f, 0.4f));
        var leaning = seated.With(new Pose().Set(B.Hips, 0f, -60f, 0f).Set(B.LeftUpperLeg, -60f, 0f, -30f).Set(B.LeftUpperArm, -40f, 0f, -50f).Raise(-0.4f, -0.4f, 0f));
        // The body stands outside from 3.4 s to the end, which leaves time for the door to shut at
        // 3.9 s.
        var getOut = Add(Pose.Clip(ClipNames.GetOutCar, 4.5f, false, (0f, seated), (0.8f, leaning), (2.2f, leaning.With(new Pose().Raise(-0.8f, -0.3f, 0.2f))), (3.4f, outside), (4.5f, outside)));
        getOut.AddEvent(0.02f, EventNames.GetOutCar);
        getOut.AddEvent(0.6f, EventNames.OpenCarDoorSound);
        getOut.AddEvent(3.9f, EventNames.CloseCarDoorSound);
        Add(Pose.Clip(ClipNames.Drive, 2f, true, (0f, P.Sit), (1f, P.Sit.Plus(new Pose().Set(B.Head, 0f, 8f, 0f).Set(B.Chest, 0f, 3f, 0f))), (2f, P.Sit)));

        var bikeUp = P.Straddle(14f, -0.12f);
        // Takes the legs from the upright riding pose and changes only spine, head and arms, so
        // the blend between the two bike clips leaves the legs in place.
        var bikeLean = bikeUp.With(new Pose().Set(B.Spine, 28f).Set(B.Head, -25f).Set(B.LeftUpperArm, -75f, 20f, 0f).Set(B.RightUpperArm, -75f, -20f, 0f));
        Add(Pose.Clip(ClipNames.RideBike, 1f, true, (0f, bikeUp), (1f, bikeUp)));
        Add(Pose.Clip(ClipNames.RideBikeFast, 1f, true, (0f, bikeLean), (0.5f, bikeLean.Plus(new Pose().Set(B.Chest, 0f, 0f, 2f))), (1f, bikeLean)));
        var saddle = P.Straddle(32f, -0.28f).With(new Pose().Set(B.LeftLowerLeg, 55f).Set(B.RightLowerLeg, 55f).Set(B.Spine, 6f));
        // The body rises by 0.05 at the half and comes back, one bob for each 0.8 s loop.
        Add(Pose.Clip(ClipNames.RideHorse, 0.8f, true, (0f, saddle), (0.4f, saddle.Plus(new Pose().Set(B.Spine, 6f).Raise(0f, 0.05f, 0f))), (0.8f, saddle)));

        var hang = P.Stand.With(new Pose().Set(B.LeftUpperArm, -165f, 0f, -22f).Set(B.RightUpperArm, -165f, 0f, 22f).Set(B.LeftLowerArm, -25f).Set(B.RightLowerArm, -25f)
            .Set(B.LeftUpperLeg, -12f).Set(B.RightUpperLeg, -6f).Set(B.LeftLowerLeg, 14f).Set(B.RightLowerLeg, 18f).Set(B.LeftFoot, 30f).Set(B.RightFoot, 30f).Set(B.Head, -10f));
        Add(Pose.Clip(ClipNames.Parachute, 3f, true, (0f, hang), (1.5f, hang.Plus(new Pose().Set(B.Hips, 0f, 0f, 4f).Set(B.LeftUpperLeg, -8f))), (3f, hang)));
        // The hips tip the whole body forward by 82 degrees, and head and neck bend back by 60 +
        // 10 = 70, so the face still looks nearly ahead.
        var prone = P.Stand.With(new Pose().Set(B.Hips, 82f).Set(B.Head, -60f).Set(B.Neck, -10f)
            .Set(B.LeftUpperArm, -95f, 0f, -12f).Set(B.RightUpperArm, -95f, 0f, 12f).Set(B.LeftLowerArm, -20f).Set(B.RightLowerArm, -20f)
            .Set(B.LeftUpperLeg, 0f, 0f, -6f).Set(B.RightUpperLeg, 0f, 0f, 6f).Set(B.LeftFoot, 50f).Set(B.RightFoot, 50f).Raise(0f, 0.2f, 0f));
        Add(Pose.Clip(ClipNames.Glider, 2f, true, (0f, prone), (1f, prone.Plus(new Pose().Set(B.LeftUpperLeg, 6f).Set(B.RightUpperLeg, -6f))), (2f, prone)));
    }

    private void UpperBody()
    {
        // Each call registers five clips named by the kind and a suffix. The last number is the
        // reload's length in seconds, and the reload's keys and events scale or shift with it.
        Hold(ClipNames.Rifle, P.RifleHold, P.RifleAim, 2.2f);
        Hold(ClipNames.Shotgun, P.ShotgunHold, P.RifleAim, 2.6f);
        Hold(ClipNames.Sniper, P.RifleHold, P.SniperAim, 2.6f);
        Hold(ClipNames.Handgun, P.HandgunHold, P.HandgunAim, 1.6f);
        Hold(ClipNames.Rocket, P.RocketHold, P.RocketAim, 3.0f);
        Add(Pose.Clip(ClipNames.MeleeHold, 2f, true, (0f, P.MeleeHold), (1f, P.MeleeHold.Plus(new Pose().Set(B.RightUpperArm, -4f))), (2f, P.MeleeHold)));
        var windUp = P.MeleeHold.With(new Pose().Set(B.RightUpperArm, -160f, 0f, 30f).Set(B.RightLowerArm, -70f).Set(B.Chest, -5f, 30f, 0f).Set(B.Spine, -5f, 10f, 0f));
        var strike = P.MeleeHold.With(new Pose().Set(B.RightUpperArm, -70f, -25f, 0f).Set(B.RightLowerArm, -10f).Set(B.Chest, 12f, -30f, 0f).Set(B.Spine, 10f, -10f, 0f));
        var swing = Add(Pose.Clip(ClipNames.MeleeSwing, 0.7f, false, (0f, P.MeleeHold), (0.25f, windUp), (0.38f, strike), (0.7f, P.MeleeHold)));
        // The hit is called on the strike key at 0.38 s, where the arm has come down. The shot
        // calls come at 0.3 s, between wind-up and strike, while the weapon is swinging.
        Event(swing, 0.38f, _events.MeleeHit);
        Events(swing, 0.3f, _events.Shot);
        var jab = P.EmptyGuard.With(new Pose().Set(B.RightUpperArm, -88f, -10f, 5f).Set(B.RightLowerArm, -5f).Set(B.Chest, 0f, -20f, 0f));
        var punch = Add(Pose.Clip(ClipNames.Punch, 0.5f, false, (0f, P.EmptyGuard), (0.15f, jab), (0.5f, P.EmptyGuard)));
        Event(punch, 0.15f, _events.MeleeHit);
        var overShoulder = P.RifleHold.With(new Pose().Set(B.RightUpperArm, -165f, 0f, 20f).Set(B.RightLowerArm, -95f).Set(B.Head, 0f, 20f, 0f));
        Add(Pose.Clip(ClipNames.Draw, 0.5f, false, (0f, P.HandgunHold), (0.25f, overShoulder), (0.5f, P.RifleHold)));
        var pumpBack = P.ShotgunHold.With(new Pose().Set(B.LeftUpperArm, -30f, 24f, -6f).Set(B.LeftLowerArm, -85f));
        // Starts and ends in the rifle's aim pose because the shotgun's aim clips use that pose
        // too.
        var pump = Add(Pose.Clip(ClipNames.Pump, 0.6f, false, (0f, P.RifleAim), (0.2f, pumpBack), (0.4f, P.ShotgunHold), (0.6f, P.RifleAim)));
        Events(pump, 0.02f, _events.Shot);
        // Aim height: the spine bends toward where the aim points.
        Add(Pose.Clip(ClipNames.AimDown, 1f, true, (0f, new Pose().Set(B.Spine, 14f).Set(B.Chest, 14f))));
        // The zeros are written out so that this clip keys the same two bones as the clips for
        // aiming down and up; an empty pose would name neither.
        Add(Pose.Clip(ClipNames.AimLevel, 1f, true, (0f, new Pose().Set(B.Spine, 0f).Set(B.Chest, 0f))));
        Add(Pose.Clip(ClipNames.AimUp, 1f, true, (0f, new Pose().Set(B.Spine, -14f).Set(B.Chest, -16f))));
    }

    /// <summary>The clips of one firearm class: hold, aim, single shot, firing loop and reload.</summary>
    private void Hold(string kind, Pose hold, Pose aim, float reloadLength)
    {
        Add(Pose.Clip(kind + ClipNames.HoldSuffix, 2f, true, (0f, hold), (1f, hold.Plus(new Pose().Set(B.Chest, -2f))), (2f, hold)));
        Add(Pose.Clip(kind + ClipNames.AimSuffix, 2f, true, (0f, aim), (1f, aim.Plus(new Pose().Set(B.Chest, -1f))), (2f, aim)));
        // Shotgun, sniper and rocket kick 2.2 times as hard as rifle and handgun.
        var strength = kind is ClipNames.Shotgun or ClipNames.Sniper or ClipNames.Rocket ? 2.2f : 1f;
        var shot = Add(Pose.Clip(kind + ClipNames.FireSuffix, 0.25f, false, (0f, aim), (0.05f, aim.Plus(P.Kick(strength))), (0.25f, aim)));
        Events(shot, 0f, _events.Shot);
        // The kick is weaker than for a single shot, for example 2.2 * 0.7 = 1.54, because it
        // repeats every 0.12 s. The remaining 0.07 s after the last key leads back to the aim
        // pose, and the shot calls come once per loop.
        var burst = Add(Pose.Clip(kind + ClipNames.FiringSuffix, 0.12f, true, (0f, aim), (0.05f, aim.Plus(P.Kick(strength * 0.7f)))));
        Events(burst, 0f, _events.Shot);
        var magOut = hold.With(new Pose().Set(B.LeftUpperArm, -20f, 20f, 0f).Set(B.LeftLowerArm, -105f).Set(B.Head, 20f, 0f, 0f));
        var pouch = hold.With(new Pose().Set(B.LeftUpperArm, 10f, 0f, -15f).Set(B.LeftLowerArm, -60f).Set(B.Head, 25f, -10f, 0f));
        var t = reloadLength;
        // Keys are fractions of the length, so one pattern serves slow and quick reloads. For the
        // rifle's 2.2 s they fall at 0, 0.33, 0.88, 1.43, 1.76 and 2.2 s: hand to the magazine,
        // down to the pouch, back up, push home, hold.
        var reload = Add(Pose.Clip(kind + ClipNames.ReloadSuffix, t, false,
            (0f, hold), (t * 0.15f, magOut), (t * 0.4f, pouch), (t * 0.65f, magOut), (t * 0.8f, magOut.Plus(new Pose().Set(B.LeftLowerArm, -10f))), (t, hold)));
        Events(reload, 0.05f, _events.ReloadStart);
        // Falls 0.05 s before the end, at 2.15 s for the rifle, while the clip still plays. A
        // reload broken off earlier never makes this call, so the magazine isn't refilled by it.
        Events(reload, t - 0.05f, _events.ReloadEnd);
    }

    private void Emotes()
    {
        // The gestures that play once start and end standing, so they blend into and out of the
        // idle cleanly. Hands on hips and the dance loop, so they begin and end on a pose of their
        // own.
        var salute = P.Stand.With(new Pose().Set(B.RightUpperArm, -90f, -40f, 40f).Set(B.RightLowerArm, -130f).Set(B.RightHand, 0f, 0f, 20f).Set(B.Spine, -3f));
        Add(Pose.Clip(ClipNames.Salute, 2f, false, (0f, P.Stand), (0.4f, salute), (1.6f, salute), (2f, P.Stand)));
        var watch = P.Stand.With(new Pose().Set(B.LeftUpperArm, -50f, 40f, 0f).Set(B.LeftLowerArm, -90f).Set(B.Head, 30f, 10f, 0f));
        Add(Pose.Clip(ClipNames.CheckWatch, 2f, false, (0f, P.Stand), (0.5f, watch), (1.5f, watch), (2f, P.Stand)));
        var wipe = P.Stand.With(new Pose().Set(B.RightUpperArm, -60f, -30f, 30f).Set(B.RightLowerArm, -130f).Set(B.Head, -5f, 10f, 0f));
        Add(Pose.Clip(ClipNames.WipeMouth, 1.6f, false, (0f, P.Stand), (0.5f, wipe), (0.8f, wipe.Plus(new Pose().Set(B.RightUpperArm, 0f, 20f, 0f))), (1.1f, wipe), (1.6f, P.Stand)));
        var smoke = P.Stand.With(new Pose().Set(B.RightUpperArm, -40f, -20f, 20f).Set(B.RightLowerArm, -140f).Set(B.LeftUpperArm, -10f, 20f, 0f).Set(B.LeftLowerArm, -90f));
        Add(Pose.Clip(ClipNames.Smoking, 3f, false, (0f, P.Stand), (0.6f, smoke), (1.6f, smoke.Plus(new Pose().Set(B.Head, -15f))), (2.4f, smoke), (3f, P.Stand)));
        var hips = P.Stand.With(new Pose().Set(B.LeftUpperArm, 10f, 0f, -40f).Set(B.RightUpperArm, 10f, 0f, 40f).Set(B.LeftLowerArm, -110f, 0f, 0f).Set(B.RightLowerArm, -110f)
            .Set(B.LeftHand, 0f, 0f, -40f).Set(B.RightHand, 0f, 0f, 40f).Set(B.Spine, -4f));
        Add(Pose.Clip(ClipNames.HandsOnHips, 2.4f, true, (0f, hips), (1.2f, hips.Plus(new Pose().Set(B.Head, 0f, 20f, 0f))), (2.4f, hips)));
        var sway = P.Stand.With(new Pose().Set(B.Hips, 0f, 15f, 10f).Set(B.Spine, 0f, -10f, -12f).Set(B.LeftUpperArm, -120f, 0f, -50f).Set(B.RightUpperArm, -40f, 0f, 60f)
            .Set(B.LeftLowerArm, -60f).Set(B.RightLowerArm, -80f).Set(B.LeftUpperLeg, -20f).Set(B.LeftLowerLeg, 30f).Raise(0.05f, -0.04f, 0f));
        // The second half is the first one mirrored: the sway at 0, its mirror image at 0.6 s, and
        // a small dip halfway between them.
        Add(Pose.Clip(ClipNames.Dance, 1.2f, true, (0f, sway), (0.3f, P.Stand.With(new Pose().Raise(0f, -0.08f, 0f))), (0.6f, sway.Mirror()), (0.9f, P.Stand.With(new Pose().Raise(0f, -0.08f, 0f))), (1.2f, sway)));
    }
}
